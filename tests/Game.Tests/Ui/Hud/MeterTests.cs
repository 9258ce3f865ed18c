/*
 * Checks the small HUD read-outs: depth, breath, energy badge, connection flag, traffic, player
 * count and the settings that show or hide telemetry. Meters are driven by changing a
 * FakeHudCharacter and stepping frames of a fixed length, so fade times turn into frame counts.
 * Read-outs with a replaceable source get a delegate, and those with a Refresh method are
 * refreshed by hand, which keeps real pings and traffic out of the results.
 */
using Engine;
using Engine.Core;
using Engine.Text;
using Engine.Ui;
using Game.Core;
using Game.Core.World;
using Game.Tests.Core;
using Game.Ui.Hud;
using Game.Ui.Hud.Meters;
using Game.Ui.Hud.Telemetry;

namespace Game.Tests.Ui.Hud;

public sealed class MeterTests
{
    /// <summary>
    /// Tenths are cut off, not rounded: 3.07 still reads 3.0, where rounding would give 3.1. Only
    /// 3.12 reaches the next tenth.
    /// </summary>
    [Fact]
    public void TheDepthShowsInTenthsAndIsNotRewrittenWhileTheTenthStays()
    {
        using var layer = new WindowLayer();
        var character = FakeHudCharacter.MakeLocal();
        var meter = layer.Scene.Hud.Depth;
        character.UnderWater = true;
        character.Depth = 3.04f;
        layer.Step(1 / 30.0);
        var text = meter.label!.Text;
        Assert.Contains("3.0", text);
        // Overwriting the label makes a needless rewrite visible: any write by the meter would
        // replace the marker.
        meter.label.Text = "marker";
        character.Depth = 3.07f;
        layer.Step(1 / 30.0);
        Assert.Equal("marker", meter.label.Text);
        character.Depth = 3.12f;
        layer.Step(1 / 30.0);
        Assert.Contains("3.1", meter.label.Text);
    }

    [Fact]
    public void SurfacingFadesTheDepthOutInAFifthOfASecondAndShrinksItToHalf()
    {
        using var layer = new WindowLayer();
        var character = FakeHudCharacter.MakeLocal();
        var meter = layer.Scene.Hud.Depth;
        var group = meter.GetComponent<CanvasGroup>()!;
        Assert.Equal(0.5f, meter.Transform.LocalScale.X, 3);
        character.UnderWater = true;
        // Two seconds, enough for the fade to finish and the scale to come near 1.
        for (var i = 0; i < 60; i++)
        {
            layer.Step(1 / 30.0);
        }
        Assert.Equal(1f, group.Alpha);
        Assert.True(meter.Scale > 0.9f);
        character.UnderWater = false;
        // Six frames of 1/30 s are the 0.2 s of the fade. The scale is checked one frame later,
        // once the meter is fully transparent.
        for (var i = 0; i < 6; i++)
        {
            layer.Step(1 / 30.0);
        }
        Assert.Equal(0f, group.Alpha);
        layer.Step(1 / 30.0);
        Assert.Equal(0.5f, meter.Scale, 3);
    }

    [Fact]
    public void TheBreathRingStaysAfterSurfacingThenFades()
    {
        using var layer = new WindowLayer();
        var character = FakeHudCharacter.MakeLocal();
        var meter = layer.Scene.Hud.Breath;
        var group = meter.GetComponent<CanvasGroup>()!;
        character.UnderWater = true;
        character.Breath = 0.5f;
        for (var i = 0; i < 10; i++)
        {
            layer.Step(0.05);
        }
        Assert.Equal(1f, group.Alpha);
        // The ring covers only the part of a circle given by arc, so half a breath fills half of
        // that part.
        Assert.Equal(0.5f * meter.arc, meter.fill!.FillAmount, 4);
        character.UnderWater = false;
        character.Breath = 1f;
        // At 0.55 s after surfacing the ring must still be opaque, although the breath is full
        // again; by 0.85 s it must have faded completely.
        for (var i = 0; i < 11; i++)
        {
            layer.Step(0.05);
        }
        Assert.Equal(1f, group.Alpha);
        for (var i = 0; i < 6; i++)
        {
            layer.Step(0.05);
        }
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void ABreathFadeTimeOfZeroFadesWithinAFrame()
    {
        using var layer = new WindowLayer();
        FakeHudCharacter.MakeLocal();
        var meter = layer.Scene.Hud.Breath;
        meter.fadeTime = 0;
        // The delay is zeroed as well, since it would otherwise hold the ring visible and hide
        // what a zero fade time does.
        meter.hideDelay = 0;
        var group = meter.GetComponent<CanvasGroup>()!;
        group.Alpha = 1;
        layer.Step(0.02);
        Assert.Equal(0f, group.Alpha);
    }

    /// <summary>
    /// A negative count is written as "0", so the text is valid even while the badge is hidden.
    /// </summary>
    [Theory]
    [InlineData(0, false, "0")]
    [InlineData(-2, false, "0")]
    [InlineData(3, true, "3")]
    public void TheEnergyBadgeShowsOnlyAPositiveCount(int n, bool shown, string text)
    {
        using var host = new TestHost();
        var badge = new GameObject("Badge").AddComponent<UIEnergyBadge>();
        badge.textCount = new GameObject("Count").AddComponent<UiText>();
        badge.SetCount(n);
        Assert.Equal(shown, badge.GameObject.ActiveSelf);
        Assert.Equal(text, badge.textCount.Text);
    }

    /// <summary>
    /// The limit itself still counts as a good connection: 1000 leaves the flag off and 1001 raises
    /// it.
    /// </summary>
    [Theory]
    [InlineData(1000f, false)]
    [InlineData(1001f, true)]
    public void TheConnectionFlagFollowsThePing(float ping, bool low)
    {
        using var layer = new WindowLayer();
        var flag = layer.Scene.Hud.LowConnection;
        flag.pingSource = () => ping;
        layer.Step();
        Assert.Equal(low, flag.Low);
        Assert.Equal(low, flag.GetComponent<UiAnimator>()!.GetBool(UILowConnection.Parameter));
    }

    [Fact]
    public void TheTrafficReadOutStartsAtZeroThenShowsTheSecondsBytes()
    {
        using var host = new TestHost();
        long total = 5000;
        var readOut = new GameObject("Network").AddComponent<UIHeaderTelemetryNetwork>();
        readOut.textUI = readOut.GameObject.AddComponent<UiText>();
        readOut.totalSource = () => total;
        // The first refresh has no earlier total to compare with, so it only remembers 5000.
        // Without that, all earlier traffic would appear as one second's worth. The next shows the
        // difference: 2048 / 1024 = 2.
        readOut.Refresh();
        Assert.Equal("0 KB/s", readOut.textUI.Text);
        total += 2048;
        readOut.Refresh();
        Assert.Equal("2 KB/s", readOut.textUI.Text);
    }

    [Fact]
    public void APlayerCountThatDropsPlaysDecOnce()
    {
        using var layer = new WindowLayer();
        var world = WorldManager.Instance ?? new GameObject(WorldManager.ObjectName).AddComponent<WorldManager>();
        world.ConnectOnStart = false;
        var players = layer.Scene.Hud.Telemetry.players!.GetComponent<UIHeaderTelemetryPlayers>()!;
        var animator = players.GetComponent<UiAnimator>()!;
        world.OnlinePlayers = 5;
        players.Refresh();
        Assert.Equal("inc", animator.CurrentStateName);
        world.OnlinePlayers = 3;
        players.Refresh();
        Assert.Equal("dec", animator.CurrentStateName);
        Assert.Equal("3", players.textUI!.Text);
        // Lets "dec" run to its end, where NormalizedTime is 1; starting it again would set the
        // time back.
        layer.Step(0.5);
        // The same count again plays nothing: the state stays at its end instead of starting over.
        players.Refresh();
        Assert.Equal(1f, animator.NormalizedTime);
    }

    [Fact]
    public void ATelemetrySettingShowsOrHidesItsReadOutAtOnce()
    {
        using var layer = new WindowLayer();
        var visibility = layer.Scene.Hud.Telemetry;
        // No frame is stepped between setting and check, so the change has to reach the object
        // within the call.
        SettingsManager.Instance.SetShowFps(true);
        Assert.True(visibility.fps!.ActiveSelf);
        SettingsManager.Instance.SetShowFps(false);
        Assert.False(visibility.fps.ActiveSelf);
        SettingsManager.Instance.SetShowPing(true);
        Assert.True(visibility.ping!.ActiveSelf);
    }
}
