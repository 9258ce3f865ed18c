using Game.Content.GuitarDemo;
using Game.Tests.Core;

namespace Game.Tests.Items.Guitar;

/// <summary>The guitar demo on a headless host: the busker's machine strums on its own and the drums come in.</summary>
public sealed class GuitarDemoSceneTests
{
    [Fact]
    public void TheBuskerStrumsThroughHisStateMachineAndTheDrumLayerSwitchesTheDrumsOn()
    {
        using var test = new TestHost();
        var folder = Directory.CreateTempSubdirectory("guitar-demo").FullName;
        var player = GuitarDemoScene.Build(folder);
        Assert.True(new FileInfo(Path.Combine(folder, GuitarDemoScene.RecordingName)).Length > 128_000 * 4);
        Directory.Delete(folder, true);
        for (var i = 0; i < 40; i++)
        {
            test.Step(0.1);
        }
        Assert.True(player.Strokes >= 2);
        Assert.True(player.synth!.IsBeatOn());
        Assert.True(player.director!.HasTag("drums"));
        Assert.Contains(player.director.CurrentState, new[] { "idle", "stroke" });
    }
}
