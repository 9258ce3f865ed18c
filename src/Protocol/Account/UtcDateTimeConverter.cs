using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Protocol.Account;

/// <summary>
/// Date-times on the wire: ISO 8601 in UTC ("o", ending in Z). A value without a zone is read as UTC, never as local
/// time; null or an empty text reads as <see cref="DateTime.MinValue"/>.
/// </summary>
public sealed class UtcDateTimeConverter : JsonConverter<DateTime>
{
    /// <summary>Formats a date-time as it travels.</summary>
    public static string Format(DateTime value) => ToUtc(value).ToString("o", CultureInfo.InvariantCulture);

    /// <summary>Parses a wire date-time; false for text that is no date.</summary>
    public static bool TryParse(string? text, out DateTime value)
    {
        if (string.IsNullOrEmpty(text))
        {
            value = DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);
            return true;
        }

        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out value);
    }

    /// <inheritdoc />
    public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);
        }

        if (reader.TokenType != JsonTokenType.String)
        {
            throw new JsonException("a date-time must be a JSON string");
        }

        return TryParse(reader.GetString(), out var value) ? value : throw new JsonException("not a date-time: " + reader.GetString());
    }

    /// <inheritdoc />
    public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options) =>
        writer.WriteStringValue(Format(value));

    private static DateTime ToUtc(DateTime value) => value.Kind switch
    {
        DateTimeKind.Utc => value,
        DateTimeKind.Local => value.ToUniversalTime(),
        _ => DateTime.SpecifyKind(value, DateTimeKind.Utc),
    };
}
