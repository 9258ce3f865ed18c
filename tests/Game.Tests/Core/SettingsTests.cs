using Engine;
using Engine.Preferences;
using Game.Core;

namespace Game.Tests.Core;

public sealed class SettingsTests
{
    public static TheoryData<string, Func<object>, object> Defaults => new()
    {
        { "quality", () => SettingsManager.Quality, "medium" },
        { "resolution", () => SettingsManager.Resolution, "medium" },
        { "renderFar", () => SettingsManager.RenderFar, "medium" },
        { "frameRate", () => SettingsManager.FrameRate, "60 fps" },
        { "target frame rate", () => Time.TargetFrameRate, 60 },
        { "quality level", () => SettingsManager.QualityLevel, 1 },
        { "fov", () => SettingsManager.Fov, 75f },
        { "cameraIntensity", () => SettingsManager.CameraIntensity, 1f },
        { "audioSfx", () => SettingsManager.AudioSfx, 1f },
        { "audioMusic", () => SettingsManager.AudioMusic, 1f },
        { "radioCity", () => SettingsManager.RadioCity, 1f },
        { "invertCameraY", () => SettingsManager.InvertCameraY, false },
        { "forwardLock", () => SettingsManager.ForwardLock, true },
        { "firstPerson", () => SettingsManager.FirstPerson, false },
        { "showPing", () => SettingsManager.ShowPing, true },
        { "showNetwork", () => SettingsManager.ShowNetwork, false },
        { "showFps", () => SettingsManager.ShowFps, false },
        { "showPlayers", () => SettingsManager.ShowPlayers, true },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void A_fresh_start_restores_every_default_and_announces_telemetry_once(string setting, Func<object> read, object expected)
    {
        using var t = new TestHost();
        var topics = new List<string>();
        SettingsManager.SettingChanged += topics.Add;
        CoreStartup.Install(t.Host);

        t.Step();

        Assert.True(Equals(expected, read()), $"{setting}: {read()}");
        Assert.Equal(["quality", "resolution", "renderFar", "frameRate", "telemetry"], topics);
        Assert.NotNull(GameObject.Find(SettingsManager.ObjectName));
    }

    public static TheoryData<string, Action<SettingsManager>, Func<object>, object> Changes => new()
    {
        { "quality", s => s.SetQuality("high"), () => (SettingsManager.Quality, SettingsManager.QualityLevel, SettingsManager.QualityThirdValue), ("high", 2, 60) },
        { "resolution", s => s.SetResolution("low"), () => SettingsManager.Resolution, "low" },
        { "renderFar", s => s.SetRenderFar("high"), () => SettingsManager.RenderFar, "high" },
        { "frameRate", s => s.SetFrameRate("120 fps"), () => (SettingsManager.FrameRate, Time.TargetFrameRate), ("120 fps", 120) },
        { "fov", s => s.SetFov(92.5f), () => SettingsManager.Fov, 92.5f },
        { "cameraIntensity", s => s.SetCameraIntensity(0.3f), () => SettingsManager.CameraIntensity, 0.3f },
        { "volumes", s => { s.SetAudioSfx(0.25f); s.SetAudioMusic(0f); s.SetRadioCity(0.5f); },
            () => (SettingsManager.AudioSfx, SettingsManager.AudioMusic, SettingsManager.RadioCity), (0.25f, 0f, 0.5f) },
        { "camera switches", s => { s.SetInvertCameraY(true); s.SetForwardLock(false); s.SetFirstPerson(true); },
            () => (SettingsManager.InvertCameraY, SettingsManager.ForwardLock, SettingsManager.FirstPerson), (true, false, true) },
        { "telemetry switches", s => { s.SetShowPing(false); s.SetShowNetwork(true); s.SetShowFps(true); s.SetShowPlayers(false); },
            () => (SettingsManager.ShowPing, SettingsManager.ShowNetwork, SettingsManager.ShowFps, SettingsManager.ShowPlayers),
            (false, true, true, false) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Stored_values_are_restored_when_the_headless_host_starts_again(
        string setting, Action<SettingsManager> change, Func<object> read, object expected)
    {
        var file = Path.Combine(Path.GetTempPath(), $"game-core-{Guid.NewGuid():N}.json");
        try
        {
            using (var first = new TestHost(file))
            {
                CoreStartup.Install(first.Host);
                first.Step();
                change(SettingsManager.Instance);
                first.Host.Quit();
                Assert.True(Preferences.Save());
            }

            using var second = new TestHost(file);
            Assert.NotEqual(expected, read());
            CoreStartup.Install(second.Host);
            second.Step();

            Assert.True(Equals(expected, read()), $"{setting}: {read()}");
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    // frame-rate label in the store, target frame rate before the start, target after it
    [InlineData("30 fps", 45, 30)]
    [InlineData("120 fps", 45, 120)]
    [InlineData("75 fps", 45, 45)]
    [InlineData("60FPS", 90, 90)]
    [InlineData("", 30, 30)]
    public void An_unknown_stored_frame_rate_label_is_kept_and_leaves_the_target_frame_rate_as_it_was(
        string stored, int before, int after)
    {
        using var t = new TestHost();
        Preferences.SetString(SettingsManager.KeyFrameRate, stored);
        Time.TargetFrameRate = before;
        var topics = new List<string>();
        SettingsManager.SettingChanged += topics.Add;

        var settings = SettingsManager.Instance;

        Assert.Equal(after, Time.TargetFrameRate);
        Assert.Equal(stored, SettingsManager.FrameRate);
        Assert.Equal(stored, settings.FrameRateLabel);
        Assert.Equal(stored, Preferences.GetString(SettingsManager.KeyFrameRate, "none"));
        Assert.Single(topics, "frameRate");
    }
}
