/*
 * Turns each kind of account message into one JSON object with a top-level "type" and a "data"
 * member. The public methods share one buffer and one JSON writer, and run the same path: Begin
 * clears both and writes the type, the method writes "data", and End closes the object and returns
 * a view of the buffer. Main and ConnectionInfo go through MainWith, since they differ only in the
 * name of the inner member. Records are serialised with ProtocolJson.Options, so dates and member
 * names come out alike in all messages.
 */
using System.Buffers;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Protocol.Account;

/// <summary>
/// Writes account messages as compact UTF-8 JSON into a reused buffer. Each call returns the message bytes, valid
/// until the next call on the same writer. One writer per connection, one thread at a time.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "The JSON writer writes into the writer's own managed buffer and holds nothing to free; it is reset, not disposed, between messages.")]
public sealed class AccountMessageWriter
{
    /// <summary>
    /// 1024 bytes is only the starting capacity; the buffer grows for a longer message and keeps
    /// the larger size for later ones.
    /// </summary>
    private readonly ArrayBufferWriter<byte> buffer = new(1024);
    private readonly Utf8JsonWriter json;

    /// <summary>Makes a writer.</summary>
    public AccountMessageWriter()
    {
        // With validation on, a wrongly nested write, such as a property name with no value after
        // it, throws instead of yielding broken JSON.
        json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false, SkipValidation = false });
    }

    /// <summary>{"type":"request","data":{"id":..,"name":..,"args":[..]}}; each argument serialised by its run-time type.</summary>
    public ReadOnlyMemory<byte> Request(string id, string name, ReadOnlySpan<object?> args)
    {
        Begin(AccountMessageTypes.Request);
        json.WriteStartObject("data");
        json.WriteString("id", id);
        json.WriteString("name", name);
        json.WriteStartArray("args");
        // The arguments "a", null and 3 give "args":["a",null,3]; an empty span gives [].
        foreach (var arg in args)
        {
            WriteValue(arg);
        }

        json.WriteEndArray();
        json.WriteEndObject();
        return End();
    }

    /// <summary>{"type":"connect","data":body}.</summary>
    public ReadOnlyMemory<byte> Connect(ConnectBody body)
    {
        Begin(AccountMessageTypes.Connect);
        json.WritePropertyName("data");
        // Null members are written too, so a registration carries "auth":null rather than lacking
        // the key.
        JsonSerializer.Serialize(json, body, ProtocolJson.Options);
        return End();
    }

    /// <summary>{"type":"respond","data":{"id","hasError","ms","result"}}.</summary>
    public ReadOnlyMemory<byte> Respond(string id, bool hasError, int ms, JsonNode? result)
    {
        Begin(AccountMessageTypes.Respond);
        json.WriteStartObject("data");
        json.WriteString("id", id);
        json.WriteBoolean("hasError", hasError);
        json.WriteNumber("ms", ms);
        json.WritePropertyName("result");
        WriteNode(result);
        // Closes "data" only; End closes the outer object.
        json.WriteEndObject();
        return End();
    }

    /// <summary>{"type":"main","data":{"type":mainType,"data":data}}.</summary>
    public ReadOnlyMemory<byte> Main(string mainType, JsonNode? data) => MainWith(mainType, "data", data);

    /// <summary>{"type":"main","data":{"type":"connection-info","info":{...}}}.</summary>
    public ReadOnlyMemory<byte> ConnectionInfo(SessionInfo info) =>
        MainWith(MainMessageTypes.ConnectionInfo, "info", JsonSerializer.SerializeToNode(info, ProtocolJson.Options));

    /// <summary>{"type":"join-to-session","data":{"info":{...}}}.</summary>
    public ReadOnlyMemory<byte> JoinToSession(SessionInfo info)
    {
        Begin(AccountMessageTypes.JoinToSession);
        json.WriteStartObject("data");
        json.WritePropertyName("info");
        JsonSerializer.Serialize(json, info, ProtocolJson.Options);
        json.WriteEndObject();
        return End();
    }

    /// <summary>{"type":"server-exception","data":{"hints":[{"name","value"}...]}}.</summary>
    public ReadOnlyMemory<byte> ServerException(ReadOnlySpan<ServerHint> hints)
    {
        Begin(AccountMessageTypes.ServerException);
        json.WriteStartObject("data");
        json.WriteStartArray("hints");
        foreach (var hint in hints)
        {
            JsonSerializer.Serialize(json, hint, ProtocolJson.Options);
        }

        json.WriteEndArray();
        json.WriteEndObject();
        return End();
    }

    /// <summary>{"type":type,"data":data}: any other message.</summary>
    public ReadOnlyMemory<byte> Envelope(string type, JsonNode? data)
    {
        Begin(type);
        json.WritePropertyName("data");
        WriteNode(data);
        return End();
    }

    /// <summary>
    /// The member name is a parameter because the payload's key depends on the inner type.
    /// MainWith("emit", "data", null) gives {"type":"main","data":{"type":"emit","data":null}}.
    /// </summary>
    private ReadOnlyMemory<byte> MainWith(string mainType, string member, JsonNode? value)
    {
        Begin(AccountMessageTypes.Main);
        json.WriteStartObject("data");
        json.WriteString("type", mainType);
        json.WritePropertyName(member);
        WriteNode(value);
        json.WriteEndObject();
        return End();
    }

    /// <summary>
    /// Leaves the outer object open, so each call must be paired with End.
    /// </summary>
    private void Begin(string type)
    {
        buffer.ResetWrittenCount();
        // Resetting also drops the nesting state and pending bytes of a message that an exception
        // cut short, so the next one starts clean.
        json.Reset(buffer);
        json.WriteStartObject();
        json.WriteString("type", type);
    }

    private ReadOnlyMemory<byte> End()
    {
        json.WriteEndObject();
        // The writer holds bytes back until flushed; without this, WrittenMemory would miss the
        // end of the message.
        json.Flush();
        // A view of the buffer, not a copy: a caller that keeps the bytes past the next message
        // must copy them.
        return buffer.WrittenMemory;
    }

    private void WriteNode(JsonNode? node)
    {
        // A null reference is how JsonNode represents JSON null, and the property name already
        // written needs a value.
        if (node is null)
        {
            json.WriteNullValue();
        }
        else
        {
            node.WriteTo(json, ProtocolJson.Options);
        }
    }

    /// <summary>
    /// Common types are written directly; the rest fall through to the serializer.
    /// </summary>
    private void WriteValue(object? value)
    {
        switch (value)
        {
            case null:
                json.WriteNullValue();
                break;
            case string s:
                json.WriteStringValue(s);
                break;
            case bool b:
                json.WriteBooleanValue(b);
                break;
            case int i:
                json.WriteNumberValue(i);
                break;
            case long l:
                json.WriteNumberValue(l);
                break;
            case double d:
                // NaN and the infinities have no JSON number form, so they throw here, as they do
                // for float.
                json.WriteNumberValue(d);
                break;
            // Kept apart from double so that 0.1f is written as 0.1, not as its widened digits.
            case float f:
                json.WriteNumberValue(f);
                break;
            case JsonNode n:
                n.WriteTo(json, ProtocolJson.Options);
                break;
            case JsonElement e:
                e.WriteTo(json);
                break;
            default:
                // Null was handled above, so GetType has an object to work on. A DateTime lands
                // here and goes through the converter in the shared options.
                JsonSerializer.Serialize(json, value, value.GetType(), ProtocolJson.Options);
                break;
        }
    }
}
