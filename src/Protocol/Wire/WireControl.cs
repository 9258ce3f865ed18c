using System.Buffers;
using System.Text.Json;

namespace Protocol.Wire;

/// <summary>
/// Builds and reads control frames: byte 0 = 4, then compact UTF-8 JSON.
/// Hello: {"kind":"hello","size":262144,"seed":"&lt;base64 of 12 bytes&gt;","opts":N}; ack: {"kind":"ack","size":262144,"small":false}.
/// </summary>
public static class WireControl
{
    /// <summary>Largest control frame read; anything longer is not a control message of this version.</summary>
    public const int MaxControlLength = 512;

    /// <summary>The hello frame a server sends first.</summary>
    public static byte[] BuildHello(WireKeys keys, WireOptions connectionOptions, int size = WireConstants.MaxMessageSize)
    {
        Span<byte> seed = stackalloc byte[WireKeys.ByteLength];
        keys.Write(seed);
        var writer = new ArrayBufferWriter<byte>(128);
        writer.GetSpan(1)[0] = (byte)WireFrameKind.Control;
        writer.Advance(1);
        using (var json = new Utf8JsonWriter(writer))
        {
            json.WriteStartObject();
            json.WriteString("kind", "hello");
            json.WriteNumber("size", size);
            json.WriteBase64String("seed", seed);
            json.WriteNumber("opts", (int)(connectionOptions & WireOptions.ConnectionOptions));
            json.WriteEndObject();
        }

        return writer.WrittenSpan.ToArray();
    }

    /// <summary>The ack frame a client sends when it has read the hello.</summary>
    public static byte[] BuildAck(int size = WireConstants.MaxMessageSize, bool smallPackets = false)
    {
        var writer = new ArrayBufferWriter<byte>(64);
        writer.GetSpan(1)[0] = (byte)WireFrameKind.Control;
        writer.Advance(1);
        using (var json = new Utf8JsonWriter(writer))
        {
            json.WriteStartObject();
            json.WriteString("kind", "ack");
            json.WriteNumber("size", size);
            json.WriteBoolean("small", smallPackets);
            json.WriteEndObject();
        }

        return writer.WrittenSpan.ToArray();
    }

    /// <summary>Reads the JSON of a control frame (the bytes after the kind byte). Never throws.</summary>
    public static bool TryParse(ReadOnlySpan<byte> json, out WireControlMessage message)
    {
        message = default;
        if (json.Length == 0 || json.Length > MaxControlLength)
        {
            return false;
        }

        string? kind = null;
        var size = -1;
        var opts = 0;
        var haveSeed = false;
        var small = false;
        Span<byte> seed = stackalloc byte[WireKeys.ByteLength];
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = 4 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return false;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (reader.ValueTextEquals("kind"u8))
                {
                    reader.Read();
                    kind = reader.TokenType != JsonTokenType.String ? null
                        : reader.ValueTextEquals("hello"u8) ? "hello"
                        : reader.ValueTextEquals("ack"u8) ? "ack"
                        : null;
                }
                else if (reader.ValueTextEquals("size"u8))
                {
                    reader.Read();
                    if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out size))
                    {
                        return false;
                    }
                }
                else if (reader.ValueTextEquals("seed"u8))
                {
                    reader.Read();
                    if (reader.TokenType != JsonTokenType.String || reader.ValueSpan.Length > 64)
                    {
                        return false;
                    }

                    var bytes = reader.GetBytesFromBase64();
                    if (bytes.Length != WireKeys.ByteLength)
                    {
                        return false;
                    }

                    bytes.CopyTo(seed);
                    haveSeed = true;
                }
                else if (reader.ValueTextEquals("small"u8))
                {
                    reader.Read();
                    small = reader.TokenType == JsonTokenType.True;
                }
                else if (reader.ValueTextEquals("opts"u8))
                {
                    reader.Read();
                    if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out opts))
                    {
                        return false;
                    }
                }
                else
                {
                    // Later versions may add fields; skip them.
                    reader.Read();
                    reader.Skip();
                }
            }

            if (reader.TokenType != JsonTokenType.EndObject || size <= 0)
            {
                return false;
            }
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            return false;
        }

        switch (kind)
        {
            case "hello" when haveSeed && (opts & ~(int)WireOptions.ConnectionOptions) == 0:
                message = new WireControlMessage(WireControlKind.Hello, size, WireKeys.Read(seed), (WireOptions)opts);
                return true;
            case "ack":
                message = new WireControlMessage(WireControlKind.Ack, size, default, WireOptions.None, small);
                return true;
            default:
                return false;
        }
    }
}
