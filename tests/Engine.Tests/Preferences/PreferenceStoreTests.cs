/*
 * Exercises PreferenceStore against real files in a temporary directory, with a LogCapture
 * recording what the store logs. A typical test sets values, calls Save, then builds a second
 * store on the same path, because the constructor is what loads the file; reading through the
 * second store proves what reached the disk. Others plant a damaged file or a leftover temporary
 * one before constructing the store, or make Save fail through BeforeReplace or directory
 * permissions. xUnit creates a new instance of the class for each test case, so the directory and
 * log are not shared between cases.
 */
using System.Globalization;
using System.Runtime.Versioning;
using System.Text;
using Engine.Diagnostics;
using Engine.Preferences;
using Engine.Tests.Diagnostics;

namespace Engine.Tests.Preferences;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Mode 0600. The tests compare modes for equality, so one extra group or other bit is enough
    /// to fail them.
    /// </summary>
    private const UnixFileMode OwnerReadWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly TempDirectory temp = new();
    private readonly LogCapture log = new();

    /// <summary>
    /// The file sits one level down, in "config", so a first Save has to create that directory too.
    /// Tests that plant a file before any save must create the directory themselves.
    /// </summary>
    private string PrefsPath => temp.Combine("config", PreferenceStore.DefaultFileName);

    public void Dispose()
    {
        log.Dispose();
        temp.Dispose();
    }

    /// <summary>
    /// The values are chosen to break a careless encoding: quotes, a newline and non-Latin text
    /// need correct escaping, and the numbers sit at the limits of their types.
    /// </summary>
    [Fact]
    public void ValuesKeepTheirTypesAcrossAReloadOfTheFile()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetString("text", "سلام \"quoted\"\nline two");
        store.SetString("empty", "");
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetFloat("half", 1.5f);
        store.SetFloat("tiny", float.Epsilon);
        // One third has no exact decimal form, so the exact comparison after the reload holds only
        // if enough digits are written to restore the same float.
        store.SetFloat("third", 1f / 3f);
        // JSON has no number literal for NaN or the infinities, so these values work only because
        // floats are stored as text.
        store.SetFloat("nan", float.NaN);
        store.SetFloat("negInf", float.NegativeInfinity);
        store.SetFloat("negZero", -0f);
        Assert.True(store.Save());

        var reloaded = new PreferenceStore(PrefsPath);
        Assert.Equal("سلام \"quoted\"\nline two", reloaded.GetString("text", "x"));
        Assert.Equal("", reloaded.GetString("empty", "x"));
        Assert.Equal(int.MinValue, reloaded.GetInt("min"));
        Assert.Equal(int.MaxValue, reloaded.GetInt("max"));
        Assert.Equal(1.5f, reloaded.GetFloat("half"));
        Assert.Equal(float.Epsilon, reloaded.GetFloat("tiny"));
        Assert.Equal(1f / 3f, reloaded.GetFloat("third"));
        Assert.True(float.IsNaN(reloaded.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, reloaded.GetFloat("negInf"));
        // Negative zero equals positive zero, so the sign is tested instead of the value. The
        // default of 1 is positive, which makes a lost key fail here as well.
        Assert.True(float.IsNegative(reloaded.GetFloat("negZero", 1f)));
        // Loading values must not count as changing them, and a good file must not be moved away.
        Assert.False(reloaded.IsDirty);
        Assert.Null(reloaded.SetAsidePath);
    }

    /// <summary>
    /// The cases cover the six ordered pairs of different types. Nothing is converted, not even the
    /// text "7" to an int or the int 7 to a float.
    /// </summary>
    [Theory]
    [InlineData("string", "int")]
    [InlineData("string", "float")]
    [InlineData("int", "string")]
    [InlineData("int", "float")]
    [InlineData("float", "int")]
    [InlineData("float", "string")]
    public void ReadingAKeyAsAnotherTypeGivesTheDefault(string written, string read)
    {
        var store = new PreferenceStore(PrefsPath);
        switch (written)
        {
            case "string": store.SetString("k", "7"); break;
            case "int": store.SetInt("k", 7); break;
            default: store.SetFloat("k", 7f); break;
        }
        Assert.True(store.Save());

        // The same checks run on the store that was written to and on a freshly loaded one, so the
        // type has to survive in the file and not just in memory.
        foreach (var s in new[] { store, new PreferenceStore(PrefsPath) })
        {
            Assert.True(s.HasKey("k"));
            switch (read)
            {
                // The defaults differ from 7, so a silent conversion would show up as a wrong
                // value.
                case "string": Assert.Equal("dflt", s.GetString("k", "dflt")); break;
                case "int": Assert.Equal(-5, s.GetInt("k", -5)); break;
                default: Assert.Equal(-5.5f, s.GetFloat("k", -5.5f)); break;
            }
        }
    }

    [Fact]
    public void AbsentKeysGiveTheDefaultsAndSetReplacesAnyType()
    {
        var store = new PreferenceStore(PrefsPath);
        Assert.Equal("", store.GetString("none"));
        Assert.Equal(0, store.GetInt("none"));
        Assert.Equal(0f, store.GetFloat("none"));
        Assert.Equal(3, store.GetInt("none", 3));
        Assert.False(store.HasKey("none"));

        store.SetInt("k", 1);
        store.SetString("k", "now text");
        Assert.Equal("now text", store.GetString("k"));
        // The int 1 stored earlier is gone once the key holds text: reading it as an int gives the
        // default 9, not the old value.
        Assert.Equal(9, store.GetInt("k", 9));
    }

    /// <summary>
    /// A deletion marks the store as changed just as a set does. Without that, Save would have
    /// nothing to write and "b" would come back on the next load.
    /// </summary>
    [Fact]
    public void DeletionsAreSavedLikeSets()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetInt("c", 3);
        Assert.True(store.Save());

        store.DeleteKey("b");
        Assert.False(store.HasKey("b"));
        Assert.True(store.IsDirty);
        Assert.True(store.Save());
        var reloaded = new PreferenceStore(PrefsPath);
        Assert.True(reloaded.HasKey("a"));
        Assert.False(reloaded.HasKey("b"));

        reloaded.DeleteAll();
        Assert.True(reloaded.Save());
        var empty = new PreferenceStore(PrefsPath);
        // "b" is left out because the earlier save already removed it.
        Assert.False(empty.HasKey("a") || empty.HasKey("c"));
    }

    [Fact]
    public void SavingWithoutChangesWritesNothing()
    {
        var store = new PreferenceStore(PrefsPath);
        Assert.False(store.IsDirty);
        // Save reports success when there is nothing to write, and the missing file shows that it
        // returned without touching the disk.
        Assert.True(store.Save());
        Assert.False(File.Exists(PrefsPath));

        store.SetInt("k", 4);
        Assert.True(store.IsDirty);
        Assert.True(store.Save());
        Assert.False(store.IsDirty);

        // Setting the value it already holds is not a change.
        store.SetInt("k", 4);
        Assert.False(store.IsDirty);
    }

    /// <summary>
    /// German writes 1.5 as "1,5" and Persian uses its own decimal separator. The pairs cover a
    /// file written under one culture and read under another, and one culture used for both.
    /// </summary>
    [Theory]
    [InlineData("fa-IR", "de-DE")]
    [InlineData("de-DE", "fa-IR")]
    [InlineData("fa-IR", "fa-IR")]
    public void NumbersAreWrittenAndReadInTheInvariantCulture(string writeCulture, string readCulture)
    {
        var saved = CultureInfo.CurrentCulture;
        // The culture is changed on the running thread, so it has to be restored even when an
        // assertion throws, or later tests on that thread would inherit it.
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(writeCulture);
            // The culture really formats differently, or the test would prove nothing.
            Assert.NotEqual("1.5", 1.5f.ToString(CultureInfo.CurrentCulture));
            var store = new PreferenceStore(PrefsPath);
            store.SetFloat("fov", 1.5f);
            store.SetFloat("big", 12345.678f);
            // A negative number brings in the minus sign, which is also taken from the culture
            // unless the invariant one is used.
            store.SetInt("count", -1234567);
            Assert.True(store.Save());

            // The raw text is checked because a reload alone would also succeed if the writer and
            // reader shared the same wrong culture. Floats appear in quotes.
            var text = File.ReadAllText(PrefsPath);
            Assert.Contains("\"1.5\"", text);
            Assert.Contains("\"12345.678\"", text);
            Assert.Contains("-1234567", text);

            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(readCulture);
            var reloaded = new PreferenceStore(PrefsPath);
            Assert.Equal(1.5f, reloaded.GetFloat("fov"));
            Assert.Equal(12345.678f, reloaded.GetFloat("big"));
            Assert.Equal(-1234567, reloaded.GetInt("count"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    public void TheFileIsCreatedReadableByItsOwnerOnly()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix file modes only");
        var store = new PreferenceStore(PrefsPath);
        store.SetString("refreshToken", "t");
        Assert.True(store.Save());
        Assert.Equal(OwnerReadWrite, File.GetUnixFileMode(PrefsPath));
        // The directory needs the execute bit as well, since Unix requires it to reach the files
        // inside; hence 0700 rather than 0600.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute,
            File.GetUnixFileMode(Path.GetDirectoryName(PrefsPath)!));
    }

    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    public void AWorldReadableFileIsReplacedByAnOwnerOnlyOne()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix file modes only");
        var first = new PreferenceStore(PrefsPath);
        first.SetInt("k", 1);
        Assert.True(first.Save());
        // Widens the mode to 0644. The next save puts a new file in place of this one, so the
        // result must carry the new file's mode and not inherit the wide one.
        File.SetUnixFileMode(PrefsPath, OwnerReadWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        var store = new PreferenceStore(PrefsPath);
        store.SetInt("k", 2);
        Assert.True(store.Save());
        Assert.Equal(OwnerReadWrite, File.GetUnixFileMode(PrefsPath));
    }

    /// <summary>
    /// Each row pairs a description, shown when the final assertion fails, with the file's bytes.
    /// The rows fail at different depths: bytes that do not parse, JSON of the wrong shape, a
    /// version other than 1, and single entries whose type and value disagree. 99999999999 is above
    /// int.MaxValue, 2147483647. "1,5" matters because a parser that accepts group separators would
    /// read it as 15.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptFiles => new()
    {
        { "not JSON", Encoding.UTF8.GetBytes("settings_quality=High") },
        { "empty", [] },
        { "cut off mid-write", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"settings_fov\":{\"type\":\"float\",\"val") },
        { "an array", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "no version", Encoding.UTF8.GetBytes("{\"values\":{}}") },
        { "a future version", Encoding.UTF8.GetBytes("{\"version\":2,\"values\":{}}") },
        { "unknown type", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"a\":{\"type\":\"bool\",\"value\":true}}}") },
        { "int that is text", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"a\":{\"type\":\"int\",\"value\":\"12\"}}}") },
        { "int out of range", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"a\":{\"type\":\"int\",\"value\":99999999999}}}") },
        { "float not a number", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"a\":{\"type\":\"float\",\"value\":\"1,5\"}}}") },
        { "entry not an object", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"a\":3}}") },
        { "binary garbage", [0xFF, 0xFE, 0x00, 0x7B, 0x80, 0x81] },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void ACorruptFileIsSetAsideAndDefaultsAreUsed(string what, byte[] content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllBytes(PrefsPath, content);
        // A fixed clock makes the new name predictable: 03:49:50.123 UTC on 31 December 2026
        // becomes the suffix 20261231T034950123Z.
        var clock = new ManualTimeProvider(new DateTimeOffset(2026, 12, 31, 3, 49, 50, 123, TimeSpan.Zero));

        var store = new PreferenceStore(PrefsPath, clock);

        Assert.Equal(PrefsPath + ".corrupt-20261231T034950123Z", store.SetAsidePath);
        // The damaged file is moved, not rewritten, so its bytes stay available for inspection or
        // recovery by hand.
        Assert.Equal(content, File.ReadAllBytes(store.SetAsidePath!));
        Assert.False(File.Exists(PrefsPath));
        Assert.False(store.HasKey("a"));
        Assert.Equal(60f, store.GetFloat("settings_fov", 60f));
        // Single demands exactly one log line naming the directory: neither silence nor a repeated
        // warning passes.
        var warning = Assert.Single(log.LinesContaining(temp.Path));
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith("[Prefs] ", warning.Message);

        // The store carries on: the next save writes a fresh file that loads.
        store.SetInt("a", 5);
        Assert.True(store.Save());
        Assert.Equal(5, new PreferenceStore(PrefsPath).GetInt("a"));
        Assert.True(File.Exists(store.SetAsidePath), what);
    }

    /// <summary>
    /// Both loads see the same clock reading, so the timestamp alone would give the same name twice
    /// and the second move could overwrite or fail on the first.
    /// </summary>
    [Fact]
    public void ASecondCorruptFileInTheSameMillisecondGetsItsOwnName()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        var clock = new ManualTimeProvider(new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero));
        File.WriteAllText(PrefsPath, "first");
        var first = new PreferenceStore(PrefsPath, clock).SetAsidePath;
        // The first load moved the file away, so this creates a new one at the same path.
        File.WriteAllText(PrefsPath, "second");
        var second = new PreferenceStore(PrefsPath, clock).SetAsidePath;

        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.NotEqual(first, second);
        Assert.Equal("first", File.ReadAllText(first));
        Assert.Equal("second", File.ReadAllText(second));
    }

    /// <summary>
    /// The three contents reach different failures: text that is not JSON, JSON cut off after the
    /// secret, and well-formed JSON where the secret sits in an int entry. Parser or validation
    /// messages that quote their input would be caught here.
    /// </summary>
    [Theory]
    [InlineData("not json, token tok-SECRET-1")]
    [InlineData("{\"version\":1,\"values\":{\"refreshToken\":{\"type\":\"string\",\"value\":\"tok-SECRET-1\"")]
    [InlineData("{\"version\":1,\"values\":{\"refreshToken\":{\"type\":\"string\",\"value\":\"tok-SECRET-1\"},\"x\":{\"type\":\"int\",\"value\":\"tok-SECRET-1\"}}}")]
    public void NoStoredValueReachesTheLog(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllText(PrefsPath, content);
        var store = new PreferenceStore(PrefsPath);
        store.SetString("refreshToken", "tok-SECRET-2");
        // Forces the failing-save path too, so its error message is checked along with the load
        // warning.
        store.BeforeReplace = _ => throw new IOException("disk went away");
        Assert.False(store.Save());
        store.BeforeReplace = null;
        Assert.True(store.Save());

        // Guards against an empty capture, with which the two assertions below would pass without
        // proving anything.
        Assert.NotEmpty(log.Containing(temp.Path));
        Assert.Empty(log.Containing("SECRET"));
        Assert.Empty(log.Containing("tok-"));
    }

    /// <summary>
    /// The last row is valid and holds 999 where the good file holds 1, so a store that adopted the
    /// leftover would be noticed by its value.
    /// </summary>
    public static TheoryData<string, byte[]> LeftoverTempFiles => new()
    {
        { "empty", [] },
        { "partly written", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"k\":{\"type\":\"in") },
        { "complete but never renamed", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"k\":{\"type\":\"int\",\"value\":999}}}") },
    };

    [Theory]
    [MemberData(nameof(LeftoverTempFiles))]
    public void AKillBetweenWriteAndRenameLeavesTheGoodFileInCharge(string what, byte[] leftover)
    {
        var good = new PreferenceStore(PrefsPath);
        good.SetInt("k", 1);
        good.SetString("name", "kept");
        Assert.True(good.Save());
        var goodBytes = File.ReadAllBytes(PrefsPath);
        // What a save killed before its rename leaves next to the file.
        var stale = PrefsPath + ".tmp-4242-0badf00d";
        // The leftover's name starts with the preference file's name, and constructing a store on
        // that path is enough to have it removed.
        File.WriteAllBytes(stale, leftover);

        var store = new PreferenceStore(PrefsPath);

        Assert.Equal(1, store.GetInt("k"));
        Assert.Equal("kept", store.GetString("name"));
        Assert.Null(store.SetAsidePath);
        Assert.Equal(goodBytes, File.ReadAllBytes(PrefsPath));
        Assert.False(File.Exists(stale), what);

        store.SetInt("k", 2);
        Assert.True(store.Save());
        Assert.Equal(2, new PreferenceStore(PrefsPath).GetInt("k"));
        // One file in the directory means that the leftover is gone and that the successful save
        // left no temporary file of its own.
        Assert.Equal([PrefsPath], Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!));
    }

    [Fact]
    public void ASaveInterruptedBeforeTheRenameLeavesTheOldFileAndRetriesLater()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("k", 1);
        Assert.True(store.Save());
        var before = File.ReadAllBytes(PrefsPath);

        string? tempSeen = null;
        store.SetInt("k", 2);
        // The hook receives the temporary file's path after it is written and before it replaces
        // the real file. Throwing from it stands for a failure at that moment.
        store.BeforeReplace = path =>
        {
            tempSeen = path;
            // The new content is complete on disk before anything replaces the file.
            Assert.Equal(2, new PreferenceStore(path).GetInt("k"));
            throw new IOException("simulated failure between write and rename");
        };

        Assert.False(store.Save());
        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        Assert.NotNull(tempSeen);
        // The temporary file must share the directory, because a rename can replace the target in
        // one step only within one file system.
        Assert.Equal(Path.GetDirectoryName(PrefsPath), Path.GetDirectoryName(tempSeen));
        Assert.Equal([PrefsPath], Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!));
        // The store has to stay dirty after a failed save; otherwise the retry below would return
        // true without writing the value 2.
        Assert.True(store.IsDirty);
        var error = Assert.Single(log.LinesContaining(temp.Path));
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.StartsWith("[Prefs] ", error.Message);

        store.BeforeReplace = null;
        Assert.True(store.Save());
        Assert.Equal(2, new PreferenceStore(PrefsPath).GetInt("k"));
    }

    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    public void ASaveIntoAReadOnlyDirectoryFailsAndLeavesTheOldFileIntact()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix file modes only");
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("k", 1);
        Assert.True(store.Save());
        var before = File.ReadAllBytes(PrefsPath);
        var dir = Path.GetDirectoryName(PrefsPath)!;
        // Mode 0500 still lets files be listed and read, but creating or renaming an entry needs
        // write permission on the directory.
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            // Root is not held back by file modes, so the save would succeed there and the test
            // could not show anything.
            Skip.If(CanCreateFileIn(dir), "running with rights that ignore file modes (root)");

            store.SetInt("k", 2);
            Assert.False(store.Save());
            Assert.Equal(before, File.ReadAllBytes(PrefsPath));
            Assert.Equal(1, new PreferenceStore(PrefsPath).GetInt("k"));
            Assert.True(store.IsDirty);
            Assert.Contains(log.LinesContaining(temp.Path), l => l.Level == LogLevel.Error && l.Message.StartsWith("[Prefs] ", StringComparison.Ordinal));
        }
        finally
        {
            // Write permission comes back even after a skip or a failed assertion, since the
            // temporary directory's contents cannot be deleted without it.
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>
    /// Eight threads each set 200 keys of their own, 1600 in all, and save at i = 0, 50, 100 and
    /// 150, so sets and saves overlap.
    /// </summary>
    [Fact]
    public void SetsAndSavesFromManyThreadsLoseNothing()
    {
        var store = new PreferenceStore(PrefsPath);
        var threads = Enumerable.Range(0, 8).Select(t => new Thread(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                store.SetInt($"t{t}.{i}", i);
                if (i % 50 == 0)
                {
                    Assert.True(store.Save());
                }
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        foreach (var t in threads)
        {
            // The time limit turns a deadlock between set and save into a failed assertion instead
            // of an endless wait.
            Assert.True(t.Join(TimeSpan.FromSeconds(60)));
        }
        // Picks up the keys set after the last save inside the loops, 151 to 199 of each thread.
        Assert.True(store.Save());

        var reloaded = new PreferenceStore(PrefsPath);
        for (var t = 0; t < 8; t++)
        {
            for (var i = 0; i < 200; i++)
            {
                // The default of -1 tells a lost key from the stored value 0.
                Assert.Equal(i, reloaded.GetInt($"t{t}.{i}", -1));
            }
        }
    }

    /// <summary>
    /// Finds out by trying, because the mode bits say nothing about a user whose rights override
    /// them. A refusal of either exception type counts as no, and the random name avoids touching
    /// an existing file.
    /// </summary>
    private static bool CanCreateFileIn(string dir)
    {
        var probe = Path.Combine(dir, "probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
        catch (IOException)
        {
            return false;
        }
    }
}
