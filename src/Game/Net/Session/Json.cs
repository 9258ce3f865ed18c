using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game.Net.Session;

/// <summary>Reads of server JSON that never throw on a member of the wrong kind.</summary>
public static class Json
{
    /// <summary>Options for parsing messages: depth capped, comments refused.</summary>
    public static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = 64 };

    /// <summary>The text of a JSON string; a number or boolean as its JSON text; null for anything else.</summary>
    public static string? Text(JsonNode? node)
    {
        if (node is not JsonValue value)
        {
            return null;
        }
        return value.GetValueKind() switch
        {
            JsonValueKind.String => value.GetValue<string>(),
            JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => value.ToJsonString(),
            _ => null,
        };
    }

    /// <summary>The member as an object, or null.</summary>
    public static JsonObject? Object(JsonNode? node, string member) => (node as JsonObject)?[member] as JsonObject;

    /// <summary>Parses UTF-8 JSON; null when it is not JSON.</summary>
    public static JsonNode? TryParse(ReadOnlySpan<byte> utf8)
    {
        if (utf8.IsEmpty)
        {
            return null;
        }
        try
        {
            var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = DocumentOptions.MaxDepth });
            return JsonNode.Parse(ref reader);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
