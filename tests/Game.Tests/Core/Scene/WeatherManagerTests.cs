/*
 * Checks how WeatherManager turns the hour of the day into light, sky and water colours. Tests
 * install the manager, replace its Clock with a variable they can move, and step the host; the
 * manager blends a look for that hour and applies it to the render settings, shader globals,
 * camera light and water. DayFactor and WeatherAnimation, which need no host, are tested directly.
 */
using Engine;
using Engine.Core;
using Engine.Rendering;
using Game.Character;
using Game.CityEnvironment;
using Game.Core.Scene;
using Tests.Shared.Frames;

namespace Game.Tests.Core.Scene;

public sealed class WeatherManagerTests
{
    /// <summary>
    /// The factor climbs from 0 to 1 between 5 and 7 o'clock and falls back between 18 and 20, so 6
    /// gives (6 - 5) / 2 = 0.5 and 19 gives the same on the way down.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(5f, 0f)]
    [InlineData(6f, 0.5f)]
    [InlineData(7f, 1f)]
    [InlineData(12f, 1f)]
    [InlineData(18f, 1f)]
    [InlineData(19f, 0.5f)]
    [InlineData(20f, 0f)]
    [InlineData(22f, 0f)]
    public void TheDayFactorRisesAtDawnAndFallsAtDusk(float hours, float factor) =>
        Assert.Equal(factor, WeatherManager.DayFactor(hours), 5);

    private sealed class Water : IWaterLook
    {
        public int Applied { get; private set; }

        public WaterColors Last { get; private set; }

        public void Apply(in WaterColors colors)
        {
            Applied++;
            Last = colors;
        }
    }

    /// <summary>
    /// The first step always applies the look. After that the clock must move by more than 0.0075
    /// hours, and 0.01 is enough; the distance counts without its sign, so a clock set back also
    /// refreshes the look.
    /// </summary>
    [Theory]
    [InlineData(0.005f, 1)]
    [InlineData(0.0075f, 1)]
    [InlineData(0.01f, 2)]
    [InlineData(-0.01f, 2)]
    public void TheLookIsAppliedOnceTheClockMovedEnough(float step, int applied)
    {
        using var host = new TestHost();
        var water = new Water();
        GameScenePorts.Current.Water = () => water;
        var hours = 12f;
        var weather = WeatherManager.Install();
        weather.Clock = () => hours;
        host.Step();
        Assert.Equal(1, weather.AppliedCount);
        hours += step;
        host.Step();
        Assert.Equal(applied, weather.AppliedCount);
        Assert.Equal(applied, water.Applied);
    }

    [Fact]
    public void NoonAndNightDifferInLightSkyWindowsAndTheCameraLight()
    {
        using var host = new TestHost();
        var rig = new GameObject("CameraRig").AddComponent<CameraSystem>();
        rig.cameraLight = rig.GameObject.AddComponent<Light>();
        // Taken before the manager is installed, because the manager overwrites the tint and has
        // to put this value back when it is destroyed.
        var sceneTint = RenderSettings.SkyTint;
        var hours = 12f;
        var weather = WeatherManager.Install();
        weather.Clock = () => hours;
        host.Step();
        var noon = (RenderSettings.AmbientSkyColor, RenderSettings.SkyTint, Light: rig.cameraLight.Intensity,
            Glow: ShaderGlobals.Current.GetVector(WeatherManager.WindowGlowFade), Dim: ShaderGlobals.Current.GetFloat(WeatherManager.ReflectionNightDim));
        hours = 23f;
        host.Step();
        var night = (RenderSettings.AmbientSkyColor, RenderSettings.SkyTint, Light: rig.cameraLight.Intensity,
            Glow: ShaderGlobals.Current.GetVector(WeatherManager.WindowGlowFade), Dim: ShaderGlobals.Current.GetFloat(WeatherManager.ReflectionNightDim));

        Assert.Equal(AmbientMode.Trilight, RenderSettings.AmbientMode);
        Assert.True(noon.AmbientSkyColor.B > night.AmbientSkyColor.B * 3, "the night sky light is far darker");
        Assert.Equal(0f, noon.Glow.X);
        Assert.Equal(1f, night.Glow.X);
        // The same global is read as a vector and as a number; the number is the vector's X, which
        // is 1 at night.
        Assert.Equal(1f, ShaderGlobals.Current.GetFloat(WeatherManager.WindowGlowFade));
        Assert.True(night.Light > noon.Light);
        Assert.Equal(1f, noon.Dim, 5);
        Assert.True(night.Dim < 0.5f);

        GameObject.Destroy(weather.GameObject);
        // The destruction takes effect during this step, so the restored tint and the cleared
        // Instance are checked only after it.
        host.Step();
        Assert.Equal(sceneTint, RenderSettings.SkyTint);
        Assert.Null(WeatherManager.Instance);
    }

    [Fact]
    public void TheAnimationBlendsBetweenKeysAndWrapsRoundMidnight()
    {
        var dark = new WeatherLook { fog_density = 0f };
        var light = new WeatherLook { fog_density = 1f };
        var animation = new WeatherAnimation().Key(0.25f, dark).Key(0.75f, light);
        var look = default(WeatherLook);

        // 0.5 lies midway between the keys at 0.25 and 0.75, hence a density of 0.5.
        animation.SetFloat(WeatherAnimation.TimeParameter, 0.5f);
        animation.Evaluate(ref look);
        Assert.Equal(0.5f, look.fog_density, 5);

        // Past the last key the blend runs on to the first key of the next day, at 1.25. Time 1 is
        // 0.25 into that gap of 0.5, so the density is half way down from 1 to 0.
        animation.SetFloat(WeatherAnimation.TimeParameter, 1f);
        animation.Evaluate(ref look);
        Assert.Equal(0.5f, look.fog_density, 5);

        // 0.125 counts as 1.125, which is 0.375 of the 0.5 gap, or three quarters of the way to
        // the dark key: 1 - 0.75 = 0.25.
        animation.SetFloat(WeatherAnimation.TimeParameter, 0.125f);
        animation.Evaluate(ref look);
        Assert.Equal(0.25f, look.fog_density, 5);

        // Another parameter name must not move the time. If it did, 0.75 would give a density of
        // 1.
        animation.SetFloat("other", 0.75f);
        animation.Evaluate(ref look);
        Assert.Equal(0.25f, look.fog_density, 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => animation.Key(1.5f, dark));
    }

    [Fact]
    public void AFrameOfTheWeatherAllocatesNothing()
    {
        using var host = new TestHost();
        var rig = new GameObject("CameraRig").AddComponent<CameraSystem>();
        // Gives the manager a camera light to drive, so that this work is part of the measured
        // frames too.
        rig.cameraLight = rig.GameObject.AddComponent<Light>();
        var hours = 6f;
        var weather = WeatherManager.Install();
        weather.Clock = () => hours;
        host.Step();
        var applied = weather.AppliedCount;
        // Every step moves the clock past the apply step, so each one blends the keys and applies the look.
        void Round()
        {
            for (var i = 0; i < 20; i++)
            {
                hours = (hours + 0.37f) % 24f;
                host.Step();
            }
        }

        // An unmeasured round first, so that one-time allocations are not counted against the
        // frames that follow.
        Round();
        Assert.Equal(0, AllocationRounds.Fewest(Round));
        // 40 is two rounds of 20 steps, the unmeasured one and at least one measured. Without this
        // check, zero allocations could simply mean that nothing was applied.
        Assert.True(weather.AppliedCount >= applied + 40, "the look was applied every step");
    }
}
