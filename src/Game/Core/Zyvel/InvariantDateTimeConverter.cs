using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zyvel.Core;

/// <summary>
/// Dates as JSON strings in the invariant culture. Written in the round-trip form so that the date's kind
/// survives; read keeping the kind the text gives, so "…Z" stays UTC instead of turning into local time.
/// A JSON null or an empty text reads as <see cref="DateTime.MinValue"/>.
/// </summary>
public sealed class InvariantDateTimeConverter : JsonConverter<DateTime>
{
    public override bool HandleNull => true;

    public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var text = reader.TokenType switch
        {
            JsonTokenType.Null => null,
            JsonTokenType.String => reader.GetString(),
            JsonTokenType.Number or JsonTokenType.True or JsonTokenType.False =>
                System.Text.Encoding.UTF8.GetString(reader.ValueSpan),
            _ => throw new JsonException("Expected a date, found " + reader.TokenType),
        };
        if (string.IsNullOrEmpty(text))
        {
            return DateTime.MinValue;
        }
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var date))
        {
            return date;
        }
        throw new JsonException("Not a date: '" + text + "'");
    }

    public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.ToString("O", CultureInfo.InvariantCulture));
}
