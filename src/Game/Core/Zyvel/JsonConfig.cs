using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zyvel.Core;

/// <summary>The shared JSON serializer settings of the client. Safe from any thread.</summary>
public static class JsonConfig
{
    private static Func<JsonSerializerOptions>? defaultSettings;
    private static JsonSerializerOptions? shared;

    /// <summary>The factory that <see cref="Initialize"/> installed, or null before it ran.</summary>
    public static Func<JsonSerializerOptions>? DefaultSettings => defaultSettings;

    /// <summary>
    /// One read-only instance made by the factory, for hot paths: reusing one options object keeps the
    /// serializer's per-type metadata instead of rebuilding it per call.
    /// </summary>
    public static JsonSerializerOptions Shared
    {
        get
        {
            var options = shared;
            if (options is null)
            {
                options = CreateSettings();
                options.MakeReadOnly(populateMissingResolver: true);
                options = Interlocked.CompareExchange(ref shared, options, null) ?? options;
            }
            return options;
        }
    }

    /// <summary>Installs the factory that makes new settings each time, with the date-time converter added.</summary>
    public static void Initialize()
    {
        defaultSettings = NewSettings;
        shared = null;
    }

    /// <summary>New settings from the installed factory (the same defaults when <see cref="Initialize"/> has not run).</summary>
    public static JsonSerializerOptions CreateSettings() => (defaultSettings ?? NewSettings)();

    private static JsonSerializerOptions NewSettings()
    {
        var options = new JsonSerializerOptions
        {
            // Server JSON differs from member names only in letter case in places ("hourToGemRatio").
            PropertyNameCaseInsensitive = true,
            IncludeFields = true,
            NumberHandling = JsonNumberHandling.AllowReadingFromString,
        };
        options.Converters.Add(new InvariantDateTimeConverter());
        return options;
    }
}
