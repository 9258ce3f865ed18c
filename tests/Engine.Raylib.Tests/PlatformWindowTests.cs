/*
 * Steps the test scene through 360 frames of 1/60 s, six simulated seconds, while the camera
 * follows the crate on its platform. The work passed to `RunAsync` tracks the largest step, the
 * worst sideways offset and the distance travelled, and reads back one picture. Those figures
 * return as a tuple and are judged after the run, while the crate's height over the platform is
 * checked in each frame.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Raylib.Tests.Kit;
using Engine.Rendering;
using Game.Content.TestScene;
using Zyvel.GameNetwork.General;

namespace Engine.Raylib.Tests;

/// <summary>The test scene's moving platform in the real window (under xvfb-run): the crate rides it frame by frame.</summary>
[Collection(WindowCollection.Name)]
public sealed class PlatformWindowTests(WindowFixture fixture)
{
    [SkippableFact]
    public async Task TheRidingCrateStaysOnThePlatformAndMovesSmoothlyInTheWindow()
    {
        fixture.SkipWithoutDisplay();
        var result = await fixture.RunAsync(() =>
        {
            using var host = new EngineHost(new ManualClock());
            host.Renderer = fixture.Renderer!;
            var scene = ProceduralTestScene.Build("127.0.0.1:1");
            var f = scene.Fixtures;
            var follow = scene.Camera.GetComponent<FollowCamera>()!;
            follow.Target = f.Rider.Transform;
            follow.SnapToTarget();

            var biggestStep = 0f;
            var worstOffset = 0f;
            var last = f.Rider.Position;
            var travelled = 0f;
            var frames = 0;
            CapturedImage? picture = null;
            void Capture(RenderFrame frame) => picture = ScreenCapture.Read();
            for (; frames < 6 * 60; frames++)
            {
                // Capturing the last frame alone makes the picture match the crate's final
                // position, which is projected onto it below.
                if (frames == 6 * 60 - 1)
                {
                    fixture.Renderer!.FrameDrawn += Capture;
                }

                host.Step(1.0 / 60);
                var p = f.Rider.Position;
                var step = Vector3.Distance(p, last);
                biggestStep = MathF.Max(biggestStep, step);
                travelled += step;
                last = p;
                var offset = p - f.Platform.Position;
                // The sum of both axes, not the straight distance: 0.3 m off in X and 0.3 m in Z
                // counts as 0.6.
                worstOffset = MathF.Max(worstOffset, MathF.Abs(offset.X) + MathF.Abs(offset.Z));
                Assert.InRange(offset.Y, 0.2f, 0.9f);
            }

            fixture.Renderer!.FrameDrawn -= Capture;
            host.MakeCurrent();
            Assert.NotNull(picture);
            var at = scene.Camera.WorldToScreenPoint(f.Rider.Position + new Vector3(0, 0.2f, 0));
            // Screen points count rows from the bottom and the picture from the top, so the row is
            // flipped.
            var seen = picture!.Average((int)at.X, picture.Height - 1 - (int)at.Y, 2);
            var tracker = f.Rider.GetComponent<MovingPlatformTracker>()!;
            return (biggestStep, worstOffset, travelled, seen, tracker.currentPlatform == f.Platform.Transform);
        });

        Assert.True(result.Item5, "the crate lost its platform");
        Assert.True(result.travelled > 5f, $"the crate travelled {result.travelled} m");
        // At 60 steps a second, 0.1 m a frame is 6 m/s, so a sudden jump shows up here.
        Assert.True(result.biggestStep < 0.1f, $"a frame moved the crate {result.biggestStep} m");
        Assert.True(result.worstOffset < 0.6f, $"the crate slid {result.worstOffset} m off the platform's centre");

        // The crate's wood colour shows where the crate is drawn.
        var wood = ProceduralTestScene.CrateColor;
        Assert.True(result.seen.R > result.seen.B * 1.3f && result.seen.R > 0.15f, $"no crate on screen: {result.seen} (wood {wood})");
    }
}
