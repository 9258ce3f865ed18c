using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// Draws a <see cref="SkinnedMesh"/> in the pose of its bones: after the animation pass it moves the vertices on
/// the CPU (each by its bones' matrices, weighted) into a mesh of its own, which the <see cref="MeshRenderer"/> on
/// the same object draws; a renderer that skins on the GPU gets the bones' matrices instead and moves the bind
/// pose as it draws. It skins only when the host draws and a bone moved against the object. Main thread.
/// </summary>
public sealed class SkinnedMeshRenderer : Behaviour, ICloneCallback
{
    /// <summary>The meshes skinning writes: only their positions and normals ever change.</summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Mesh, SkinnedMeshRenderer> outputs = new();

    private SkinnedMesh? sharedMesh;
    private SkinnedMesh? lowDetailMesh;
    // The mesh drawn (the full one's or the lighter one's own copy of the vertices) and the skinned mesh it comes from.
    private Mesh? output;
    private Mesh? fullOutput;
    private Mesh? lowOutput;
    private SkinnedMesh? drawn;
    private bool lowDetail;
    private bool switchPending;
    // The drawn copy was just changed to the other mesh: its vertices are taken anew whatever the pose.
    private bool fresh;
    private MeshRenderer? meshRenderer;
    private Transform[] bones = [];
    private Matrix4x4[] matrices = [];
    private Matrix4x4[] pose = [];
    private Matrix4x4[] boneToRoot = [];
    private int[] parentIndex = [];
    private int[] boneVersions = [];
    private Exception? skinFault;
    // Between the pass's steps: the path the pose goes by, whether it waits for the main thread, whether the vertices changed.
    private bool pendingOnGpu;
    private bool poseOnMainThread;
    private bool uploadPending;
    private long lastPoseStamp = long.MinValue;
    private bool broken;

    /// <summary>The skinned mesh; the bones are found again (by name below <see cref="RootBone"/>) when it changes.</summary>
    public SkinnedMesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            sharedMesh = value;
            bones = [];
            output = null;
            fullOutput = null;
            lowOutput = null;
            drawn = null;
            switchPending = lowDetail;
            SkinnedOnGpu = false;
            broken = false;
            lastPoseStamp = long.MinValue;
        }
    }

    /// <summary>
    /// A lighter version of <see cref="SharedMesh"/> on the same bones (the same names in the same order), drawn instead
    /// of it while <see cref="LowDetail"/> is set: a body far off or beyond the few nearest costs its vertices on the
    /// drawing thread like any other. One that does not fit the bones is reported once and not used.
    /// </summary>
    public SkinnedMesh? LowDetailMesh
    {
        get => lowDetailMesh;
        set
        {
            lowDetailMesh = value;
            lowOutput = null;
            switchPending = true;
            lastPoseStamp = long.MinValue;
        }
    }

    /// <summary>Draws <see cref="LowDetailMesh"/> (when there is one) instead of the full mesh, from the next pose on.</summary>
    public bool LowDetail
    {
        get => lowDetail;
        set
        {
            if (lowDetail == value)
            {
                return;
            }
            lowDetail = value;
            switchPending = true;
            lastPoseStamp = long.MinValue;
        }
    }

    /// <summary>The skinned mesh drawn right now: <see cref="SharedMesh"/>, or its lighter version.</summary>
    public SkinnedMesh? DrawnMesh => drawn ?? sharedMesh;

    /// <summary>Where its bones are looked for by name; the object itself when unset.</summary>
    public Transform? RootBone { get; set; }

    public Material? Material
    {
        get => Renderer.Material;
        set => Renderer.Material = value;
    }

    /// <summary>
    /// Whether <paramref name="mesh"/> is the mesh a skinned renderer writes: after it is made, only its positions
    /// and normals change (in place), so a backend may update just those. Any thread.
    /// </summary>
    public static bool IsSkinnedOutput(Mesh mesh) => outputs.TryGetValue(mesh, out _);

    /// <summary>
    /// The renderer whose bones move <paramref name="mesh"/> when it draws (its <see cref="BoneMatrices"/> and
    /// <see cref="SharedMesh"/>'s weights), or null when the mesh is not a skinned output or was last skinned on
    /// the CPU. Main thread.
    /// </summary>
    public static SkinnedMeshRenderer? GpuSkinOf(Mesh mesh) =>
        outputs.TryGetValue(mesh, out var skin) && skin.SkinnedOnGpu && skin.output == mesh && !skin.IsDestroyed ? skin : null;

    /// <summary>
    /// Whether the last pose went to the renderer as bone matrices (the vertices of <see cref="SkinnedOutput"/> are
    /// then the bind pose, moved as it draws) rather than into the vertices.
    /// </summary>
    public bool SkinnedOnGpu { get; private set; }

    /// <summary>Each bone's matrix of the last pose taken, from the mesh's bind space into the object's space.</summary>
    public ReadOnlySpan<Matrix4x4> BoneMatrices => matrices;

    /// <summary>Changes with every pose taken, on either path.</summary>
    public int PoseVersion { get; private set; }

    /// <summary>The mesh as last skinned (what is drawn).</summary>
    public Mesh? SkinnedOutput => output;

    /// <summary>The bones in the mesh's order, found on first use.</summary>
    public IReadOnlyList<Transform> Bones => bones;

    /// <summary>Times a pose was taken (the vertices moved, or the matrices handed to the GPU); a frame whose pose did not change does not count.</summary>
    public int SkinCount { get; private set; }

    public MeshRenderer Renderer => meshRenderer ??= GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();

    protected override void Awake() => _ = Renderer;

    /// <summary>A copy draws the same skinned mesh and material on the copy's bones (a root bone inside the copied tree is the copy's).</summary>
    void ICloneCallback.OnCloned(object source, IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        var from = (SkinnedMeshRenderer)source;
        SharedMesh = from.sharedMesh;
        LowDetailMesh = from.lowDetailMesh;
        LowDetail = from.lowDetail;
        RootBone = from.RootBone is { } root && map.TryGetValue(root, out var copied) ? (Transform)copied : from.RootBone;
        meshRenderer = null;
        Renderer.Material = from.Renderer.Material;
    }

    private protected override HostSystem OwnerIn(EngineHost host) => AnimationSystem.For(host);

    /// <summary>
    /// Takes the bones' pose now, if a bone moved against the object since the last time: the vertices move on the
    /// CPU, or, when the host's renderer skins on the GPU, only the bones' matrices are worked out for it and the
    /// vertices keep their bind pose. Moving the whole object costs nothing: the pose is taken in its own space.
    /// </summary>
    public void Skin()
    {
        if (BeginSkin())
        {
            SkinPendingVertices();
            EndSkin();
        }
    }

    /// <summary>
    /// The first step of <see cref="Skin"/>, on the main thread: tells whether a bone or the object may have moved
    /// since the last pose, in which case <see cref="SkinPendingVertices"/> (any thread) and then <see cref="EndSkin"/>
    /// (main thread) take the pose.
    /// </summary>
    internal bool BeginSkin()
    {
        if (sharedMesh is not { } skinned || broken)
        {
            return false;
        }
        if (output is null && !Prepare(skinned))
        {
            return false;
        }
        if (switchPending)
        {
            switchPending = false;
            SwitchDetail(skinned);
        }
        var stamp = PoseStamp();
        if (stamp == lastPoseStamp)
        {
            return false;
        }
        lastPoseStamp = stamp;
        pendingOnGpu = GameObject.Host.Renderer?.SkinsOnGpu(this) == true;
        poseOnMainThread = false;
        uploadPending = false;
        return true;
    }

    /// <summary>
    /// Works out the pose from the bones' local values and, when it changed, hands it on: to the renderer as bone
    /// matrices or into this renderer's own copy of the vertices. It reads the bones and the shared mesh and writes
    /// only this renderer's own state, so the pass may run many renderers at once on worker threads while the main
    /// thread waits. A pose that needs world values (a body not below its root) is left to <see cref="EndSkin"/>.
    /// </summary>
    internal void SkinPendingVertices()
    {
        try
        {
            if (!ComputePose(drawn!, worldAllowed: false))
            {
                poseOnMainThread = true;
                return;
            }
            TakePose(drawn!);
        }
        catch (Exception e)
        {
            skinFault = e;
        }
    }

    /// <summary>Marks the moved vertices for upload, on the main thread; a failure of the skinning is reported here.</summary>
    internal void EndSkin()
    {
        if (poseOnMainThread)
        {
            poseOnMainThread = false;
            try
            {
                ComputePose(drawn!, worldAllowed: true);
                TakePose(drawn!);
            }
            catch (Exception e)
            {
                skinFault = e;
            }
        }
        if (skinFault is { } fault)
        {
            skinFault = null;
            Diagnostics.Log.Exception(fault, $"{AnimationLog.Tag}skinning '{Name}' failed:");
            return;
        }
        if (uploadPending)
        {
            uploadPending = false;
            output!.MarkModified();
        }
    }

    /// <summary>The pose just worked out (in <see cref="pose"/>), unless it is the last one again on the same path.</summary>
    private void TakePose(SkinnedMesh skinned)
    {
        if (!fresh && SkinCount > 0 && pendingOnGpu == SkinnedOnGpu && pose.AsSpan().SequenceEqual(matrices))
        {
            return;
        }
        var renewed = fresh;
        fresh = false;
        // Two palettes in turns: the one just worked out becomes the one drawn, the other is written next time.
        (matrices, pose) = (pose, matrices);
        PoseVersion++;
        SkinCount++;
        if (pendingOnGpu)
        {
            if (!SkinnedOnGpu || renewed)
            {
                // The renderer moves the vertices from their bind pose.
                SkinnedOnGpu = true;
                skinned.Mesh.Vertices.AsSpan().CopyTo(output!.Vertices);
                skinned.Mesh.Normals.AsSpan(0, Math.Min(skinned.Mesh.Normals.Length, output.Normals.Length)).CopyTo(output.Normals);
                uploadPending = true;
            }
            return;
        }
        SkinnedOnGpu = false;
        SkinVertices(skinned, matrices, output!.Vertices, output.Normals);
        uploadPending = true;
    }

    /// <summary>
    /// Moves <paramref name="skinned"/>'s vertices and normals by <paramref name="palette"/> (one matrix a bone, from
    /// the mesh's space into the object's) into <paramref name="vertices"/> and <paramref name="normals"/>: what the
    /// CPU path draws and the reference the GPU's skinning is held to.
    /// </summary>
    public static void SkinVertices(SkinnedMesh skinned, ReadOnlySpan<Matrix4x4> palette, Span<Vector3> vertices, Span<Vector3> normals)
    {
        ArgumentNullException.ThrowIfNull(skinned);
        var sourceVertices = skinned.Mesh.Vertices;
        var sourceNormals = skinned.Mesh.Normals;
        var weights = skinned.Weights;
        var count = Math.Min(vertices.Length, sourceVertices.Length);
        var hasNormals = normals.Length >= count && sourceNormals.Length >= count;
        for (var v = 0; v < count; v++)
        {
            var w = weights[v];
            var m = palette[w.Index0] * w.Weight0;
            if (w.Weight1 > 0f)
            {
                m += palette[w.Index1] * w.Weight1;
            }
            if (w.Weight2 > 0f)
            {
                m += palette[w.Index2] * w.Weight2;
            }
            if (w.Weight3 > 0f)
            {
                m += palette[w.Index3] * w.Weight3;
            }
            vertices[v] = Vector3.Transform(sourceVertices[v], m);
            if (hasNormals)
            {
                var n = Vector3.TransformNormal(sourceNormals[v], m);
                var length = n.Length();
                normals[v] = length > 1e-12f ? n / length : sourceNormals[v];
            }
        }
    }

    /// <summary>
    /// Each bone's matrix from the mesh's bind space into this object's space, into <see cref="pose"/>. Worked out
    /// from the local poses below the common root where there is one, not through world space: the same pose gives
    /// the same bits wherever the object stands, so a character that only moves is not skinned again.
    /// </summary>
    /// <returns>False, with nothing worked out, when that needs world values and <paramref name="worldAllowed"/> is false
    /// (they are cached on first read, which only the main thread may do).</returns>
    private bool ComputePose(SkinnedMesh skinned, bool worldAllowed)
    {
        var root = RootBone ?? Transform;
        if (!TryToRoot(Transform, root, out var objectToRoot) || !Matrix4x4.Invert(objectToRoot, out var rootToObject))
        {
            if (!worldAllowed)
            {
                return false;
            }
            var toLocal = Transform.WorldToLocalMatrix;
            for (var i = 0; i < bones.Length; i++)
            {
                pose[i] = skinned.BindPoses[i] * bones[i].LocalToWorldMatrix * toLocal;
            }
            return true;
        }
        for (var i = 0; i < bones.Length; i++)
        {
            var bone = bones[i];
            var parent = parentIndex[i];
            Matrix4x4 toRoot;
            if (bone == root)
            {
                toRoot = Matrix4x4.Identity;
            }
            else if (parent >= 0 && bone.Parent == bones[parent])
            {
                // Parents come first in the order below, so theirs is already worked out this pass.
                toRoot = Local(bone) * boneToRoot[parent];
            }
            else if (!TryToRoot(bone, root, out toRoot))
            {
                if (!worldAllowed)
                {
                    return false;
                }
                toRoot = bone.LocalToWorldMatrix * root.WorldToLocalMatrix;
            }
            boneToRoot[i] = toRoot;
        }
        // Usually the body sits on the root as it is, and the last product is left out.
        var apart = !rootToObject.IsIdentity;
        for (var i = 0; i < bones.Length; i++)
        {
            var m = skinned.BindPoses[i] * boneToRoot[i];
            pose[i] = apart ? m * rootToObject : m;
        }
        return true;
    }

    private static Matrix4x4 Local(Transform t) => Transform.LocalMatrix(t.LocalPosition, t.LocalRotation, t.LocalScale);

    /// <summary>The matrix from <paramref name="t"/>'s space into <paramref name="root"/>'s, when root is t or above it.</summary>
    private static bool TryToRoot(Transform t, Transform root, out Matrix4x4 toRoot)
    {
        toRoot = Matrix4x4.Identity;
        for (var at = t; at != root; at = at.Parent)
        {
            if (at is null)
            {
                return false;
            }
            toRoot *= Local(at);
        }
        return true;
    }

    private bool Prepare(SkinnedMesh skinned)
    {
        if (skinned.Validate() is { } problem)
        {
            broken = true;
            AnimationLog.ErrorOnce($"skinned mesh '{skinned.Mesh.Name}' of '{Name}' cannot be drawn: {problem}");
            return false;
        }
        var root = RootBone ?? Transform;
        bones = new Transform[skinned.BoneNames.Length];
        for (var i = 0; i < bones.Length; i++)
        {
            var name = skinned.BoneNames[i];
            var bone = root.Name == name ? root : FindDown(root, name);
            if (bone is null)
            {
                broken = true;
                AnimationLog.ErrorOnce($"skinned mesh '{skinned.Mesh.Name}' of '{Name}' needs the bone '{name}', which is not below '{root.Name}'; it is not drawn");
                bones = [];
                return false;
            }
            bones[i] = bone;
        }
        matrices = new Matrix4x4[bones.Length];
        pose = new Matrix4x4[bones.Length];
        boneToRoot = new Matrix4x4[bones.Length];
        parentIndex = new int[bones.Length];
        boneVersions = new int[bones.Length];
        for (var i = 0; i < bones.Length; i++)
        {
            // Only a parent earlier in the list is used, so that it is always worked out first.
            parentIndex[i] = bones[i].Parent is { } p ? Array.IndexOf(bones, p, 0, i) : -1;
        }
        output = fullOutput = OutputOf(skinned);
        drawn = skinned;
        Renderer.Mesh = output;
        return true;
    }

    /// <summary>This renderer's own copy of <paramref name="skinned"/>'s vertices, which skinning writes.</summary>
    private Mesh OutputOf(SkinnedMesh skinned)
    {
        var source = skinned.Mesh;
        var copy = new Mesh(source.Name + " (skinned)")
        {
            Vertices = (Vector3[])source.Vertices.Clone(),
            Normals = (Vector3[])source.Normals.Clone(),
            Uv = source.Uv,
            Uv1 = source.Uv1,
            Uv2 = source.Uv2,
            Colors = source.Colors,
            Indices = source.Indices,
        };
        outputs.AddOrUpdate(copy, this);
        return copy;
    }

    /// <summary>Draws the full mesh or the lighter one as <see cref="LowDetail"/> asks, the bones staying as they are.</summary>
    private void SwitchDetail(SkinnedMesh full)
    {
        var want = full;
        if (lowDetail && lowDetailMesh is { } low)
        {
            if (FitsBones(low, full))
            {
                want = low;
            }
            else
            {
                AnimationLog.ErrorOnce($"the lighter mesh '{low.Mesh.Name}' of '{Name}' does not fit the bones of '{full.Mesh.Name}'; the full one is drawn");
                lowDetailMesh = null;
            }
        }
        var target = ReferenceEquals(want, full) ? fullOutput! : lowOutput ??= OutputOf(want);
        if (ReferenceEquals(target, output))
        {
            return;
        }
        output = target;
        drawn = want;
        fresh = true;
        Renderer.Mesh = output;
    }

    private static bool FitsBones(SkinnedMesh low, SkinnedMesh full) =>
        low.Validate() is null && low.BoneNames.AsSpan().SequenceEqual(full.BoneNames) && low.BindPoses.Length == full.BindPoses.Length;

    /// <summary>A number that changes whenever a bone or the object may have moved.</summary>
    private long PoseStamp()
    {
        long stamp = Transform.Version;
        for (var i = 0; i < bones.Length; i++)
        {
            // A version adds up the parents' own parts; under a bone of the list its parent's is at hand already.
            var bone = bones[i];
            var p = parentIndex[i];
            var version = p >= 0 && bone.Parent == bones[p] ? unchecked(bone.OwnVersion + boneVersions[p]) : bone.Version;
            boneVersions[i] = version;
            stamp = stamp * 31 + version;
        }
        return stamp;
    }

    private static Transform? FindDown(Transform t, string name)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.Name == name && !c.IsDestroyed)
            {
                return c;
            }
            if (FindDown(c, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }
}
