using System.Text.Json;
using System.Text.Json.Nodes;

namespace Protocol.World;

/// <summary>
/// The JSON text envelopes of the world socket, written compact: "enter" {"type","ticket"} and "request"
/// {"type","id","name","input"} from the client, "response" {"type","id","output"} from the server.
/// </summary>
public sealed class WorldEnvelope
{
    public const string EnterType = "enter";
    public const string RequestType = "request";
    public const string ResponseType = "response";

    private static readonly JsonWriterOptions Compact = new() { Indented = false };
    // A member given twice has no one meaning: such text is refused as a parse failure rather than read either way.
    private static readonly JsonDocumentOptions ParseOptions = new() { MaxDepth = 64, AllowDuplicateProperties = false };

    private WorldEnvelope(string type)
    {
        Type = type;
    }

    /// <summary>The "type" member.</summary>
    public string Type { get; }

    /// <summary>"ticket" of an enter envelope.</summary>
    public string? Ticket { get; private init; }

    /// <summary>"id" of a request or response, when it is a string.</summary>
    public string? Id { get; private init; }

    /// <summary>"name" of a request.</summary>
    public string? Name { get; private init; }

    /// <summary>"input" of a request.</summary>
    public JsonNode? Input { get; private init; }

    /// <summary>"output" of a response (null when absent or null).</summary>
    public JsonNode? Output { get; private init; }

    /// <summary>{"type":"enter","ticket":ticket}.</summary>
    public static string Enter(string ticket) => Write(w =>
    {
        w.WriteString("type", EnterType);
        w.WriteString("ticket", ticket);
    });

    /// <summary>{"type":"request","id":id,"name":name,"input":input}.</summary>
    public static string Request(string id, string name, JsonNode? input) => Write(w =>
    {
        w.WriteString("type", RequestType);
        w.WriteString("id", id);
        w.WriteString("name", name);
        w.WritePropertyName("input");
        WriteNode(w, input ?? new JsonObject());
    });

    /// <summary>{"type":"response","id":id,"output":output}.</summary>
    public static string Response(string id, JsonNode? output) => Write(w =>
    {
        w.WriteString("type", ResponseType);
        w.WriteString("id", id);
        w.WritePropertyName("output");
        WriteNode(w, output);
    });

    /// <summary>
    /// Reads an envelope: any JSON object with a string "type". Returns false for text that is not such an object.
    /// Throws nothing.
    /// </summary>
    public static bool TryParse(string? text, out WorldEnvelope? envelope, out string? error)
    {
        envelope = null;
        error = null;
        if (string.IsNullOrEmpty(text))
        {
            error = "empty text";
            return false;
        }

        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: ParseOptions);
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }

        if (root is not JsonObject obj || !TryString(obj, "type", out var type))
        {
            error = "not an object with a string \"type\"";
            return false;
        }

        envelope = new WorldEnvelope(type)
        {
            Id = TryString(obj, "id", out var id) ? id : null,
            Name = TryString(obj, "name", out var name) ? name : null,
            Ticket = TryString(obj, "ticket", out var ticket) ? ticket : null,
            Input = obj["input"]?.DeepClone(),
            Output = obj["output"]?.DeepClone(),
        };
        return true;
    }

    private static bool TryString(JsonObject obj, string member, out string value)
    {
        value = string.Empty;
        if (obj[member] is JsonValue v && v.GetValueKind() == JsonValueKind.String)
        {
            value = v.GetValue<string>();
            return true;
        }

        return false;
    }

    private static void WriteNode(Utf8JsonWriter w, JsonNode? node)
    {
        if (node is null)
        {
            w.WriteNullValue();
        }
        else
        {
            node.WriteTo(w);
        }
    }

    private static string Write(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, Compact))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }
}
