using Engine;
using Engine.Core;
using Game.Desktop;
using LogLevel = Engine.Diagnostics.LogLevel;

namespace Game.Desktop.Tests;

public sealed class SceneWarmupTests
{
    [Theory]
    [InlineData("test", 3)]
    [InlineData("rendering", 3)]
    // The city needs the server and the game's start-up; the UI scenes run no physics or animation to compile.
    [InlineData("game", 0)]
    [InlineData("ui", 0)]
    public void TheOfflineScenesRunTheirFirstFramesInAHostOfTheirOwnAndLeaveTheCallersHostAlone(string scene, int frames)
    {
        using var log = new LogCapture();
        using var host = new EngineHost(new ManualClock());

        var warmup = SceneWarmup.Start(scene, 320, 180);
        // The game's own limit is for a player's machine; other test processes beside this one can make building
        // the scene and compiling its first frames take longer than that, which says nothing of the warm-up.
        warmup.Wait(TimeSpan.FromMinutes(2));

        Assert.Equal(frames, warmup.FramesRun);
        Assert.Same(host, EngineHost.Current);
        Assert.Equal(0, host.Scenes.ActiveScene.RootCount);
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
    }
}
