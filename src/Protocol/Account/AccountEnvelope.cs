using System.Text;
using System.Text.Json;

namespace Protocol.Account;

/// <summary>
/// The outer shape of an account message, read in one pass without building a document:
/// its "type" and where its "data" value lies in the message bytes.
/// </summary>
public readonly struct AccountEnvelope
{
    // Most frequent first: a client sees "respond" and "main" far more often than the rest.
    private static readonly (byte[] Name, AccountMessageKind Kind)[] Kinds =
    [
        (Encoding.UTF8.GetBytes(AccountMessageTypes.Respond), AccountMessageKind.Respond),
        (Encoding.UTF8.GetBytes(AccountMessageTypes.Main), AccountMessageKind.Main),
        (Encoding.UTF8.GetBytes(AccountMessageTypes.Request), AccountMessageKind.Request),
        (Encoding.UTF8.GetBytes(AccountMessageTypes.Connect), AccountMessageKind.Connect),
        (Encoding.UTF8.GetBytes(AccountMessageTypes.JoinToSession), AccountMessageKind.JoinToSession),
        (Encoding.UTF8.GetBytes(AccountMessageTypes.ServerException), AccountMessageKind.ServerException),
        (Encoding.UTF8.GetBytes(AccountMessageTypes.LiveObjectData), AccountMessageKind.LiveObjectData),
        (Encoding.UTF8.GetBytes(AccountMessageTypes.ChatSession), AccountMessageKind.ChatSession),
        (Encoding.UTF8.GetBytes(AccountMessageTypes.Account), AccountMessageKind.Account),
    ];

    private AccountEnvelope(AccountMessageKind kind, int dataStart, int dataLength)
    {
        Kind = kind;
        DataStart = dataStart;
        DataLength = dataLength;
    }

    /// <summary>The message's type.</summary>
    public AccountMessageKind Kind { get; }

    /// <summary>Offset of the "data" value in the message; -1 when there is none.</summary>
    public int DataStart { get; }

    /// <summary>Length of the "data" value in bytes; 0 when there is none.</summary>
    public int DataLength { get; }

    /// <summary>The "data" value's bytes within <paramref name="message"/>.</summary>
    public ReadOnlySpan<byte> Data(ReadOnlySpan<byte> message) => DataStart < 0 ? default : message.Slice(DataStart, DataLength);

    /// <summary>Reads "type" and the place of "data". False when the message is not one JSON object; never throws.</summary>
    public static bool TryRead(ReadOnlySpan<byte> message, out AccountEnvelope envelope)
    {
        envelope = default;
        var kind = AccountMessageKind.Other;
        int dataStart = -1, dataLength = 0;
        try
        {
            var reader = new Utf8JsonReader(message, new JsonReaderOptions { MaxDepth = 64 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return false;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (reader.ValueTextEquals("type"u8))
                {
                    reader.Read();
                    kind = reader.TokenType == JsonTokenType.String ? KindOf(ref reader) : AccountMessageKind.Other;
                    reader.Skip();
                }
                else if (reader.ValueTextEquals("data"u8))
                {
                    reader.Read();
                    dataStart = (int)reader.TokenStartIndex;
                    reader.Skip();
                    dataLength = (int)reader.BytesConsumed - dataStart;
                }
                else
                {
                    reader.Read();
                    reader.Skip();
                }
            }

            if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
            {
                return false;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // The reader throws InvalidOperationException for text it cannot decode (a lone surrogate
            // escape); that is a malformed message like any other.
            return false;
        }

        envelope = new AccountEnvelope(kind, dataStart, dataLength);
        return true;
    }

    private static AccountMessageKind KindOf(ref Utf8JsonReader reader)
    {
        foreach (var (name, kind) in Kinds)
        {
            if (reader.ValueTextEquals(name))
            {
                return kind;
            }
        }

        return AccountMessageKind.Other;
    }
}
