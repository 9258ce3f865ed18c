/*
 * Dresses the built-in character and checks by pixels that the outfit's two colours reach the
 * shirt and trousers while the head stays as it was. The test runs once per skinning mode. It
 * draws the bare figure, applies the clothes, draws again in the same pose, and projects a few
 * bones to find where to look in both pictures. The asserts then run on the returned pictures and
 * points, outside the fixture's run.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Raylib.Tests.Kit;
using Engine.Rendering;
using Game.Character.Wearables;
using Game.Content.Humanoid;
using Game.Data;

namespace Engine.Raylib.Tests;

/// <summary>An outfit on the built-in character drawn in the real window: the clothes change colour, the head does not.</summary>
[Collection(WindowCollection.Name)]
public sealed class ClothesWindowTests(WindowFixture fixture)
{
    /// <summary>
    /// The colour asserts rely on these two: green leads in Top, while red and blue both lead green
    /// in Bottom.
    /// </summary>
    private static readonly Color Top = new(0.1f, 0.8f, 0.15f);
    private static readonly Color Bottom = new(0.75f, 0.1f, 0.7f);

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task AnOutfitRecoloursTheShirtAndTrousersAndLeavesTheHeadAsItWas(bool gpuSkinning)
    {
        fixture.SkipWithoutDisplay();
        var seen = await fixture.RunAsync(() =>
        {
            var renderer = fixture.Renderer!;
            renderer.GpuSkinning = gpuSkinning;
            try
            {
                using var host = new EngineHost(new ManualClock());
                host.Renderer = renderer;
                var camera = new GameObject("camera").AddComponent<Camera>();
                camera.BackgroundColor = Color.Black;
                camera.FieldOfView = 40f;
                camera.Transform.Position = new Vector3(0f, 1f, 3.6f);
                camera.Transform.LookAt(new Vector3(0f, 1f, 0f));
                var sun = new GameObject("sun").AddComponent<Light>();
                sun.Type = LightType.Directional;
                sun.Transform.Rotation = MathX.Euler(40, 200, 0);
                // The tall look wears a red shirt and blue jeans, far from the outfit's green and purple.
                var figure = HumanoidBuilder.Build(HumanoidLook.Tall, "dressed");
                // Both pictures need the same pose; a moving figure would fail the pixel by pixel
                // comparison of the head.
                figure.Animator.Enabled = false;
                var bare = WindowTestKit.DrawOne(host, renderer);
                var clothes = new ClothesData { name = "test outfit", material = new Material(Top, "test outfit") };
                // The material's main colour dyes the shirt, and this second mask colour the
                // trousers.
                clothes.material!.SetColor(Material.SecondMaskColorProperty, Bottom);
                var placement = new ClothesPlacement(figure.Transform);
                placement.Apply(clothes, null);
                var dressed = WindowTestKit.DrawOne(host, renderer);
                var onGpu = figure.Body.SkinnedOnGpu;
                // Finds the picture pixel halfway between two bones; the same bone given twice
                // yields that bone's own position. The Y is flipped because screen points count up
                // from the bottom and picture rows count down from the top.
                Vector2 At(HumanBone a, HumanBone b)
                {
                    var world = Vector3.Lerp(figure.Animator.GetBoneTransform(a)!.Position, figure.Animator.GetBoneTransform(b)!.Position, 0.5f);
                    var p = camera.WorldToScreenPoint(world);
                    return new Vector2(p.X, WindowFixture.Height - p.Y);
                }
                var chest = At(HumanBone.Chest, HumanBone.UpperChest);
                var thigh = At(HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg);
                var headBase = At(HumanBone.Head, HumanBone.Head);
                host.MakeCurrent();
                return (bare, dressed, onGpu, chest, thigh, headBase);
            }
            finally
            {
                // The renderer is shared with other tests, so the CPU case must not leave its
                // setting behind, even when it throws.
                renderer.GpuSkinning = true;
            }
        });
        // Shows that the case really ran in the mode it names.
        Assert.Equal(gpuSkinning, seen.onGpu);
        var (bare, dressed) = (seen.bare, seen.dressed);
        // Every pixel above the neck (hair, face, eyes, nose) is drawn as it was before the outfit.
        var headRows = (int)seen.headBase.Y;
        var headPixels = 0;
        for (var y = 0; y < headRows; y++)
        {
            for (var x = 0; x < bare.Width; x++)
            {
                var (r1, g1, b1, _) = bare.GetPixel(x, y);
                var (r2, g2, b2, _) = dressed.GetPixel(x, y);
                // The summed difference may reach 3, which leaves room for rounding of one step
                // per channel.
                Assert.True(Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) <= 3, $"the head's pixel ({x}, {y}) changed from ({r1}, {g1}, {b1}) to ({r2}, {g2}, {b2})");
                // Counts only pixels that aren't nearly black in the bare picture, so the
                // background adds nothing.
                headPixels += r1 + g1 + b1 >= 24 ? 1 : 0;
            }
        }
        // Guards the loop above, which would also pass on an empty picture or with no rows to
        // visit.
        Assert.True(headPixels > 200, $"only {headPixels} pixels of the head were drawn above row {headRows}");
        var shirtBefore = Sample(bare, seen.chest);
        var shirt = Sample(dressed, seen.chest);
        var jeansBefore = Sample(bare, seen.thigh);
        var trousers = Sample(dressed, seen.thigh);
        Assert.True(shirtBefore.R > shirtBefore.G, $"the bare shirt shows {shirtBefore}");
        // Unlit, Top's green leads its blue by 0.65, so a margin of 0.15 still holds when shading
        // darkens the shirt.
        Assert.True(shirt.G > shirt.R + 0.15f && shirt.G > shirt.B + 0.15f, $"the dressed shirt shows {shirt}");
        Assert.True(jeansBefore.B > jeansBefore.R, $"the bare jeans show {jeansBefore}");
        Assert.True(trousers.R > trousers.G + 0.15f && trousers.B > trousers.G + 0.15f, $"the dressed trousers show {trousers}");
    }

    /// <summary>
    /// Cuts the point to whole pixels and takes an average there, so one odd pixel weighs less.
    /// </summary>
    private static Color Sample(CapturedImage picture, Vector2 at) => picture.Average((int)at.X, (int)at.Y, 2);
}
