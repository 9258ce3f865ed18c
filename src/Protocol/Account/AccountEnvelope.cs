using System.Text.Json;

namespace Protocol.Account;

/// <summary>
/// The outer shape of an account message, read in one pass without building a document:
/// its "type" and where its "data" value lies in the message bytes.
/// </summary>
public readonly struct AccountEnvelope
{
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
        if (reader.ValueTextEquals("respond"u8))
        {
            return AccountMessageKind.Respond;
        }

        if (reader.ValueTextEquals("main"u8))
        {
            return AccountMessageKind.Main;
        }

        if (reader.ValueTextEquals("request"u8))
        {
            return AccountMessageKind.Request;
        }

        if (reader.ValueTextEquals("connect"u8))
        {
            return AccountMessageKind.Connect;
        }

        if (reader.ValueTextEquals("join-to-session"u8))
        {
            return AccountMessageKind.JoinToSession;
        }

        if (reader.ValueTextEquals("server-exception"u8))
        {
            return AccountMessageKind.ServerException;
        }

        if (reader.ValueTextEquals("live-object.data"u8))
        {
            return AccountMessageKind.LiveObjectData;
        }

        if (reader.ValueTextEquals("chat-session"u8))
        {
            return AccountMessageKind.ChatSession;
        }

        return reader.ValueTextEquals("account"u8) ? AccountMessageKind.Account : AccountMessageKind.Other;
    }
}
