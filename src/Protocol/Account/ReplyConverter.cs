using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Protocol.Account;

/// <summary>
/// Turns the raw JSON of a reply's "result" into a value: a missing member or null gives the type's default; an object
/// or array is deserialised with <see cref="ProtocolJson.Options"/>; a plain value is converted with the invariant
/// culture (the number 3 gives the int 3 and the bool true; the text "3" gives the int 3), an enumeration by member name or
/// number. A value that cannot be converted is a failure with a message, never a silent default.
/// </summary>
public static class ReplyConverter
{
    /// <summary>Converts <paramref name="json"/> (empty = the member was missing). Never throws.</summary>
    public static bool TryConvert<T>(ReadOnlySpan<byte> json, out T? value, out string? error)
    {
        value = default;
        error = null;
        if (json.IsEmpty)
        {
            return true;
        }

        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = 64 });
            if (!reader.Read())
            {
                error = "empty result";
                return false;
            }

            switch (reader.TokenType)
            {
                case JsonTokenType.Null:
                    return true;
                case JsonTokenType.StartObject:
                case JsonTokenType.StartArray:
                    value = JsonSerializer.Deserialize<T>(json, ProtocolJson.Options);
                    return true;
                case JsonTokenType.True:
                case JsonTokenType.False:
                    return TryFromBool(reader.TokenType == JsonTokenType.True, out value, out error);
                case JsonTokenType.Number:
                    return TryFromNumber(ref reader, out value, out error);
                case JsonTokenType.String:
                    return TryFromString(reader.GetString() ?? string.Empty, out value, out error);
                default:
                    error = "unexpected JSON token " + reader.TokenType;
                    return false;
            }
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidCastException or OverflowException or NotSupportedException or ArgumentException)
        {
            value = default;
            error = ex.Message;
            return false;
        }
    }

    private static bool TryFromBool<T>(bool flag, out T? value, out string? error)
    {
        error = null;
        if (typeof(T) == typeof(bool))
        {
            value = (T)(object)flag;
            return true;
        }

        return TryChange(flag, out value, out error);
    }

    private static bool TryFromNumber<T>(ref Utf8JsonReader reader, out T? value, out string? error)
    {
        error = null;
        value = default;

        // Direct paths for the common targets keep the reply path free of boxing.
        if (typeof(T) == typeof(int) && reader.TryGetInt32(out var i))
        {
            value = (T)(object)i;
            return true;
        }

        if (typeof(T) == typeof(long) && reader.TryGetInt64(out var l))
        {
            value = (T)(object)l;
            return true;
        }

        if (typeof(T) == typeof(double) && reader.TryGetDouble(out var d))
        {
            value = (T)(object)d;
            return true;
        }

        if (typeof(T) == typeof(string))
        {
            value = (T)(object)Encoding.UTF8.GetString(reader.ValueSpan);
            return true;
        }

        object number = reader.TryGetInt64(out var whole) ? (object)whole : (object)reader.GetDouble();
        if (typeof(T).IsEnum)
        {
            value = (T)Enum.ToObject(typeof(T), Convert.ToInt64(number, CultureInfo.InvariantCulture));
            return true;
        }

        return TryChange(number, out value, out error);
    }

    private static bool TryFromString<T>(string text, out T? value, out string? error)
    {
        error = null;
        if (typeof(T) == typeof(string) || typeof(T) == typeof(object))
        {
            value = (T)(object)text;
            return true;
        }

        if (typeof(T).IsEnum)
        {
            if (Enum.TryParse(typeof(T), text, ignoreCase: false, out var member))
            {
                value = (T)member;
                return true;
            }

            value = default;
            error = $"'{Cut(text)}' is no member of {typeof(T).Name}";
            return false;
        }

        if (typeof(T) == typeof(DateTime))
        {
            if (UtcDateTimeConverter.TryParse(text, out var date))
            {
                value = (T)(object)date;
                return true;
            }

            value = default;
            error = $"'{Cut(text)}' is no date-time";
            return false;
        }

        return TryChange(text, out value, out error);
    }

    private static bool TryChange<T>(object source, out T? value, out string? error)
    {
        error = null;
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        if (target == typeof(object))
        {
            value = (T)source;
            return true;
        }

        if (source is IConvertible && typeof(IConvertible).IsAssignableFrom(target))
        {
            value = (T)Convert.ChangeType(source, target, CultureInfo.InvariantCulture);
            return true;
        }

        if (source is T cast)
        {
            value = cast;
            return true;
        }

        value = default;
        error = $"cannot convert {source.GetType().Name} to {typeof(T).Name}";
        return false;
    }

    private static string Cut(string text) => text.Length <= 32 ? text : text[..32] + "…";
}
