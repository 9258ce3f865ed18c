/*
 * Places fake vehicles around a listener and lets frames pass until the manager's periodic scan
 * picks one. The chosen vehicle determines the radio's position, its volume and whether it plays
 * flat, while the settings and a dip scale that volume. Scene supplies a kit, a radio and a
 * manager listening from the origin. Since a choice is made only at a scan, tests run the kit for
 * about 0.3 seconds after a change before they look at the result.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Places.Radio;

namespace Game.Tests.Places.Radio;

/// <summary>The radio manager's choice of vehicle, its dip after a knock, and the radio button.</summary>
public sealed class RadioCityManagerTests
{
    /// <summary>
    /// ReferencePoint is a delegate, so a test can replace it later. The single step gives the new
    /// components their first frame before any vehicle is registered.
    /// </summary>
    private static (RadioKit Kit, RadioCity Radio, RadioCityManager Manager) Scene(Vector3? listener = null)
    {
        var kit = new RadioKit();
        var radio = kit.Radio();
        var manager = new GameObject("RadioCityManager").AddComponent<RadioCityManager>();
        var from = listener ?? Vector3.Zero;
        manager.ReferencePoint = () => from;
        kit.Step();
        return (kit, radio, manager);
    }

    [Fact]
    public void TheRadioFollowsTheNearerVehicleAtTheNextScanAndOnATieTheLaterRegistered()
    {
        var (kit, radio, manager) = Scene();
        using var _ = kit;
        var far = new FakeVehicle(new Vector3(10, 0, 0));
        var near = new FakeVehicle(new Vector3(0, 0, 5));
        manager.Register(far);
        manager.Register(near);
        // Registering the same vehicle again must not add a second entry.
        manager.Register(near);
        Assert.Equal(2, manager.Vehicles.Count);
        kit.Run(0.3);
        Assert.Same(near, manager.CurrentVehicle);
        Assert.Equal(near.Position, radio.Transform.Position);

        // Distance 20 is now farther than the other vehicle's 10, but the switch waits for the
        // next scan.
        near.Position = new Vector3(0, 0, 20);
        kit.Run(0.3);
        Assert.Same(far, manager.CurrentVehicle);

        // At -10 this one is exactly as far away as the vehicle at 10, so only the order of
        // registration can decide.
        var twin = new FakeVehicle(new Vector3(-10, 0, 0));
        manager.Register(twin);
        kit.Run(0.3);
        Assert.Same(twin, manager.CurrentVehicle);
    }

    /// <summary>
    /// The limit itself does not count as playing. The fake's switch is on at 0.01, so the volume
    /// decides and not the switch. Every ordered comparison with NaN is false: a check written as
    /// "reject if volume &lt;= limit" would let NaN through.
    /// </summary>
    [Theory]
    [InlineData(0.01f, false)]
    [InlineData(0.0f, false)]
    [InlineData(float.NaN, false)]
    [InlineData(0.02f, true)]
    public void AVehicleMustPlayAbove001ToBeChosen(float volume, bool chosen)
    {
        var (kit, radio, manager) = Scene();
        using var _ = kit;
        var v = new FakeVehicle(new Vector3(1, 0, 0), volume);
        manager.Register(v);
        kit.Run(0.3);
        Assert.Equal(chosen, ReferenceEquals(v, manager.CurrentVehicle));
        Assert.Equal(chosen ? volume : 0f, radio.Volume, 4);
    }

    [Fact]
    public void AScanIntervalOfZeroStillScansAtMostEvery20Milliseconds()
    {
        var (kit, _, manager) = Scene();
        using var __ = kit;
        manager.scanInterval = 0;
        var a = new FakeVehicle(new Vector3(1, 0, 0));
        var b = new FakeVehicle(new Vector3(2, 0, 0));
        manager.Register(a);
        manager.Register(b);
        // The scan planned at start with the old interval comes first.
        kit.Run(0.3, frame: 0.005);
        Assert.Same(a, manager.CurrentVehicle);
        // Distance 0 beats the other vehicle's 1, so the very next scan must switch.
        b.Position = Vector3.Zero;

        // Frames of 5 ms: the next scan waits for the 20 ms to pass.
        kit.Step(0.005);
        var switchedAt = 0.005;
        while (!ReferenceEquals(manager.CurrentVehicle, b))
        {
            kit.Step(0.005);
            switchedAt += 0.005;
        }

        // The previous scan may have happened at any moment before the move, hence the low lower
        // bound. The upper one is 20 ms plus one 5 ms frame, with a little room for rounding.
        Assert.InRange(switchedAt, 0.005, 0.0251);
    }

    /// <summary>
    /// The factor stays at 0.25 until 0.3 seconds, then rises in a straight line to 1 at 1.2. At
    /// 0.75 half of the recovery is over: (0.75 - 0.3) / 0.9 = 0.5, and 0.25 + 0.75 * 0.5 = 0.625.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.25f)]
    [InlineData(0.29, 0.25f)]
    [InlineData(0.75, 0.625f)]
    [InlineData(1.2, 1f)]
    [InlineData(5.0, 1f)]
    public void ADipHoldsAQuarterFor300MillisecondsThenRecoversOver900(double after, float factor)
    {
        var (kit, radio, manager) = Scene();
        using var _ = kit;
        var v = new FakeVehicle(new Vector3(1, 0, 0));
        manager.Register(v);
        kit.Run(0.5);
        Assert.Equal(1f, radio.Volume, 4);
        // A knock to a vehicle other than the current one leaves the volume alone.
        manager.Dip(new FakeVehicle(Vector3.Zero));
        Assert.Equal(1f, manager.FadeFactor(), 4);
        manager.Dip(v);
        // A frame of zero length passes the dip on to the radio without using up time, which the
        // case at 0.0 depends on.
        kit.Step(0);
        // Rounding matters: 0.29 / 0.01 can come out just below 29, and a bare cast would drop a
        // whole step.
        for (var i = 0; i < (int)Math.Round(after / 0.01); i++)
        {
            kit.Step(0.01);
        }

        Assert.Equal(factor, manager.FadeFactor(), 3);
        Assert.Equal(factor, radio.Volume, 3);
    }

    [Fact]
    public void TheSettingScalesTheVolumeAndLeavingEveryVehicleSilencesAndStopsTheRadio()
    {
        var (kit, radio, manager) = Scene();
        using var _ = kit;
        SettingsManager.Instance.SetRadioCity(0.5f);
        var v = new FakeVehicle(new Vector3(1, 0, 0), 0.8f);
        manager.Register(v);
        kit.Run(0.5);
        // Vehicle volume times setting: 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, radio.Volume, 4);
        // The programme can be in a stretch without a track, so either source counts as playing.
        Assert.True(radio.audioSourceA!.IsPlaying || radio.backgroundSource!.IsPlaying);

        v.RadioVolume = 0f;
        kit.Run(0.3);
        Assert.Null(manager.CurrentVehicle);
        Assert.Equal(0f, radio.Volume);
        Assert.False(radio.audioSourceA!.IsPlaying);
        Assert.False(radio.backgroundSource!.IsPlaying);
    }

    [Fact]
    public void AGoneVehicleIsPrunedAtTheNextScanAndUnregisteringTheCurrentOneSilences()
    {
        var (kit, radio, manager) = Scene();
        using var _ = kit;
        var a = new FakeVehicle(new Vector3(1, 0, 0));
        var b = new FakeVehicle(new Vector3(3, 0, 0));
        manager.Register(a);
        manager.Register(b);
        kit.Run(0.3);
        // A vehicle that reports itself gone is not removed at once; the next scan drops it from
        // the list.
        a.IsGone = true;
        kit.Run(0.3);
        Assert.Same(b, manager.CurrentVehicle);
        Assert.Single(manager.Vehicles);
        // No frame runs between this call and the assertions: unregistering the current vehicle
        // takes effect immediately.
        manager.Unregister(b);
        Assert.Null(manager.CurrentVehicle);
        Assert.Equal(0f, radio.Volume);
    }

    [Fact]
    public void WithoutAReferencePointNoVehicleIsChosenAndSeatedListenersHearTheRadioFlat()
    {
        var (kit, radio, manager) = Scene();
        using var _ = kit;
        var v = new FakeVehicle(new Vector3(1, 0, 0)) { LocalCharacterSeated = true };
        manager.Register(v);
        kit.Run(0.3);
        Assert.True(radio.Is2D);
        Assert.Equal(0f, radio.audioSourceA!.SpatialBlend);
        // The vehicle still reports a seated character, but flat sound needs a chosen vehicle, so
        // it ends together with the choice.
        manager.ReferencePoint = () => null;
        kit.Run(0.3);
        Assert.Null(manager.CurrentVehicle);
        Assert.False(radio.Is2D);
    }

    [Fact]
    public void TheButtonShowsNothingWhileTheRadioIsOffAndTogglesAtMostTwiceASecond()
    {
        var (kit, radio, manager) = Scene();
        using var _ = kit;
        var car = new FakeVehicle(new Vector3(1, 0, 0), 0f) { LocalCharacterSeated = true };
        manager.Register(car);
        radio.measureLoudness = true;
        var holder = new GameObject("RadioButton");
        var bar = new GameObject("slider1");
        var ring = new GameObject("progress").AddComponent<Image>();
        // The ring and the bar start from values that are wrong for a silent radio, so the
        // assertions show that the button really resets them.
        ring.FillAmount = 0.7f;
        bar.Transform.LocalScale = new Vector3(3, 3, 3);
        var button = holder.AddComponent<RadioCityButton>();
        button.slider1 = bar;
        button.trackProgressImg = ring;
        button.LocalVehicle = () => car;
        kit.Run(0.5);
        Assert.False(button.RadioOn);
        Assert.Equal(Vector3.One, bar.Transform.LocalScale);
        Assert.Equal(0f, ring.FillAmount);

        button.Toggle();
        // Falls inside the half second after the first press and is ignored, which leaves one
        // switch.
        button.Toggle();
        Assert.Equal(1, car.Switches);
        Assert.True(button.RadioOn);
        Assert.True(RadioCityManager.RadioPreferred);
        kit.Run(0.6);
        button.Toggle();
        Assert.Equal(2, car.Switches);
        Assert.False(RadioCityManager.RadioPreferred);
        // Ignored as well, so the press after the pause is the third switch and turns the radio on
        // again.
        button.Toggle();
        kit.Run(0.6);
        button.Toggle();
        Assert.True(button.RadioOn);
        kit.Run(1);
        Assert.InRange(bar.Transform.LocalScale.X, 0.8f, 1.1f);
        // The ring shows what is left of the track, so it empties as the progress grows.
        Assert.Equal(1f - radio.TrackProgress, ring.FillAmount, 4);

        // Without a local vehicle a toggle only stamps the time.
        button.LocalVehicle = () => null;
        kit.Run(0.6);
        button.Toggle();
        Assert.Equal(3, car.Switches);
    }
}
