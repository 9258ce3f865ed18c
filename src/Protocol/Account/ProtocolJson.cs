using System.Text.Json;

namespace Protocol.Account;

/// <summary>The serializer settings both ends use for account messages and reply records.</summary>
public static class ProtocolJson
{
    /// <summary>Compact output, explicit member names, UTC ISO 8601 date-times; time spans in the "c" form ("1.02:03:04").</summary>
    public static JsonSerializerOptions Options { get; } = Create();

    private static JsonSerializerOptions Create()
    {
        var options = new JsonSerializerOptions(JsonSerializerDefaults.General)
        {
            WriteIndented = false,
            MaxDepth = 64,
        };
        options.Converters.Add(new UtcDateTimeConverter());
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
