using System.Globalization;
using System.Text.Json;
using Engine.Diagnostics;
using Engine.Platform;

namespace Engine.Preferences;

/// <summary>
/// The key-value store of player preferences and sign-in tokens, kept in one JSON file.
/// Values keep their type (string, int or float): reading a key as another type than it was written gives the default.
/// Numbers are written and read with the invariant culture.
/// </summary>
/// <remarks>
/// Changes stay in memory until <see cref="Save"/>; the host also saves at quit. A save writes a temporary file in the
/// same directory (owner read/write only from the moment it exists), forces it to disk and renames it over the file,
/// so a crash at any point leaves either the old or the new file, never a half-written one. A file that cannot be
/// read or understood is kept aside under a new name and the store starts from defaults.
/// Every member is thread-safe: game code calls from the main thread, the quit path may save from another.
/// Values are never logged, only keys and paths: tokens live here.
/// </remarks>
public sealed class PreferenceStore
{
    public const string DefaultFileName = "prefs.json";

    /// <summary>The layout version written into the file; files of another version are set aside, not guessed at.</summary>
    public const int FormatVersion = 1;

    // Far beyond any real preference file; a bigger one is damage, and reading it whole would cost the start-up.
    private const long MaxFileBytes = 16L * 1024 * 1024;

    private const string TempMarker = ".tmp-";
    private const string CorruptMarker = ".corrupt-";
    private const UnixFileMode OwnerReadWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly object gate = new();
    private readonly object saveGate = new();
    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    private readonly TimeProvider clock;
    private long version;
    private long savedVersion;

    /// <summary>Opens the store kept in <paramref name="filePath"/>, reading it now. A missing file is an empty store.</summary>
    /// <param name="filePath">The JSON file; its directory is created on the first save.</param>
    /// <param name="timeProvider">The clock that names a set-aside file; the system clock when null.</param>
    public PreferenceStore(string filePath, TimeProvider? timeProvider = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = Path.GetFullPath(filePath);
        clock = timeProvider ?? TimeProvider.System;
        Load();
    }

    /// <summary>The file this store reads and writes.</summary>
    public string FilePath { get; }

    /// <summary>Where an unreadable file found at open was moved, or null when none was.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>True when there are changes that <see cref="Save"/> has not written yet.</summary>
    public bool IsDirty
    {
        get
        {
            lock (gate)
            {
                return version != savedVersion;
            }
        }
    }

    /// <summary>Runs after the temporary file is complete on disk and before it replaces the file (tests interrupt saves here).</summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <summary>Opens the store at <c>UserDirectories.ConfigDir/prefs.json</c>.</summary>
    public static PreferenceStore OpenDefault() => new(Path.Combine(UserDirectories.ConfigDir, DefaultFileName));

    /// <summary>The text stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or not a text.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.TryGetValue(key, out var entry) && entry.Kind == Kind.String ? entry.Text! : defaultValue;
        }
    }

    /// <summary>The integer stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or not an integer.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.TryGetValue(key, out var entry) && entry.Kind == Kind.Int ? entry.Int : defaultValue;
        }
    }

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or not a float.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.TryGetValue(key, out var entry) && entry.Kind == Kind.Float ? entry.Float : defaultValue;
        }
    }

    /// <summary>Stores a text (null stores the empty text), replacing any value of any type under the key.</summary>
    public void SetString(string key, string value) => Put(key, new Entry(Kind.String, value ?? string.Empty, 0, 0f));

    /// <summary>Stores an integer, replacing any value of any type under the key.</summary>
    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, null, value, 0f));

    /// <summary>Stores a float, replacing any value of any type under the key.</summary>
    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, null, 0, value));

    /// <summary>True when a value of any type is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.ContainsKey(key);
        }
    }

    /// <summary>Removes the value under <paramref name="key"/>, if any.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.Remove(key))
            {
                version++;
            }
        }
    }

    /// <summary>Removes every value.</summary>
    public void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count > 0)
            {
                values.Clear();
                version++;
            }
        }
    }

    /// <summary>
    /// Writes the changes to the file atomically. Does nothing when nothing changed. A failure is logged with the
    /// "[Prefs]" tag, leaves the previous file as it was, keeps the changes pending for the next save and returns false.
    /// </summary>
    public bool Save()
    {
        lock (saveGate)
        {
            byte[] bytes;
            long snapshot;
            lock (gate)
            {
                if (version == savedVersion)
                {
                    return true;
                }
                snapshot = version;
                bytes = Serialize(values);
            }

            try
            {
                WriteAtomically(bytes);
            }
            catch (Exception e)
            {
                Log.Error($"[Prefs] could not save {FilePath}: {e.GetType().Name}: {e.Message}");
                return false;
            }

            lock (gate)
            {
                savedVersion = snapshot;
            }
            return true;
        }
    }

    private void Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old.SameAs(entry))
            {
                return;
            }
            values[key] = entry;
            version++;
        }
    }

    private void WriteAtomically(byte[] bytes)
    {
        var directory = Path.GetDirectoryName(FilePath)!;
        UserDirectories.EnsureDirectory(directory);

        // A unique name: a second process saving the same file, or a leftover of a killed run, never collides.
        var temp = FilePath + TempMarker + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8];
        try
        {
            var options = new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                Share = FileShare.None,
            };
            if (!OperatingSystem.IsWindows())
            {
                // Set at creation, so the tokens inside are never readable by others, not even briefly.
                options.UnixCreateMode = OwnerReadWrite;
            }
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(temp);
            File.Move(temp, FilePath, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private void Load()
    {
        RemoveLeftoverTempFiles();

        byte[] bytes;
        try
        {
            var info = new FileInfo(FilePath);
            if (!info.Exists)
            {
                return;
            }
            if (info.Length > MaxFileBytes)
            {
                SetAside($"larger than {MaxFileBytes} bytes");
                return;
            }
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"unreadable ({e.GetType().Name}: {e.Message})");
            return;
        }

        var loaded = new Dictionary<string, Entry>(StringComparer.Ordinal);
        if (!TryParse(bytes, loaded, out var reason))
        {
            SetAside(reason);
            return;
        }
        foreach (var pair in loaded)
        {
            values[pair.Key] = pair.Value;
        }
    }

    private void RemoveLeftoverTempFiles()
    {
        var directory = Path.GetDirectoryName(FilePath)!;
        try
        {
            if (!Directory.Exists(directory))
            {
                return;
            }
            foreach (var leftover in Directory.EnumerateFiles(directory, Path.GetFileName(FilePath) + TempMarker + "*"))
            {
                // What a save interrupted before its rename left behind; the file itself is still the last good one.
                if (TryDelete(leftover))
                {
                    Log.Info($"[Prefs] removed {Path.GetFileName(leftover)}, left by an interrupted save");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Prefs] could not look for leftover temporary files in {directory}: {e.Message}");
        }
    }

    private void SetAside(string reason)
    {
        var stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var aside = FilePath + CorruptMarker + stamp;
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
        {
            aside = FilePath + CorruptMarker + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        try
        {
            File.Move(FilePath, aside, overwrite: false);
            SetAsidePath = aside;
            Log.Warning($"[Prefs] {FilePath} is {reason}; kept it as {Path.GetFileName(aside)} and started from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Prefs] {FilePath} is {reason} and could not be set aside ({e.Message}); started from defaults");
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static byte[] Serialize(Dictionary<string, Entry> source)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);
            writer.WriteStartObject("values");
            var keys = source.Keys.ToArray();
            Array.Sort(keys, StringComparer.Ordinal);
            foreach (var key in keys)
            {
                var entry = source[key];
                writer.WriteStartObject(key);
                switch (entry.Kind)
                {
                    case Kind.String:
                        writer.WriteString("type", "string");
                        writer.WriteString("value", entry.Text);
                        break;
                    case Kind.Int:
                        writer.WriteString("type", "int");
                        writer.WriteNumber("value", entry.Int);
                        break;
                    default:
                        // As text: JSON numbers have no NaN or infinities, and "R" round-trips every float exactly.
                        writer.WriteString("type", "float");
                        writer.WriteString("value", entry.Float.ToString("R", CultureInfo.InvariantCulture));
                        break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static bool TryParse(byte[] bytes, Dictionary<string, Entry> into, out string reason)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                reason = "not a JSON object";
                return false;
            }
            if (!root.TryGetProperty("version", out var formatVersion) || formatVersion.ValueKind != JsonValueKind.Number
                || !formatVersion.TryGetInt32(out var number) || number != FormatVersion)
            {
                reason = "of an unknown format version";
                return false;
            }
            if (!root.TryGetProperty("values", out var entries) || entries.ValueKind != JsonValueKind.Object)
            {
                reason = "missing its \"values\" object";
                return false;
            }
            foreach (var property in entries.EnumerateObject())
            {
                if (!TryReadEntry(property.Value, out var entry))
                {
                    reason = $"holding a malformed entry for key \"{property.Name}\"";
                    return false;
                }
                into[property.Name] = entry;
            }
            reason = string.Empty;
            return true;
        }
        catch (JsonException e)
        {
            // Position only: the parser's own message quotes the offending text, which may be part of a token.
            reason = $"not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1})";
            return false;
        }
    }

    private static bool TryReadEntry(JsonElement element, out Entry entry)
    {
        entry = default;
        if (element.ValueKind != JsonValueKind.Object
            || !element.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String
            || !element.TryGetProperty("value", out var value))
        {
            return false;
        }
        switch (type.GetString())
        {
            case "string" when value.ValueKind == JsonValueKind.String:
                entry = new Entry(Kind.String, value.GetString()!, 0, 0f);
                return true;
            case "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i):
                entry = new Entry(Kind.Int, null, i, 0f);
                return true;
            case "float" when value.ValueKind is JsonValueKind.String or JsonValueKind.Number:
                var text = value.ValueKind == JsonValueKind.String ? value.GetString()! : value.GetRawText();
                if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
                {
                    entry = new Entry(Kind.Float, null, 0, f);
                    return true;
                }
                return false;
            default:
                return false;
        }
    }

    private enum Kind
    {
        String,
        Int,
        Float,
    }

    private readonly record struct Entry(Kind Kind, string? Text, int Int, float Float)
    {
        // Bitwise for floats, so that -0 replaces 0 and NaN equals itself.
        public bool SameAs(Entry other) =>
            Kind == other.Kind && Text == other.Text && Int == other.Int
            && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float);
    }
}
