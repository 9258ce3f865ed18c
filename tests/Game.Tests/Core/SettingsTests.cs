/*
 * Checks how SettingsManager restores, changes, stores and announces the player's settings. The
 * tests drive the manager through its instance or through CoreStartup, then read its static
 * properties, the target frame rate and Preferences. Rows of delegates let a single test body
 * cover settings of different types. Order matters throughout: a TestHost is opened before the
 * manager is touched, stored values are written before the manager first loads, and a subscription
 * made before that load also hears the topics announced by loading.
 */
using Engine;
using Engine.Core;
using Engine.Preferences;
using Game.Core;

namespace Game.Tests.Core;

public sealed class SettingsTests
{
    /// <summary>
    /// Each row holds a delegate instead of a value, because the rows are built outside the test
    /// and the setting may be read only after its host has started. Values are boxed, so the
    /// expected type has to match exactly: 75f equals a float setting, while 75 would not.
    /// </summary>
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
    public void AFreshStartRestoresEveryDefaultAndAnnouncesTelemetryOnce(string setting, Func<object> read, object expected)
    {
        using var t = new TestHost();
        var topics = new List<string>();
        // Subscribed before the install, so that the topics announced during the start itself are
        // heard.
        SettingsManager.SettingChanged += topics.Add;
        CoreStartup.Install(t.Host);

        t.Step();

        Assert.True(Equals(expected, read()), $"{setting}: {read()}");
        // The four graphics topics come first, in this order. Four read-out switches are restored
        // as well, yet they share a single "telemetry" announcement.
        Assert.Equal(["quality", "resolution", "renderFar", "frameRate", "telemetry"], topics);
        Assert.NotNull(GameObject.Find(SettingsManager.ObjectName));
    }

    /// <summary>
    /// Every expected value must differ from the default of its setting, since the round trip below
    /// first asserts that the second host does not show it yet. Where setters are grouped, the
    /// tuple differs from the defaults in each element.
    /// </summary>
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
    public void StoredValuesAreRestoredWhenTheHeadlessHostStartsAgain(
        string setting, Action<SettingsManager> change, Func<object> read, object expected)
    {
        // A new name for each row keeps one row's stored values out of the next one's start.
        var file = Path.Combine(Path.GetTempPath(), $"game-core-{Guid.NewGuid():N}.json");
        try
        {
            // The block disposes the first host before the second opens the same file, so the two
            // never overlap.
            using (var first = new TestHost(file))
            {
                CoreStartup.Install(first.Host);
                first.Step();
                change(SettingsManager.Instance);
                first.Host.Quit();
                // Asserted here so that a failed write is reported as such and not later as a
                // setting that was not restored.
                Assert.True(Preferences.Save());
            }

            using var second = new TestHost(file);
            // Read before the install: the static properties must no longer show the first run's
            // values, otherwise the match below would prove nothing about the file.
            Assert.NotEqual(expected, read());
            CoreStartup.Install(second.Host);
            second.Step();

            Assert.True(Equals(expected, read()), $"{setting}: {read()}");
        }
        finally
        {
            // The second host is scoped to the try block, so it is disposed before the file is
            // deleted.
            File.Delete(file);
        }
    }

    /// <summary>
    /// An empty array means the setter stays silent. An unknown quality label is still announced,
    /// and a graphics reset repeats the four topics in the order used at a start.
    /// </summary>
    public static TheoryData<string, Action<SettingsManager>, string[]> Announcements => new()
    {
        // the change, the topics announced, in order
        { "field of view", s => s.SetFov(90f), [] },
        { "camera intensity", s => s.SetCameraIntensity(0.5f), [] },
        { "volumes", s => s.ResetAudio(), [] },
        { "camera switches", s => { s.SetInvertCameraY(true); s.SetForwardLock(false); s.SetFirstPerson(true); }, [] },
        { "read-out switch", s => s.SetShowFps(true), ["telemetry"] },
        { "unknown quality", s => s.SetQuality("ultra"), ["quality"] },
        { "graphics reset", s => s.ResetGraphics(), ["quality", "resolution", "renderFar", "frameRate"] },
    };

    [Theory]
    [MemberData(nameof(Announcements))]
    public void SettersAnnounceTheirTopicsAndTheFloatAndCameraSettersNone(
        string change, Action<SettingsManager> set, string[] topics)
    {
        using var t = new TestHost();
        // The manager is created before the subscription, so the topics announced by loading do
        // not mix with those of the change under test.
        var settings = SettingsManager.Instance;
        var heard = new List<string>();
        SettingsManager.SettingChanged += heard.Add;

        set(settings);

        Assert.True(topics.SequenceEqual(heard), $"{change}: {string.Join(", ", heard)}");
    }

    /// <summary>
    /// Only the exact value 1 means on. The rows with 2 and -1 rule out a reading where any
    /// non-zero number counts.
    /// </summary>
    [Theory]
    // value stored for every switch, whether the switches read as on
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void AStoredSwitchReadsAsOnOnlyWhenItHolds1(int stored, bool on)
    {
        using var t = new TestHost();
        // All seven keys are written, because the defaults differ: forwardLock and showPing start
        // on, invertCameraY and showFps off. A uniform result can therefore only come from the
        // store.
        foreach (var key in new[]
        {
            SettingsManager.KeyInvertCameraY, SettingsManager.KeyForwardLock, SettingsManager.KeyFirstPerson,
            SettingsManager.KeyShowPing, SettingsManager.KeyShowNetwork, SettingsManager.KeyShowFps,
            SettingsManager.KeyShowPlayers,
        })
        {
            Preferences.SetInt(key, stored);
        }

        // The first access creates the manager, which reads the stored switches, so it has to
        // follow the writes above.
        _ = SettingsManager.Instance;

        Assert.Equal(
            Enumerable.Repeat(on, 7),
            [SettingsManager.InvertCameraY, SettingsManager.ForwardLock, SettingsManager.FirstPerson, SettingsManager.ShowPing,
             SettingsManager.ShowNetwork, SettingsManager.ShowFps, SettingsManager.ShowPlayers]);
    }

    [Theory]
    // quality label, platform level, the three quality values, the flag
    [InlineData("low", 0, 2, 10, 0, false)]
    [InlineData("medium", 1, 5, 20, 20, true)]
    [InlineData("high", 2, 10, 35, 60, true)]
    public void TheQualityLabelSetsTheLevelTheThreeValuesAndTheFlag(
        string label, int level, int first, int second, int third, bool flag)
    {
        using var t = new TestHost();
        var settings = SettingsManager.Instance;

        settings.SetQuality(label);
        // Copied into a tuple now, because the properties are static and the next call changes
        // some of them. After "low" the tuple is (0, 2, 10, 0, false); after "ultra" the same
        // properties give (1, 2, 10, 0, true).
        var known = (SettingsManager.QualityLevel, SettingsManager.QualityFirstValue, SettingsManager.QualitySecondValue,
            SettingsManager.QualityThirdValue, SettingsManager.QualityFlag);
        settings.SetQuality("ultra");

        Assert.Equal((level, first, second, third, flag), known);
        // An unknown label asks for level 1 and the flag, and keeps the three values of the label before it.
        Assert.Equal((1, first, second, third, true),
            (SettingsManager.QualityLevel, SettingsManager.QualityFirstValue, SettingsManager.QualitySecondValue,
             SettingsManager.QualityThirdValue, SettingsManager.QualityFlag));
        // The store keeps the unknown label as it was given. The fallback "none" would show up
        // only if the key were missing.
        Assert.Equal("ultra", Preferences.GetString(SettingsManager.KeyQuality, "none"));
        Assert.False(settings.IsDefaultGraphics());
        settings.ResetGraphics();
        Assert.True(settings.IsDefaultGraphics());
    }

    /// <summary>
    /// Labels are matched exactly: "60FPS" is as unknown as "75 fps". The target before the start
    /// differs from the one expected after it, so each row shows that loading sets it.
    /// </summary>
    [Theory]
    // frame-rate label in the store, target frame rate before the start, label and target after it
    [InlineData("30 fps", 45, "30 fps", 30)]
    [InlineData("120 fps", 45, "120 fps", 120)]
    [InlineData("75 fps", 45, "60 fps", 60)]
    [InlineData("60FPS", 90, "60 fps", 60)]
    [InlineData("", 30, "60 fps", 60)]
    public void AnUnknownStoredFrameRateLabelIsPutBackToTheDefaultItsPageCanShow(
        string stored, int before, string label, int after)
    {
        using var t = new TestHost();
        Preferences.SetString(SettingsManager.KeyFrameRate, stored);
        Time.TargetFrameRate = before;
        var topics = new List<string>();
        SettingsManager.SettingChanged += topics.Add;

        var settings = SettingsManager.Instance;

        Assert.Equal(after, Time.TargetFrameRate);
        Assert.Equal(label, SettingsManager.FrameRate);
        Assert.Equal(label, settings.FrameRateLabel);
        Assert.Equal(label, Preferences.GetString(SettingsManager.KeyFrameRate, "none"));
        // This overload counts only entries equal to "frameRate" and lets other topics stand in
        // the list. Replacing an unknown label must not announce the topic a second time.
        Assert.Single(topics, "frameRate");
    }

    /// <summary>
    /// Unlike loading, the setter does not replace an unknown label: it stores it and leaves the
    /// target alone. The label is put back to the default at the next load, as the test above
    /// shows.
    /// </summary>
    [Fact]
    public void AnUnknownFrameRateLabelGivenToTheSetterIsStoredAndLeavesTheTargetAsItWas()
    {
        using var t = new TestHost();
        var settings = SettingsManager.Instance;
        // Set after the manager exists, because loading would overwrite it with 60. No known label
        // asks for 45, so an unchanged 45 rules out a fallback.
        Time.TargetFrameRate = 45;

        settings.SetFrameRate("75 fps");

        Assert.Equal(45, Time.TargetFrameRate);
        Assert.Equal("75 fps", Preferences.GetString(SettingsManager.KeyFrameRate, "none"));
    }

    [Fact]
    public void ASubscriptionOffTheMainThreadIsRefusedWithTheReasonAndOneOnItIsKept()
    {
        using var t = new TestHost();
        var topics = new List<string>();
        Exception? refused = null;
        // The exception is recorded inside the thread, since one left unhandled there would end
        // the whole test process.
        var other = new Thread(() => refused = Record.Exception(() => SettingsManager.SettingChanged += topics.Add));
        other.Start();
        // The limit turns a blocked subscription into a failure instead of a hang, and the join
        // guarantees that the result is written before it is read.
        Assert.True(other.Join(TimeSpan.FromSeconds(30)));

        Assert.IsType<InvalidOperationException>(refused);
        Assert.Contains("main thread", refused.Message, StringComparison.Ordinal);

        var settings = SettingsManager.Instance;
        SettingsManager.SettingChanged += topics.Add;
        settings.SetQuality("low");
        // One entry also proves that the refused subscription was not kept: the same list would
        // otherwise have received "quality" twice.
        Assert.Equal(["quality"], topics);
    }
}
