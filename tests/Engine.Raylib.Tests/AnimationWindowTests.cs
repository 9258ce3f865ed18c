/*
 * Draws the built-in humanoid through the real renderer and judges the captured frames by their
 * pixels. One test compares the first and last frame of a walk that moves the figure; the other
 * draws the same moment of a walk twice, skinned by the shader and by the CPU, and compares the
 * pictures. Scenes are built and drawn inside fixture.RunAsync, and most asserts run on the values
 * it hands back. Both tests reduce pictures to a Silhouette. The renderer comes from the fixture
 * and outlives each host, so a changed GpuSkinning has to be set back.
 */
using System.Numerics;
using Engine.Core;
using Engine.Raylib.Tests.Kit;
using Engine.Rendering;
using Game.Content.Humanoid;

namespace Engine.Raylib.Tests;

/// <summary>The built-in character drawn skinned in the real window (under xvfb-run), looked at as pixels.</summary>
[Collection(WindowCollection.Name)]
public sealed class AnimationWindowTests(WindowFixture fixture)
{
    /// <summary>Where the figure shows against the black background: its box, how much of the box it fills, and its width by rows.</summary>
    private sealed record Silhouette(int Left, int Top, int Right, int Bottom, int Pixels, int[] RowWidths)
    {
        /// <summary>
        /// Left and Right are both drawn columns, hence the + 1: a figure from column 10 to column
        /// 12 is 3 wide.
        /// </summary>
        public int Width => Right - Left + 1;

        public int Height => Bottom - Top + 1;

        public float CenterX => (Left + Right) * 0.5f;

        /// <summary>
        /// The cast comes before the division; in whole numbers the result would be 0 for any box
        /// not completely filled.
        /// </summary>
        public float Fill => Pixels / (float)(Width * Height);

        /// <summary>
        /// Scans the whole picture once and takes every pixel that isn't nearly black as figure, so
        /// it only works for scenes with a black background.
        /// </summary>
        public static Silhouette Of(CapturedImage picture)
        {
            // The edges start beyond any real pixel, so the first drawn pixel sets all four
            // through Min and Max.
            int left = int.MaxValue, right = -1, top = int.MaxValue, bottom = -1, pixels = 0;
            var rows = new int[picture.Height];
            for (var y = 0; y < picture.Height; y++)
            {
                for (var x = 0; x < picture.Width; x++)
                {
                    var (r, g, b, _) = picture.GetPixel(x, y);
                    // The three channels are summed: (8, 8, 7) makes 23 and is background, (8, 8,
                    // 8) makes 24 and counts.
                    if (r + g + b < 24)
                    {
                        continue;
                    }
                    pixels++;
                    rows[y]++;
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                    top = Math.Min(top, y);
                    bottom = Math.Max(bottom, y);
                }
            }
            // Must come before the slice below: with no pixel found, top is still int.MaxValue and
            // the range would throw instead of giving this message.
            Assert.True(pixels > 0, "nothing was drawn");
            // The range's end is exclusive, so the slice has exactly Height entries and index 0 is
            // the figure's top row. An entry counts drawn pixels, so a gap between the legs isn't
            // part of the width.
            return new Silhouette(left, top, right, bottom, pixels, rows[top..(bottom + 1)]);
        }
    }

    [SkippableFact]
    public async Task AWalkingHumanoidCrossesTheViewInTheShapeOfAPerson()
    {
        fixture.SkipWithoutDisplay();
        var shot = WindowTestKit.ShotPath("animation-walk.png");
        var (start, end, request) = await fixture.RunAsync(() =>
        {
            using var host = new EngineHost(new ManualClock());
            var renderer = fixture.Renderer!;
            host.Renderer = renderer;
            var camera = new GameObject("camera").AddComponent<Camera>();
            camera.BackgroundColor = Color.Black;
            camera.FieldOfView = 40f;
            camera.Transform.Position = new Vector3(0f, 1f, -7f);
            var sun = new GameObject("sun").AddComponent<Light>();
            sun.Type = LightType.Directional;
            sun.Transform.Rotation = MathX.Euler(40, 20, 0);
            var figure = HumanoidBuilder.Build(HumanoidLook.Average, "walker");
            // Starting left of the centre leaves room for the walk: about 2.4 m from -1.6 ends
            // near x = 0.8.
            figure.Transform.Position = new Vector3(-1.6f, 0f, 0f);
            figure.Transform.Rotation = MathX.Euler(0, 90, 0); // walks toward +X: left to right across the view
            // The walk itself has to carry the figure along, since nothing else in the test
            // changes its position after this.
            figure.Animator.ApplyRootMotion = true;
            figure.Animator.SetFloat(HumanoidController.Speed, 0.35f);
            figure.Animator.Play(HumanoidController.Moving);
            var first = Frame(host, renderer);
            // 79 frames of 0.02 s make 1.58 s, between the two captured frames.
            host.RunFrames(79, 0.02);
            // Asked for before the last draw, so that this frame can serve it; the result is read
            // only after the run.
            var request = Screenshot.Request(shot);
            var last = Frame(host, renderer);
            host.MakeCurrent();
            return (Silhouette.Of(first), Silhouette.Of(last), request);
        });
        // 1.6 s at the walk's 1.5 m/s: about 2.4 m to the right, far more than the figure is wide.
        Assert.True(end.CenterX - start.CenterX > WindowFixture.Width * 0.2f, $"the figure moved from x {start.CenterX} to {end.CenterX}");
        foreach (var s in new[] { start, end })
        {
            // A person: much taller than wide, filling well under half its box (not one box), a head narrower than the body below it.
            Assert.True(s.Height > 2f * s.Width, $"a {s.Width} x {s.Height} silhouette is not a standing person");
            Assert.InRange(s.Fill, 0.12f, 0.55f);
            // Row ranges scale with the figure: at 200 rows, the head is rows 0 to 19 and the body
            // rows 40 to 99. Max throws on an empty range, so at least 10 rows are needed.
            var head = s.RowWidths[..(s.Height / 10)].Max();
            var body = s.RowWidths[(s.Height / 5)..(s.Height / 2)].Max();
            Assert.True(head < body, $"head {head} px wide, body {body} px");
            // The lower bound rejects a figure that is far too small, the upper one a figure that
            // fills or overflows the view.
            Assert.InRange(s.Height, WindowFixture.Height * 0.3f, WindowFixture.Height * 0.95f);
        }
        Assert.True(request.Succeeded, request.Error);
        Assert.True(File.Exists(shot));
    }

    [SkippableFact]
    public async Task TheShaderSkinsAWalkingHumanoidAsTheCpuDoes()
    {
        fixture.SkipWithoutDisplay();
        var (gpu, cpu) = await fixture.RunAsync(() =>
        {
            var renderer = fixture.Renderer!;
            try
            {
                // Evaluated left to right, one after the other on the same renderer, each call
                // with its own host and scene.
                return (Walked(renderer, true), Walked(renderer, false));
            }
            finally
            {
                renderer.GpuSkinning = true;
            }
        });
        // Without these two checks the comparison could pass on two pictures skinned the same way.
        Assert.True(gpu.OnGpu, "the shader did not skin the body");
        Assert.False(cpu.OnGpu);
        Assert.True(gpu.BindPoseKept, "the vertices of a body the shader skins stay in their bind pose");
        var a = Silhouette.Of(gpu.Picture);
        var b = Silhouette.Of(cpu.Picture);
        Assert.InRange(a.Left, b.Left - 1, b.Left + 1);
        Assert.InRange(a.Right, b.Right - 1, b.Right + 1);
        Assert.InRange(a.Top, b.Top - 1, b.Top + 1);
        Assert.InRange(a.Bottom, b.Bottom - 1, b.Bottom + 1);
        // Mid-stride, the two pictures differ only where rounding moves an edge by a pixel.
        var differing = 0;
        for (var y = 0; y < gpu.Picture.Height; y++)
        {
            for (var x = 0; x < gpu.Picture.Width; x++)
            {
                var (r1, g1, b1, _) = gpu.Picture.GetPixel(x, y);
                var (r2, g2, b2, _) = cpu.Picture.GetPixel(x, y);
                // The differences of the three channels are summed; 8 in each makes 24 and still
                // counts as equal.
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 24)
                {
                    differing++;
                }
            }
        }
        // Less than about 2 percent of the figure may differ: with 10,000 pixels, at most 199.
        Assert.True(differing < b.Pixels / 50, $"{differing} of the figure's {b.Pixels} pixels differ");
    }

    /// <summary>A figure 0.9 s into its walk, drawn with the shader skinning it or the CPU.</summary>
    private static (CapturedImage Picture, bool OnGpu, bool BindPoseKept) Walked(RaylibRenderer renderer, bool gpu)
    {
        // Set before any frame runs, and left set on return; the caller restores it.
        renderer.GpuSkinning = gpu;
        using var host = new EngineHost(new ManualClock());
        host.Renderer = renderer;
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.BackgroundColor = Color.Black;
        camera.FieldOfView = 40f;
        camera.Transform.Position = new Vector3(0f, 1f, -4f);
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Transform.Rotation = MathX.Euler(40, 20, 0);
        var figure = HumanoidBuilder.Build(HumanoidLook.Average, "walker");
        figure.Transform.Rotation = MathX.Euler(0, 60, 0);
        figure.Animator.SetFloat(HumanoidController.Speed, 0.35f);
        figure.Animator.Play(HumanoidController.Moving);
        // 44 frames of 0.02 s make 0.88 s, and the captured frame follows.
        host.RunFrames(44, 0.02);
        var picture = Frame(host, renderer);
        var bind = figure.Body.SharedMesh!.Mesh.Vertices;
        // An exact comparison, made after the draw so that any CPU skinning would already show in
        // the output. The caller checks it only for the shader's run.
        var kept = figure.Body.SkinnedOutput!.Vertices.AsSpan().SequenceEqual(bind);
        host.MakeCurrent();
        return (picture, figure.Body.SkinnedOnGpu, kept);
    }

    private static CapturedImage Frame(EngineHost host, RaylibRenderer renderer) => WindowTestKit.DrawOne(host, renderer);
}
