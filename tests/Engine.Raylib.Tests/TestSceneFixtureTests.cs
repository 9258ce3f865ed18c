/*
 * Plays the procedural scene on a manual clock at 60 frames a second and checks where its objects
 * end up. The constructor builds the host and scene, and xUnit repeats that for each test, so
 * moved objects never carry over. Run is the only way time passes: a test places something, runs
 * some seconds and then looks.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Game.Content.TestScene;

namespace Engine.Raylib.Tests;

/// <summary>The test scene's door, lamp and moving platform on the headless host.</summary>
public sealed class TestSceneFixtureTests : IDisposable
{
    private readonly EngineHost host = new(new ManualClock());
    private readonly ProceduralTestScene scene;

    public TestSceneFixtureTests()
    {
        host.Renderer = new RecordingRenderer(640, 360);
        host.Input = new HeadlessInput();
        scene = ProceduralTestScene.Build("127.0.0.1:5000");
    }

    public void Dispose() => host.Dispose();

    private void Run(double seconds)
    {
        // Rounding keeps a single frame whole: 1.0 / 60 times 60 must give 1 frame, and 0.6 s
        // gives 36.
        host.RunFrames((int)Math.Round(seconds * 60), 1.0 / 60);
        host.MakeCurrent();
    }

    [Fact]
    public void TheCrateRidesThePlatformFromEndToEndWithoutSlidingOff()
    {
        var f = scene.Fixtures;
        Run(0.5);
        var worst = 0f;
        var lastX = f.Rider.Position.X;
        var biggestStep = 0f;
        // Eight seconds in single frames, so a brief slip or jump is caught and not just the final
        // position.
        for (var i = 0; i < 8 * 60; i++)
        {
            Run(1.0 / 60);
            var offset = f.Rider.Position - f.Platform.Position;
            worst = MathF.Max(worst, MathF.Abs(offset.X) + MathF.Abs(offset.Z));
            Assert.InRange(offset.Y, 0.2f, 0.9f);
            biggestStep = MathF.Max(biggestStep, MathF.Abs(f.Rider.Position.X - lastX));
            lastX = f.Rider.Position.X;
        }

        Assert.True(worst < 0.6f, $"the crate drifted {worst} m from the platform's centre");
        // At 60 frames a second, 0.1 per frame is a speed of 6 units a second.
        Assert.True(biggestStep < 0.1f, $"step {biggestStep}");
        Assert.Same(f.Platform.Transform, f.Rider.GetComponent<Zyvel.GameNetwork.General.MovingPlatformTracker>()!.currentPlatform);
    }

    [Fact]
    public void TheDoorSwingsOpenAndTheLampLightsAsThePersonComesNearAndBothGoBackWhenItLeaves()
    {
        var f = scene.Fixtures;
        Run(0.2);
        Assert.False(f.Bulb.ActiveSelf);
        var hinge = f.Door.targetTransform!;
        Assert.Equal(0f, hinge.LocalEulerAngles.Y, 1);

        scene.Player.GetComponent<Engine.Physics.Rigidbody>()!.Position = TestSceneFixtures.DoorPlace + new Vector3(0, 1, -2f);
        // Looks twice: still swinging after 0.6 s, at rest by 1.6 s.
        Run(0.6);
        Assert.True(f.Door.isRunning);
        Run(1.0);
        Assert.False(f.Door.isRunning);
        // DeltaAngle gives the signed turn, so a hinge reading 260 degrees compares as -100.
        Assert.Equal(-100f, MathX.DeltaAngle(0f, hinge.LocalEulerAngles.Y), 0);
        Assert.True(f.Bulb.ActiveSelf);

        scene.Player.GetComponent<Engine.Physics.Rigidbody>()!.Position = new Vector3(0, 1, -10);
        Run(1.5);
        Assert.Equal(0f, MathX.DeltaAngle(0f, hinge.LocalEulerAngles.Y), 0);
        Assert.False(f.Bulb.ActiveSelf);
    }
}
