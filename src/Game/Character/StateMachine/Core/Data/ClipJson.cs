/*
 * Reads typed properties out of clip JSON for the Parse methods of the data classes, and converts
 * numbers to and from text. Required reads throw when a key is missing or null, while optional
 * ones then return null or false; a value of the wrong kind throws in either case. The "what"
 * argument names the owner in the message, so callers whose owner has an id read that first. The
 * TryParse methods report failure through their result instead, which lets Condition keep text it
 * cannot parse.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Morik.StateMachine.Core.Data;

/// <summary>
/// Typed reads of clip JSON that turn every wrong shape into a <see cref="ClipFormatException"/> naming the key, and the
/// number form clip text uses on every device (a "." decimal point, whatever the player's language).
/// </summary>
internal static class ClipJson
{
    /// <summary>Numbers inside clip strings are always in this form.</summary>
    public static readonly CultureInfo FormatCulture = CultureInfo.GetCultureInfo("en-US");

    public static int RequireInt(JsonObject json, string key, string what)
    {
        if (!json.TryGetPropertyValue(key, out var node) || node is null)
        {
            throw new ClipFormatException($"{what} has no \"{key}\"");
        }
        return ToInt(node, key, what);
    }

    /// <summary>
    /// Accepts an int set in memory as well as a number parsed from text, which is backed by a
    /// JsonElement. Both 1.5 and 3000000000 throw because neither fits an int, and so does a quoted
    /// "3".
    /// </summary>
    public static int ToInt(JsonNode node, string key, string what)
    {
        if (node is JsonValue value)
        {
            if (value.TryGetValue<int>(out var direct))
            {
                return direct;
            }
            if (value.TryGetValue<JsonElement>(out var element) && element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var parsed))
            {
                return parsed;
            }
        }
        throw new ClipFormatException($"{what} \"{key}\" is not a whole number");
    }

    /// <summary>
    /// An empty string is returned as it stands, so null means only a missing key or a JSON null. A
    /// number is refused, not converted.
    /// </summary>
    public static string? OptionalString(JsonObject json, string key, string what)
    {
        if (!json.TryGetPropertyValue(key, out var node) || node is null)
        {
            return null;
        }
        if (node is JsonValue value && value.TryGetValue<string>(out var text))
        {
            return text;
        }
        throw new ClipFormatException($"{what} \"{key}\" is not text");
    }

    /// <summary>
    /// A missing flag counts as false, which is why the writers can leave false flags out.
    /// </summary>
    public static bool OptionalBool(JsonObject json, string key, string what)
    {
        if (!json.TryGetPropertyValue(key, out var node) || node is null)
        {
            return false;
        }
        if (node is JsonValue value && value.TryGetValue<bool>(out var flag))
        {
            return flag;
        }
        throw new ClipFormatException($"{what} \"{key}\" is not true or false");
    }

    public static JsonArray? OptionalArray(JsonObject json, string key, string what)
    {
        if (!json.TryGetPropertyValue(key, out var node) || node is null)
        {
            return null;
        }
        return node as JsonArray ?? throw new ClipFormatException($"{what} \"{key}\" is not a list");
    }

    /// <summary>
    /// List elements have no optional form: a null element throws just as a number would.
    /// </summary>
    public static JsonObject Element(JsonNode? node, string key, string what) =>
        node as JsonObject ?? throw new ClipFormatException($"an element of {what} \"{key}\" is not an object");

    /// <summary>Two finite numbers joined by a comma, as "pos" and "up" hold them.</summary>
    public static (float X, float Y) ParsePair(string? text, string key, string what)
    {
        var comma = text?.IndexOf(',') ?? -1;
        // For "1.5,-2" the comma is at 3 and the halves read as 1.5 and -2. A second comma, an
        // empty half, NaN or infinity is refused; null text has already given comma -1.
        if (text is null || comma < 0 || text.IndexOf(',', comma + 1) >= 0
            || !TryParseFinite(text.AsSpan(0, comma), out var x) || !TryParseFinite(text.AsSpan(comma + 1), out var y))
        {
            throw new ClipFormatException($"{what} \"{key}\" is not two numbers joined by a comma: '{Shorten(text)}'");
        }
        return (x, y);
    }

    /// <summary>
    /// Allows a sign, an exponent and surrounding spaces but no group separators, so "1,000" fails.
    /// NaN and infinity pass here; TryParseFinite refuses them.
    /// </summary>
    public static bool TryParseFloat(ReadOnlySpan<char> text, out float value) =>
        float.TryParse(text, NumberStyles.Float, FormatCulture, out value);

    public static bool TryParseFinite(ReadOnlySpan<char> text, out float value) => TryParseFloat(text, out value) && float.IsFinite(value);

    public static bool TryParseInt(ReadOnlySpan<char> text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, FormatCulture, out value);

    /// <summary>The shortest text that reads back to the same float.</summary>
    public static string Format(float value) => value.ToString(FormatCulture);

    /// <summary>
    /// ParsePair can read this back when both numbers are finite, because the culture's decimal
    /// point is not a comma.
    /// </summary>
    public static string FormatPair(float x, float y) => Format(x) + "," + Format(y);

    public static string Shorten(string? text) => text is null ? "" : text.Length <= 40 ? text : text[..40] + "…";
}
