/*
 * Checks that SettingsManager repairs bad stored values when it loads, writes the repaired ones
 * back to disk and logs one line for each. Two tests write a preference file first and then start
 * a host on it, because the values are read when SettingsManager.Instance is first used. They
 * compare the value in force with the file read afresh, or with what the settings pages show. The
 * remaining test makes sure that good and absent values cause no log line.
 */
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Preferences;
using Game.Core;
using Game.Tests.Ui.SignIn;
using Game.Ui.Screens.SignIn;
using Tests.Shared.Diagnostics;

namespace Game.Tests.Core;

/// <summary>Settings read from a damaged or hand-edited preference file.</summary>
[Trait("Group", "settings")]
public sealed class SettingsRepairTests
{
    /// <summary>
    /// The reads are delegates because the table is built before the test has its file and host;
    /// reading a setting here would load it too early. Expected values are compared as boxed
    /// objects, so their type must match exactly: 100f and not 100.
    /// </summary>
    public static TheoryData<string, Action<PreferenceStore>, Func<object>, Func<PreferenceStore, object>, object> BadValues => new()
    {
        // the setting, what the file holds, the value in force, the value stored back, the expected (both)
        { "fov", s => s.SetFloat(SettingsManager.KeyFov, 100000f), () => SettingsManager.Fov, s => s.GetFloat(SettingsManager.KeyFov), 100f },
        { "small fov", s => s.SetFloat(SettingsManager.KeyFov, 3f), () => SettingsManager.Fov, s => s.GetFloat(SettingsManager.KeyFov), 50f },
        { "camera intensity", s => s.SetFloat(SettingsManager.KeyCameraIntensity, -4f), () => SettingsManager.CameraIntensity, s => s.GetFloat(SettingsManager.KeyCameraIntensity), 0.2f },
        { "sfx NaN", s => s.SetFloat(SettingsManager.KeyAudioSfx, float.NaN), () => SettingsManager.AudioSfx, s => s.GetFloat(SettingsManager.KeyAudioSfx), 1f },
        { "music 25x", s => s.SetFloat(SettingsManager.KeyAudioMusic, 25f), () => SettingsManager.AudioMusic, s => s.GetFloat(SettingsManager.KeyAudioMusic), 1f },
        { "radio infinite", s => s.SetFloat(SettingsManager.KeyRadioCity, float.NegativeInfinity), () => SettingsManager.RadioCity, s => s.GetFloat(SettingsManager.KeyRadioCity), 1f },
        { "radio as text", s => s.SetString(SettingsManager.KeyRadioCity, "loud"), () => SettingsManager.RadioCity, s => s.GetFloat(SettingsManager.KeyRadioCity), 1f },
        { "quality", s => s.SetString(SettingsManager.KeyQuality, "ultra"), () => SettingsManager.Quality, s => s.GetString(SettingsManager.KeyQuality), "medium" },
        { "render distance", s => s.SetString(SettingsManager.KeyRenderFar, "HIGH"), () => SettingsManager.RenderFar, s => s.GetString(SettingsManager.KeyRenderFar), "medium" },
        { "frame rate", s => s.SetString(SettingsManager.KeyFrameRate, "75 fps"), () => (SettingsManager.FrameRate, Time.TargetFrameRate), s => (s.GetString(SettingsManager.KeyFrameRate), 60), ("60 fps", 60) },
        { "flag of 7", s => s.SetInt(SettingsManager.KeyShowFps, 7), () => SettingsManager.ShowFps, s => s.GetInt(SettingsManager.KeyShowFps, -1) == 1, false },
        { "flag as a float", s => s.SetFloat(SettingsManager.KeyInvertCameraY, 1f), () => SettingsManager.InvertCameraY, s => s.GetInt(SettingsManager.KeyInvertCameraY, -1) == 1, false },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void AValueOutOfRangeIsRepairedOnLoadWrittenBackAndNamedInOneLine(
        string setting, Action<PreferenceStore> store, Func<object> inForce, Func<PreferenceStore, object> storedBack, object expected)
    {
        // A unique name for each case keeps tests that run at the same time from sharing a file.
        var file = Path.Combine(Path.GetTempPath(), $"settings-repair-{Guid.NewGuid():N}.json");
        try
        {
            var bad = new PreferenceStore(file);
            store(bad);
            Assert.True(bad.Save());
            // The capture starts before the host, so that no line written during the start is
            // missed.
            using var log = LogCapture.ForThisTest();
            using var t = new TestHost(file);
            // A rate that is neither the stored nor the expected one: the frame rate case can find
            // 60 only if loading really applied the repaired setting to the engine.
            Time.TargetFrameRate = 45;

            // The first use of the instance is what loads and repairs the settings, so it must
            // come after the file and host are ready.
            _ = SettingsManager.Instance;

            Assert.True(Equals(expected, inForce()), $"{setting}: in force {inForce()}");
            Assert.Single(log.LinesContaining("[Settings]"), l => l.Level == LogLevel.Warning);
            // Stored back and on disk: the next start reads the repaired value and has nothing to say.
            var reread = new PreferenceStore(file);
            Assert.True(Equals(expected, storedBack(reread)), $"{setting}: stored {storedBack(reread)}");
        }
        finally
        {
            // The host and log are disposed on leaving the try block, before this runs, so the
            // file is deleted after its last user is gone.
            File.Delete(file);
        }
    }

    [Fact]
    public void GoodValuesAndAFreshStartAreReadWithoutALine()
    {
        using var log = LogCapture.ForThisTest();
        using var t = new TestHost();
        // 100 and 0.2 are the very limits that bad values are moved to, and 0 is a valid volume,
        // so this proves that the limits themselves are accepted. Settings not written here are
        // absent, as on a fresh start, and must be silent too.
        Preferences.SetFloat(SettingsManager.KeyFov, 100f);
        Preferences.SetFloat(SettingsManager.KeyCameraIntensity, 0.2f);
        Preferences.SetFloat(SettingsManager.KeyAudioMusic, 0f);
        Preferences.SetString(SettingsManager.KeyFrameRate, "120 fps");
        Preferences.SetInt(SettingsManager.KeyShowPing, 0);

        _ = SettingsManager.Instance;

        Assert.Empty(log.Containing("[Settings]"));
        Assert.Equal((100f, 0f, "120 fps", false),
            (SettingsManager.Fov, SettingsManager.AudioMusic, SettingsManager.FrameRate, SettingsManager.ShowPing));
    }

    [Fact]
    public void AFileFullOfBadValuesStartsWithOneLinePerValueAndThePagesShowWhatIsInForce()
    {
        var file = Path.Combine(Path.GetTempPath(), $"settings-repair-{Guid.NewGuid():N}.json");
        try
        {
            var bad = new PreferenceStore(file);
            bad.SetFloat(SettingsManager.KeyFov, 100000f);
            bad.SetFloat(SettingsManager.KeyCameraIntensity, -4f);
            bad.SetFloat(SettingsManager.KeyAudioSfx, float.NaN);
            bad.SetFloat(SettingsManager.KeyAudioMusic, 25f);
            bad.SetString(SettingsManager.KeyQuality, "ultra");
            bad.SetString(SettingsManager.KeyFrameRate, "1000 fps");
            // With this flag the file holds seven bad values, which is the number of log lines
            // expected below. Change the two together.
            bad.SetInt(SettingsManager.KeyFirstPerson, 7);
            Assert.True(bad.Save());
            using var log = LogCapture.ForThisTest();

            using var host = new ScreensHost(file);
            host.Screens.Settings.Open();
            // Each tab is selected before its page is read, and two frames follow, so that the
            // controls have taken over their values.
            host.Screens.Settings.Select(host.Screens.Tabs["audio"]);
            var audio = host.Screens.Pages["audio"].GetComponent<UIAudioSettings>()!;
            host.Screens.Settings.Select(host.Screens.Tabs["gameplay"]);
            var play = host.Screens.Pages["gameplay"].GetComponent<UIGamePlaySettings>()!;
            host.Screens.Settings.Select(host.Screens.Tabs["graphics"]);
            var graphics = host.Screens.Pages["graphics"].GetComponent<SettingGraphic>()!;
            host.Frames(2);

            Assert.Equal(7, log.LinesContaining("[Settings]").Count);
            Assert.Equal((1f, 1f, 100f, 0.2f), (SettingsManager.AudioMusic, SettingsManager.AudioSfx, SettingsManager.Fov, SettingsManager.CameraIntensity));
            // The controls are compared with the manager's values and not with the file's, so a
            // page that read the raw preference, such as 25 for the music, would fail here.
            Assert.Equal(SettingsManager.AudioMusic, audio.slider_music!.Value);
            Assert.Equal(SettingsManager.Fov, play.slider_fov!.Value);
            Assert.Equal(SettingsManager.CameraIntensity, play.slider_camera_intensity!.Value);
            Assert.Equal(("medium", "60 fps"), (graphics.stateSwitcherButton_quality!.currentValue, graphics.stateSwitcherButton_frame!.currentValue));
            Assert.False(SettingsManager.FirstPerson);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
