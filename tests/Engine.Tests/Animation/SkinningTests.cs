/*
 * Checks how a SkinnedMeshRenderer turns bone transforms into vertices, on the CPU or as matrices
 * for a renderer that skins on the GPU. Bar builds a two-bone mesh small enough to work out by
 * hand; a test turns its Upper bone directly, runs a frame and reads SkinnedOutput. SkinCount
 * tells whether a frame did the work again or kept the last result. A host needs a renderer before
 * anything is skinned, so nearly all tests assign a RecordingRenderer first, and its GpuSkinning
 * flag picks the path. Where the GPU path is taken, SkinVertices applies the bone matrices so that
 * both paths can be compared.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Animation;

public sealed class SkinningTests
{
    /// <summary>A bar of two bones along +Y: vertices at y = 0 follow the lower bone, at 2 the upper, at 1 both halves.</summary>
    private static (SkinnedMeshRenderer Skin, Transform Upper) Bar(AnimRig rig)
    {
        // Root, bones and body all stand at the origin without rotation, so positions in the
        // body's space can be read as positions below the root.
        var root = new GameObject(rig.N("bar"));
        var lower = new GameObject("Lower").Transform;
        lower.SetParent(root.Transform, false);
        var upper = new GameObject("Upper").Transform;
        upper.SetParent(lower, false);
        upper.LocalPosition = new Vector3(0, 1, 0);
        var mesh = new Mesh(rig.N("bar mesh"))
        {
            Vertices = [new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 2, 0), new Vector3(0.1f, 2, 0)],
            Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            Indices = [0, 1, 3, 1, 2, 3],
        };
        var bindLower = Matrix4x4.Identity;
        // A bind pose is the inverse of the bone's rest transform and takes a vertex into the
        // bone's space. For Upper, resting at y = 1, the tip (0, 2, 0) becomes (0, 1, 0).
        Matrix4x4.Invert(Matrix4x4.CreateTranslation(0, 1, 0), out var bindUpper);
        // The weights refer to bones by their index in the name list, and the bind poses follow
        // the same order. The names are what ties the mesh to the transforms below RootBone.
        var skinned = new SkinnedMesh(mesh, [BoneWeight4.Single(0), BoneWeight4.Pair(0, 1, 0.5f), BoneWeight4.Single(1), BoneWeight4.Single(1)], ["Lower", "Upper"], [bindLower, bindUpper]);
        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, false);
        var skin = body.AddComponent<SkinnedMeshRenderer>();
        skin.RootBone = root.Transform;
        skin.SharedMesh = skinned;
        skin.Material = new Material(Color.White);
        return (skin, upper);
    }

    [Fact]
    public void VerticesFollowTheirBonesByTheirWeights()
    {
        using var rig = new AnimRig();
        rig.Host.Renderer = new RecordingRenderer();
        var (skin, upper) = Bar(rig);
        rig.Run(1);
        VectorAssert.Near(new Vector3(0, 2, 0), skin.SkinnedOutput!.Vertices[2], 1e-5f);
        // In Upper's space the tip is (0, 1, 0). Turned by 90 degrees about Z it is (-1, 0, 0),
        // and moved back up by the bone's rest height it is (-1, 1, 0). The corner at x = 0.1 goes
        // the same way to (-1, 1.1, 0).
        upper.LocalRotation = MathX.Euler(0, 0, 90); // the upper half folds over to -X
        rig.Run(1);
        var v = skin.SkinnedOutput!.Vertices;
        VectorAssert.Near(Vector3.Zero, v[0], 1e-5f);
        VectorAssert.Near(new Vector3(-1, 1, 0), v[2], 1e-5f);
        VectorAssert.Near(new Vector3(-1, 1.1f, 0), v[3], 1e-5f);
        // Half on each bone: half way between where each bone would put it.
        VectorAssert.Near(new Vector3(0, 1, 0), v[1], 1e-5f);
        // The drawn mesh's box follows the pose, so culling sees the folded bar where it is.
        Assert.Equal(-0.5f, skin.SkinnedOutput.Bounds.Center.X, 3);
    }

    /// <summary>A lighter bar on the same bones: one triangle from the foot to the top.</summary>
    private static SkinnedMesh LightBar(AnimRig rig, string upperBone = "Upper")
    {
        // It has three vertices against the four of the whole bar, so the vertex count tells which
        // of the two is drawn. The tip is index 1 here and index 2 there. Another upperBone name
        // makes a mesh that cannot bind to the bar's bones.
        var mesh = new Mesh(rig.N("light bar mesh"))
        {
            Vertices = [new Vector3(0, 0, 0), new Vector3(0, 2, 0), new Vector3(0.1f, 2, 0)],
            Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            Indices = [0, 1, 2],
        };
        Matrix4x4.Invert(Matrix4x4.CreateTranslation(0, 1, 0), out var bindUpper);
        return new SkinnedMesh(mesh, [BoneWeight4.Single(0), BoneWeight4.Single(1), BoneWeight4.Single(1)], ["Lower", upperBone], [Matrix4x4.Identity, bindUpper]);
    }

    /// <summary>
    /// Each mesh keeps its own output, so a switch must bring the newly drawn one up to the current
    /// pose even when no bone has moved since the last frame. Both the CPU and the GPU path have to
    /// do so.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALighterMeshOnTheSameBonesTakesThePoseWhenItIsSwitchedToAndBack(bool gpu)
    {
        using var rig = new AnimRig();
        rig.Host.Renderer = new RecordingRenderer { GpuSkinning = gpu };
        var (skin, upper) = Bar(rig);
        var light = LightBar(rig);
        skin.LowDetailMesh = light;
        upper.LocalRotation = MathX.Euler(0, 0, 90);
        rig.Run(1);
        // Kept to check that switching back returns to this same output object and does not build
        // another.
        var full = skin.SkinnedOutput!;
        Assert.Same(skin.SharedMesh, skin.DrawnMesh);
        // Switched with the pose unchanged: the lighter copy is drawn in that pose all the same.
        skin.LowDetail = true;
        rig.Run(1);
        Assert.Same(light, skin.DrawnMesh);
        Assert.NotSame(full, skin.SkinnedOutput);
        Assert.Same(skin.SkinnedOutput, skin.Renderer.Mesh);
        Assert.Equal(3, skin.SkinnedOutput!.VertexCount);
        AssertPose(skin, light, new Vector3(-1, 1, 0), 1);
        // The pose moves on while the lighter one is drawn, then the whole one comes back in the new pose.
        upper.LocalRotation = MathX.Euler(0, 0, -90);
        rig.Run(1);
        AssertPose(skin, light, new Vector3(1, 1, 0), 1);
        skin.LowDetail = false;
        rig.Run(1);
        Assert.Same(full, skin.SkinnedOutput);
        Assert.Same(full, skin.Renderer.Mesh);
        AssertPose(skin, skin.SharedMesh!, new Vector3(1, 1, 0), 2);
        // The output leads back to its renderer only while the GPU path is in use; on the CPU path
        // the lookup must not return this skin.
        Assert.Equal(gpu, SkinnedMeshRenderer.GpuSkinOf(full) == skin);

        // Finds where the tip is drawn on either path. CPU output already holds moved vertices and
        // can be read directly, while GPU output has to be moved by the bone matrices first.
        static void AssertPose(SkinnedMeshRenderer skin, SkinnedMesh drawn, Vector3 top, int topIndex)
        {
            var output = skin.SkinnedOutput!;
            if (skin.SkinnedOnGpu)
            {
                // The drawn copy holds its own bind pose and the matrices move it.
                Assert.Equal(drawn.Mesh.Vertices, output.Vertices);
                var moved = new Vector3[output.VertexCount];
                SkinnedMeshRenderer.SkinVertices(drawn, skin.BoneMatrices, moved, new Vector3[output.VertexCount]);
                VectorAssert.Near(top, moved[topIndex], 1e-5f);
                return;
            }
            VectorAssert.Near(top, output.Vertices[topIndex], 1e-5f);
        }
    }

    [Fact]
    public void ALighterMeshThatDoesNotFitTheBonesIsReportedOnceAndTheWholeOneDrawn()
    {
        using var rig = new AnimRig();
        rig.Host.Renderer = new RecordingRenderer();
        var (skin, _) = Bar(rig);
        // No transform below the root is called Elsewhere, so the lighter mesh cannot be used
        // although LowDetail asks for it.
        skin.LowDetailMesh = LightBar(rig, "Elsewhere");
        skin.LowDetail = true;
        rig.Expect("does not fit the bones");
        // Two frames meet the same problem, and the count below shows that the second one adds no
        // report.
        rig.Run(2);
        Assert.Equal(1, rig.Count("does not fit the bones"));
        Assert.Same(skin.SharedMesh, skin.DrawnMesh);
        // Four vertices are the whole bar; the lighter one has three.
        Assert.Equal(4, skin.SkinnedOutput!.VertexCount);
    }

    [Fact]
    public void AnUnchangedPoseIsNotSkinnedAgainAndAHeadlessHostDoesNotSkin()
    {
        using var rig = new AnimRig();
        var (skin, upper) = Bar(rig);
        // No renderer is set yet, so three frames must pass without any skinning.
        rig.Run(3);
        Assert.Equal(0, skin.SkinCount);
        rig.Host.Renderer = new RecordingRenderer();
        // The first of these frames skins because nothing has been skinned so far. The other two
        // find the pose unchanged, which leaves the count at 1.
        rig.Run(3);
        Assert.Equal(1, skin.SkinCount);
        upper.LocalRotation = MathX.Euler(0, 0, 10);
        rig.Run(1);
        Assert.Equal(2, skin.SkinCount);
        Assert.Same(skin.SkinnedOutput, skin.Renderer.Mesh);
    }

    [Fact]
    public void MovingATransformBetweenTheRootAndTheBonesSkinsAgainEachTime()
    {
        using var rig = new AnimRig();
        rig.Host.Renderer = new RecordingRenderer();
        var (skin, upper) = Bar(rig);
        var lower = upper.Parent!;
        var armature = new GameObject("Armature").Transform;
        armature.SetParent(lower.Parent, false);
        // Puts Armature between the root and the bones. From here on the bones' own local values
        // stay the same and only their parent moves, so a check for changes that looked at the
        // bones alone would miss it.
        lower.SetParent(armature, false);
        // Nothing reads the bones' world values between the moves: the skin works from their local values.
        for (var x = 1; x <= 3; x++)
        {
            // The whole bar shifts by x, so the foot is expected at (x, 0, 0) and the tip at (x,
            // 2, 0).
            armature.LocalPosition = new Vector3(x, 0, 0);
            rig.Run(1);
            VectorAssert.Near(new Vector3(x, 0, 0), skin.SkinnedOutput!.Vertices[0], 1e-5f);
            VectorAssert.Near(new Vector3(x, 2, 0), skin.SkinnedOutput.Vertices[2], 1e-5f);
        }
    }

    [Fact]
    public void ManyBodiesSkinnedSideBySideMoveTheirVerticesAsOneThreadDoes()
    {
        using var one = new AnimRig();
        using var many = new AnimRig();
        // Index 0 holds the bars skinned by one thread and index 1 those of the parallel rig. Bars
        // with the same i get the same rotations, so they can be compared one to one.
        var bars = new List<(SkinnedMeshRenderer Skin, Transform Upper)>[2];
        foreach (var (rig, k) in new[] { (one, 0), (many, 1) })
        {
            rig.Host.Renderer = new RecordingRenderer();
            AnimationSystem.For(rig.Host).Parallel = k == 1;
            bars[k] = new();
            // Four more than the system's limit, so that the second rig has enough bodies to share
            // out.
            for (var i = 0; i < AnimationSystem.ParallelFrom + 4; i++)
            {
                bars[k].Add(Bar(rig));
            }
        }
        for (var frame = 1; frame <= 5; frame++)
        {
            for (var k = 0; k < 2; k++)
            {
                for (var i = 0; i < bars[k].Count; i++)
                {
                    // The angles depend on frame and on i: each bar has a new pose in every frame,
                    // and bars differ from each other. That is why SkinCount must equal the frame
                    // number, which starts at 1.
                    bars[k][i].Upper.LocalRotation = MathX.Euler(frame * 7 + i, i, frame * 11 - i);
                }
            }
            one.Run(1);
            many.Run(1);
            for (var i = 0; i < bars[0].Count; i++)
            {
                // Exact equality, since both rigs do the same arithmetic and only the thread may
                // differ.
                Assert.Equal(bars[0][i].Skin.SkinnedOutput!.Vertices, bars[1][i].Skin.SkinnedOutput!.Vertices);
                Assert.Equal(bars[0][i].Skin.SkinnedOutput!.Normals, bars[1][i].Skin.SkinnedOutput!.Normals);
                Assert.Equal(frame, bars[1][i].Skin.SkinCount);
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PosesTakenSideBySideMatchOneThreadsOnEitherPathAndForBodiesOutsideTheirRoot(bool gpu)
    {
        using var one = new AnimRig();
        using var many = new AnimRig();
        var bars = new List<(SkinnedMeshRenderer Skin, Transform Upper)>[2];
        foreach (var (rig, k) in new[] { (one, 0), (many, 1) })
        {
            rig.Host.Renderer = new RecordingRenderer { GpuSkinning = gpu };
            AnimationSystem.For(rig.Host).Parallel = k == 1;
            bars[k] = new();
            for (var i = 0; i < AnimationSystem.ParallelFrom + 4; i++)
            {
                var bar = Bar(rig);
                // Bars 0, 3, 6 and so on take this route, so bodies inside and outside their root
                // are mixed within one pass.
                if (i % 3 == 0)
                {
                    // A body beside its root rather than below it: its pose goes through world values.
                    bar.Skin.Transform.SetParent(null, false);
                    bar.Skin.Transform.Position = new Vector3(i, 0, 2);
                }
                bars[k].Add(bar);
            }
        }
        // The angles use the integer division frame / 3, so they change only when that quotient
        // does. For i = 1 the first angle is 1 in frames 1 and 2, 22 in frames 3 to 5 and 43 in
        // frame 6.
        for (var frame = 1; frame <= 6; frame++)
        {
            for (var k = 0; k < 2; k++)
            {
                for (var i = 0; i < bars[k].Count; i++)
                {
                    // Every third frame holds the pose: nothing is taken again.
                    bars[k][i].Upper.LocalRotation = MathX.Euler((frame / 3 * 3) * 7 + i, i, frame / 3 * 11 - i);
                }
            }
            one.Run(1);
            many.Run(1);
            for (var i = 0; i < bars[0].Count; i++)
            {
                SkinnedMeshRenderer a = bars[0][i].Skin, b = bars[1][i].Skin;
                Assert.Equal(gpu, b.SkinnedOnGpu);
                // The matrices are compared on both paths, as on the GPU path the vertices stay in
                // their bind pose and would match whatever the bones did.
                Assert.Equal(a.BoneMatrices.ToArray(), b.BoneMatrices.ToArray());
                Assert.Equal(a.SkinnedOutput!.Vertices, b.SkinnedOutput!.Vertices);
                Assert.Equal(a.SkinCount, b.SkinCount);
                Assert.Equal(a.PoseVersion, b.PoseVersion);
            }
        }
        // Frames 1-2, 3-5 and 6 hold three poses.
        Assert.Equal(3, bars[1][1].Skin.SkinCount);
        // The bodies skinned on the CPU really moved: the folded bar's tip is no longer straight up.
        if (!gpu)
        {
            Assert.NotEqual(new Vector3(0, 2, 0), bars[1][1].Skin.SkinnedOutput!.Vertices[2]);
        }
    }

    /// <summary>
    /// The skin depends on the bones relative to the body, and both hang below the root. Moving the
    /// root therefore changes where the object is drawn but not its vertices.
    /// </summary>
    [Fact]
    public void MovingTheWholeObjectDoesNotSkinAgain()
    {
        using var rig = new AnimRig();
        rig.Host.Renderer = new RecordingRenderer();
        var (skin, upper) = Bar(rig);
        upper.LocalRotation = MathX.Euler(0, 0, 90);
        rig.Run(1);
        // Taken after the first skinning, so that any further increase comes from moving the root.
        var count = skin.SkinCount;
        var root = skin.RootBone!;
        // Far from the origin, where a pose taken through world space would differ in its last bits every step.
        for (var i = 0; i < 5; i++)
        {
            root.Position = new Vector3(3000 + i * 0.37f, 12, -2500);
            root.Rotation = MathX.Euler(0, i * 17, 0);
            rig.Run(1);
        }
        Assert.Equal(count, skin.SkinCount);
        // Still in the object's own space: the drawing places it where the object stands.
        VectorAssert.Near(new Vector3(-1, 1.1f, 0), skin.SkinnedOutput!.Vertices[3], 1e-5f);
        // Shows that the skin still reacts to its bones after all those moves: the count rises by
        // exactly one and the corner returns to its bind position.
        upper.LocalRotation = Quaternion.Identity;
        rig.Run(1);
        Assert.Equal(count + 1, skin.SkinCount);
        VectorAssert.Near(new Vector3(0.1f, 2, 0), skin.SkinnedOutput.Vertices[3], 1e-4f);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(-35f)]
    public void ARendererThatSkinsOnTheGpuGetsTheBonesMatricesOfTheCpuPose(float fold)
    {
        using var rig = new AnimRig();
        var gpu = new RecordingRenderer { GpuSkinning = true };
        rig.Host.Renderer = gpu;
        // Two equal bars share one renderer. The first supplies the matrices made for the GPU, the
        // second is later skinned on the CPU as the shape to compare with.
        var (onGpu, gpuUpper) = Bar(rig);
        var (onCpu, cpuUpper) = Bar(rig);
        gpuUpper.LocalRotation = cpuUpper.LocalRotation = MathX.Euler(0, 0, fold);
        rig.Run(1);
        Assert.True(onGpu.SkinnedOnGpu);
        Assert.Same(onGpu, SkinnedMeshRenderer.GpuSkinOf(onGpu.SkinnedOutput!));
        // The vertices keep their bind pose for the renderer to move.
        Assert.Equal(onGpu.SharedMesh!.Mesh.Vertices, onGpu.SkinnedOutput!.Vertices);
        // The second bar takes the same pose again from a renderer that no longer skins.
        gpu.GpuSkinning = false;
        // An unchanged pose is not taken again, so the bone is moved by one degree and then back.
        // The bar is then skinned on the CPU and still ends at the same fold as the first one,
        // whose bones are left alone.
        cpuUpper.LocalRotation = MathX.Euler(0, 0, fold + 1);
        rig.Run(1);
        cpuUpper.LocalRotation = MathX.Euler(0, 0, fold);
        rig.Run(1);
        Assert.False(onCpu.SkinnedOnGpu);
        Assert.Null(SkinnedMeshRenderer.GpuSkinOf(onCpu.SkinnedOutput!));

        // The matrices handed over, applied as the shader does, give the shape the CPU drew.
        var vertices = new Vector3[4];
        var normals = new Vector3[4];
        // Normals are compared along with positions, as both are moved by the same matrices.
        SkinnedMeshRenderer.SkinVertices(onGpu.SharedMesh, onGpu.BoneMatrices, vertices, normals);
        for (var i = 0; i < vertices.Length; i++)
        {
            VectorAssert.Near(onCpu.SkinnedOutput!.Vertices[i], vertices[i], 1e-5f);
            VectorAssert.Near(onCpu.SkinnedOutput.Normals[i], normals[i], 1e-5f);
        }
    }

    /// <summary>
    /// The same output mesh serves both paths, so its vertices must change from bind pose to moved
    /// ones and back as the renderer's flag changes.
    /// </summary>
    [Fact]
    public void ABodyTheRendererStopsSkinningIsSkinnedOnTheCpuAgain()
    {
        using var rig = new AnimRig();
        var renderer = new RecordingRenderer { GpuSkinning = true };
        rig.Host.Renderer = renderer;
        var (skin, upper) = Bar(rig);
        upper.LocalRotation = MathX.Euler(0, 0, 90);
        rig.Run(1);
        Assert.True(skin.SkinnedOnGpu);
        // Read before the change, to show later that the mesh was marked as modified when the CPU
        // wrote to it.
        var version = skin.SkinnedOutput!.Version;
        renderer.GpuSkinning = false;
        // A small detour of 0.1 degrees makes the pose count as changed. The next step returns to
        // 90 degrees, where the expected corner (-1, 1.1, 0) is known.
        upper.LocalRotation = MathX.Euler(0, 0, 89.9f);
        rig.Run(1);
        upper.LocalRotation = MathX.Euler(0, 0, 90);
        rig.Run(1);
        Assert.False(skin.SkinnedOnGpu);
        Assert.True(skin.SkinnedOutput.Version > version, "the moved vertices are marked for upload");
        VectorAssert.Near(new Vector3(-1, 1.1f, 0), skin.SkinnedOutput.Vertices[3], 1e-5f);
        // And back: the bind pose is put back for the renderer to move.
        renderer.GpuSkinning = true;
        // A new angle again, so that the pose is taken anew under the changed flag.
        upper.LocalRotation = MathX.Euler(0, 0, 45);
        rig.Run(1);
        Assert.True(skin.SkinnedOnGpu);
        Assert.Equal(skin.SharedMesh!.Mesh.Vertices, skin.SkinnedOutput.Vertices);
    }

    [Fact]
    public void ASkinnedMeshWithoutItsBonesIsReportedOnceAndNotDrawn()
    {
        using var rig = new AnimRig();
        rig.Host.Renderer = new RecordingRenderer();
        var (skin, _) = Bar(rig);
        // Shares mesh, weights and bind poses with the working bar, so the unknown bone name is
        // the only thing that can stop it.
        var broken = new SkinnedMesh(skin.SharedMesh!.Mesh, skin.SharedMesh.Weights, ["Lower", "Missing"], skin.SharedMesh.BindPoses);
        skin.SharedMesh = broken;
        rig.Expect("needs the bone 'Missing'");
        // Five frames meet the missing bone, yet one report is allowed, and the output must stay
        // null instead of showing a partly bound mesh.
        rig.Run(5);
        Assert.Null(skin.SkinnedOutput);
        Assert.Equal(1, rig.Count("needs the bone 'Missing'"));
    }

    /// <summary>
    /// The sword is a plain MeshRenderer without weights. It follows the pose only by being a child
    /// of the hand.
    /// </summary>
    [Fact]
    public void ARigidPartOnABoneFollowsThePose()
    {
        using var rig = new AnimRig();
        var clip = new AnimationClip(rig.N("raise")) { Length = 1f };
        clip.Add(BoneTrack.Rotations("RightUpperArm", [(0f, MathX.Euler(0, 0, 90)), (1f, MathX.Euler(0, 0, 90))]));
        var animator = rig.Humanoid(rig.OneState(clip));
        var hand = animator.GetBoneTransform(HumanBone.RightHand)!;
        var sword = new GameObject("Sword").AddComponent<MeshRenderer>();
        // Its local position stays zero, so its world position is the hand's.
        sword.Transform.SetParent(hand, false);
        sword.Mesh = MeshBuilder.Box(new Vector3(0.05f, 0.05f, 1f));
        rig.Run(1);
        // The arm points straight up now: the hand, and what it holds, sit above the shoulder.
        var shoulder = animator.GetBoneTransform(HumanBone.RightUpperArm)!.Position;
        // At rest the arm points along +X. The turn of 90 degrees about Z swings that to +Y, so
        // the 0.53 from shoulder to hand appears as height alone.
        VectorAssert.Near(shoulder + new Vector3(0, 0.53f, 0), sword.Transform.Position, 1e-4f);
    }
}
