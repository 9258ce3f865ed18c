using System.Text.Json;

namespace Protocol.Account;

/// <summary>
/// The "data" of a "respond" message, read in place: the spans point into the message bytes and live as long as they do.
/// </summary>
public ref struct RespondView
{
    /// <summary>The request id as UTF-8 (unescaped).</summary>
    public ReadOnlySpan<byte> Id;

    /// <summary>"hasError".</summary>
    public bool HasError;

    /// <summary>"ms": the server's handling time.</summary>
    public int Ms;

    /// <summary>The raw JSON of "result"; empty when the member is missing.</summary>
    public ReadOnlySpan<byte> Result;

    /// <summary>Reads the "data" object of a "respond". False when it is no object or has no text "id"; never throws.</summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out RespondView view)
    {
        view = default;
        byte[]? unescaped = null;
        try
        {
            var reader = new Utf8JsonReader(data, new JsonReaderOptions { MaxDepth = 64 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return false;
            }

            var haveId = false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (reader.ValueTextEquals("id"u8))
                {
                    reader.Read();
                    if (reader.TokenType != JsonTokenType.String)
                    {
                        return false;
                    }

                    if (reader.ValueIsEscaped)
                    {
                        // Rare: ids are plain text, but an escaped one must still match.
                        unescaped = new byte[reader.ValueSpan.Length];
                        var n = reader.CopyString(unescaped);
                        view.Id = unescaped.AsSpan(0, n);
                    }
                    else
                    {
                        view.Id = reader.ValueSpan;
                    }

                    haveId = true;
                }
                else if (reader.ValueTextEquals("hasError"u8))
                {
                    reader.Read();
                    view.HasError = reader.TokenType == JsonTokenType.True;
                }
                else if (reader.ValueTextEquals("ms"u8))
                {
                    reader.Read();
                    if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var ms))
                    {
                        view.Ms = ms;
                    }
                }
                else if (reader.ValueTextEquals("result"u8))
                {
                    reader.Read();
                    var start = (int)reader.TokenStartIndex;
                    reader.Skip();
                    view.Result = data[start..(int)reader.BytesConsumed];
                }
                else
                {
                    reader.Read();
                    reader.Skip();
                }
            }

            return haveId && reader.TokenType == JsonTokenType.EndObject;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // The reader throws InvalidOperationException for text it cannot decode (a lone surrogate
            // escape); that is a malformed message like any other.
            view = default;
            return false;
        }
    }
}
