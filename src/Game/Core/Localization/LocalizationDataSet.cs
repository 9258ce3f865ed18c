using System.Buffers;
using System.Text.Json;
using Engine.Diagnostics;

namespace Game.Core.Localization;

/// <summary>
/// The table of localized texts: for each key one text per language, with argument slots written "{{0}}", "{{1}}"
/// and so on. The lookup map is built on the first lookup and kept until <see cref="Clear"/>. Main thread.
/// </summary>
public sealed class LocalizationDataSet
{
    private Dictionary<string, Record>? lookup;
    private HashSet<string>? languages;

    /// <summary>All records in table order; the first record of a key wins.</summary>
    public List<Record> items { get; set; } = [];

    /// <summary>
    /// A set made from one JSON table per language (an object from key to text). Keys keep the order in which the
    /// tables first name them. A table that is not such an object is logged and left out; the others still load.
    /// </summary>
    public static LocalizationDataSet FromTables(IEnumerable<(string Language, string Json)> tables)
    {
        ArgumentNullException.ThrowIfNull(tables);
        var set = new LocalizationDataSet();
        var byKey = new Dictionary<string, Record>(StringComparer.Ordinal);
        foreach (var (language, json) in tables)
        {
            try
            {
                using var document = JsonDocument.Parse(json);
                if (document.RootElement.ValueKind != JsonValueKind.Object)
                {
                    throw new JsonException("the table is not an object of key to text");
                }
                foreach (var property in document.RootElement.EnumerateObject())
                {
                    if (property.Value.ValueKind != JsonValueKind.String)
                    {
                        Log.Warning("[Localization] " + language + ": '" + property.Name + "' is not a text; left out.");
                        continue;
                    }
                    if (!byKey.TryGetValue(property.Name, out var record))
                    {
                        record = new Record { key = property.Name };
                        byKey[property.Name] = record;
                        set.items.Add(record);
                    }
                    if (record.Get(language) is not null)
                    {
                        Log.Warning("[Localization] " + language + ": '" + property.Name + "' is given twice; the first text is kept.");
                        continue;
                    }
                    record.items.Add(new Lang { lang = language, value = property.Value.GetString()! });
                }
            }
            catch (JsonException e)
            {
                Log.Error("[Localization] the table of '" + language + "' did not load: " + e.Message);
            }
        }
        return set;
    }

    /// <summary>
    /// The text of <paramref name="key"/> in <paramref name="language"/> with slot i filled by argument i (a null
    /// argument empties its slot; slots beyond the arguments stay). A key with no record gives the key itself; a
    /// record with no text for the language gives null. In a right-to-left language, an argument that is a number,
    /// an address or an id (see <see cref="IsLeftToRightToken"/>) is wrapped in a left-to-right
    /// isolate, so that a phone number keeps its "+" in front of it inside a Persian sentence. Allocates nothing
    /// but the result.
    /// </summary>
    public string? Translate(string key, string language, params ReadOnlySpan<string?> arguments)
    {
        var record = FindRecord(key);
        var text = record is null ? key : record.Get(language);
        if (text is null || arguments.Length == 0)
        {
            return text;
        }
        return FillSlots(text, arguments, LUIText.IsRightToLeftLanguage(language));
    }

    /// <summary><see cref="Translate(string, string, ReadOnlySpan{string?})"/> with the arguments as a list (or none).</summary>
    public string? Translate(string key, string language, IReadOnlyList<string?>? arguments)
    {
        if (arguments is null || arguments.Count == 0)
        {
            return Translate(key, language, ReadOnlySpan<string?>.Empty);
        }
        var copy = ArrayPool<string?>.Shared.Rent(arguments.Count);
        try
        {
            for (var i = 0; i < arguments.Count; i++)
            {
                copy[i] = arguments[i];
            }
            return Translate(key, language, copy.AsSpan(0, arguments.Count));
        }
        finally
        {
            Array.Clear(copy, 0, arguments.Count);
            ArrayPool<string?>.Shared.Return(copy);
        }
    }

    /// <summary>The first record of <paramref name="key"/>, or null. Records added after the first lookup are not seen until <see cref="Clear"/>.</summary>
    public Record? FindRecord(string? key)
    {
        if (lookup is null)
        {
            var map = new Dictionary<string, Record>(items.Count, StringComparer.Ordinal);
            foreach (var record in items)
            {
                if (record is not null)
                {
                    map.TryAdd(record.key ?? string.Empty, record);
                }
            }
            lookup = map;
        }
        return lookup.GetValueOrDefault(key ?? string.Empty);
    }

    /// <summary>
    /// Whether some record has a text in <paramref name="language"/> (exactly as written). Like the key lookup, it sees
    /// the records held at its first call until <see cref="Clear"/>.
    /// </summary>
    public bool HasLanguage(string? language)
    {
        if (string.IsNullOrEmpty(language))
        {
            return false;
        }
        if (languages is null)
        {
            var found = new HashSet<string>(StringComparer.Ordinal);
            foreach (var record in items)
            {
                foreach (var entry in record?.items ?? [])
                {
                    if (entry?.lang is { Length: > 0 } lang)
                    {
                        found.Add(lang);
                    }
                }
            }
            languages = found;
        }
        return languages.Contains(language);
    }

    public void Clear()
    {
        items.Clear();
        lookup = null;
        languages = null;
    }

    // Slots are filled in index order, so an argument that itself holds a later slot is filled again by that later
    // step, as the table's writers expect. Two pooled buffers take turns; only the final text is a new string.
    /// <summary>Opens and closes a left-to-right isolate (LRI, PDI).</summary>
    public const char LeftToRightIsolate = '\u2066', PopIsolate = '\u2069';

    /// <summary>
    /// Whether <paramref name="argument"/> is a number, an address or an id whose parts a right-to-left sentence would
    /// reorder: no right-to-left letter, and a sign among its digits (+ @ # : / . -) or letters mixed with digits.
    /// Plain digits need no isolate: they keep their order in any sentence.
    /// </summary>
    public static bool IsLeftToRightToken(ReadOnlySpan<char> argument)
    {
        bool digit = false, sign = false, letter = false;
        foreach (var c in argument)
        {
            if (c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF')
            {
                return false;
            }
            digit |= char.IsDigit(c);
            sign |= c is '+' or '@' or '#' or ':' or '/' or '.' or '-';
            letter |= char.IsLetter(c);
        }
        return digit && (sign || letter) || sign && letter;
    }

    private static string FillSlots(string text, ReadOnlySpan<string?> arguments, bool isolate)
    {
        char[]? front = null;
        char[]? back = null;
        ReadOnlySpan<char> current = text;
        Span<char> token = stackalloc char[16];
        try
        {
            for (var i = 0; i < arguments.Length; i++)
            {
                token[0] = '{';
                token[1] = '{';
                i.TryFormat(token[2..], out var digits, provider: System.Globalization.CultureInfo.InvariantCulture);
                token[2 + digits] = '}';
                token[3 + digits] = '}';
                var slot = token[..(4 + digits)];
                var at = current.IndexOf(slot);
                if (at < 0)
                {
                    continue;
                }
                var argument = (arguments[i] ?? string.Empty).AsSpan();
                var wrap = isolate && IsLeftToRightToken(argument);
                var count = 0;
                for (var rest = current; (at = rest.IndexOf(slot)) >= 0; rest = rest[(at + slot.Length)..])
                {
                    count++;
                }
                var length = current.Length + (count * (argument.Length + (wrap ? 2 : 0) - slot.Length));
                if (back is null || back.Length < length)
                {
                    if (back is not null)
                    {
                        ArrayPool<char>.Shared.Return(back);
                    }
                    back = ArrayPool<char>.Shared.Rent(Math.Max(length, 16));
                }
                var written = 0;
                var source = current;
                while ((at = source.IndexOf(slot)) >= 0)
                {
                    source[..at].CopyTo(back.AsSpan(written));
                    written += at;
                    if (wrap)
                    {
                        back[written++] = LeftToRightIsolate;
                    }
                    argument.CopyTo(back.AsSpan(written));
                    written += argument.Length;
                    if (wrap)
                    {
                        back[written++] = PopIsolate;
                    }
                    source = source[(at + slot.Length)..];
                }
                source.CopyTo(back.AsSpan(written));
                written += source.Length;
                current = back.AsSpan(0, written);
                (front, back) = (back, front);
            }
            return front is null ? text : new string(current);
        }
        finally
        {
            if (front is not null)
            {
                ArrayPool<char>.Shared.Return(front);
            }
            if (back is not null)
            {
                ArrayPool<char>.Shared.Return(back);
            }
        }
    }

    /// <summary>One key with its text per language.</summary>
    public sealed class Record
    {
        public string key { get; set; } = "";

        public List<Lang> items { get; set; } = [];

        /// <summary>The text of the first entry of <paramref name="language"/>, or null.</summary>
        public string? Get(string? language)
        {
            foreach (var entry in items)
            {
                if (entry is not null && string.Equals(entry.lang, language, StringComparison.Ordinal))
                {
                    return entry.value;
                }
            }
            return null;
        }
    }

    /// <summary>One language's text of a key.</summary>
    public sealed class Lang
    {
        public string lang { get; set; } = "";

        public string value { get; set; } = "";
    }
}
