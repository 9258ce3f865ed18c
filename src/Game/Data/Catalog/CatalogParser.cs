/*
 * Turns catalog JSON into a ServerCatalog by reflection, so a new property on a record is read
 * without any change here as long as ReadValue knows its type. Parse checks the root and starts a
 * Reader, which walks down from nodes through lists and maps to entries and single values.
 * RecordShape supplies the key-to-property tables and is cached per type across calls; the
 * warnings list is shared by one whole parse. A value of the wrong shape throws ShapeException,
 * and the nearest list of records, map or node above it catches that, adds a warning and carries
 * on. The catalog in force travels down beside the JSON only to supply positional tables.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>
/// Reads the catalog text into a <see cref="ServerCatalog"/>. Keys match exactly first, then without regard to
/// case. One entry of the wrong shape costs only that entry (and one line in <c>warnings</c> naming its keys),
/// never the whole catalog: a server that sends one bad row must not take every price in the game with it.
/// Numbers are JSON numbers, or text read with the invariant culture. Any thread: it touches no scene state.
/// </summary>
public static class CatalogParser
{
    /// <summary>
    /// Shared by all parses, and concurrent because they may run on different threads. Two threads
    /// may build the same shape at once, which is harmless: both get equal tables and one is kept.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, RecordShape> Shapes = new();

    /// <summary>
    /// Parses <paramref name="json"/>; the lines of skipped entries and members go to <paramref name="warnings"/>. A
    /// <see cref="PositionalTableAttribute">positional table</see> with a bad row is refused whole and takes the same
    /// table of <paramref name="inForce"/> (the catalog in force, which is only read), or none without one.
    /// </summary>
    /// <exception cref="JsonException">The text is not JSON, or its root is not an object.</exception>
    public static ServerCatalog Parse(string json, List<string> warnings, ServerCatalog? inForce = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(warnings);
        // The document can be disposed on return because the records hold only copied strings,
        // numbers and collections, no JsonElement.
        using var document = JsonDocument.Parse(json);
        // Checked here because enumerating a root that isn't an object would throw
        // InvalidOperationException, while callers are promised a JsonException.
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("the catalog is " + KindWord(document.RootElement.ValueKind) + ", not an object");
        }
        var reader = new Reader(warnings);
        // The path starts empty so that warnings read "weapon.weapons[2]" without a leading dot.
        return (ServerCatalog)reader.ReadNode(typeof(ServerCatalog), document.RootElement, string.Empty, inForce);
    }

    /// <summary>
    /// Words the JSON kind so that it fits after "is" in the error and warning lines.
    /// </summary>
    private static string KindWord(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "no value",
    };

    private static RecordShape ShapeOf(Type type) => Shapes.GetOrAdd(type, static t => new RecordShape(t));

    /// <summary>
    /// The keys under which a type's properties are found, built once by reflection. Both tables
    /// point to the same Member objects.
    /// </summary>
    private sealed class RecordShape
    {
        public RecordShape(Type type)
        {
            Type = type;
            foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                // A computed property has no setter, so writing to it would throw; its key in the
                // JSON is ignored like an unknown one.
                if (!property.CanWrite)
                {
                    continue;
                }
                // The attribute's name is the exact key, as "PrisonMinutes" is for prisonMinutes;
                // the property's own name serves only without one.
                var key = property.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? property.Name;
                var member = new Member(key, property, property.GetCustomAttribute<PositionalTableAttribute>() is not null);
                Exact[key] = member;
                // Keys differing only in case would collide here, and TryAdd keeps the first
                // instead of throwing. Each is still found by its exact spelling.
                Folded.TryAdd(key, member);
            }
            Members = Exact.Values.ToArray();
        }

        public Type Type { get; }

        public Dictionary<string, Member> Exact { get; } = new(StringComparer.Ordinal);

        public Dictionary<string, Member> Folded { get; } = new(StringComparer.OrdinalIgnoreCase);

        public Member[] Members { get; }
    }

    /// <summary>
    /// Key is the exact JSON spelling, and Positional marks a table that is refused whole. ReadNode
    /// alone looks at that mark, so it has no effect on a member of an entry.
    /// </summary>
    private sealed record Member(string Key, PropertyInfo Property, bool Positional);

    /// <summary>A member or entry of the wrong shape; caught where the one thing it spoils can be dropped.</summary>
    private sealed class ShapeException(string message) : Exception(message);

    private sealed class Reader(List<string> warnings)
    {
        // Nodes (the root and its areas) drop a bad member and keep the rest; entries inside lists and maps are
        // dropped whole, since half an entry would put the server's name on the build's defaults.
        public object ReadNode(Type type, JsonElement element, string path, object? inForce)
        {
            var shape = ShapeOf(type);
            var record = Activator.CreateInstance(type)!;
            foreach (var property in element.EnumerateObject())
            {
                var exact = shape.Exact.TryGetValue(property.Name, out var member);
                // The spelling with different case counts only when the exact key is absent from
                // the same object. With "prisonMinutes": 5 and "PrisonMinutes": 30 the first is
                // skipped and 30 is stored, whichever comes first in the text. Unknown keys are
                // passed over without a warning, so a server may send members this build doesn't
                // have.
                if (!exact && (!shape.Folded.TryGetValue(property.Name, out member) || HasExactKey(element, member!.Key)))
                {
                    continue;
                }
                var memberPath = Join(path, property.Name);
                // The same member of the catalog in force: passed down for a nested node, or used
                // as the fallback for a positional table.
                var kept = inForce is null ? null : member!.Property.GetValue(inForce);
                try
                {
                    // Only an object goes to ReadNode. A null node falls to ReadValue and reads as
                    // null; a list or number there throws and is dropped with a warning like any
                    // other bad member.
                    var value = IsNode(member!.Property.PropertyType) && property.Value.ValueKind == JsonValueKind.Object
                        ? ReadNode(member.Property.PropertyType, property.Value, memberPath, kept)
                        : member.Positional ? ReadPositional(member.Property.PropertyType, property.Value, memberPath)
                        : ReadValue(member.Property.PropertyType, property.Value, memberPath);
                    member.Property.SetValue(record, value);
                }
                catch (ShapeException e) when (member!.Positional)
                {
                    warnings.Add("[catalog] skipped " + memberPath + ": " + e.Message + "; rows are found by their place, so "
                        + (kept is null ? "the table stays empty." : "the table in force is kept."));
                    // The table is assigned by reference, so the new catalog and the one in force
                    // then share one list; changing it through either would change both.
                    member.Property.SetValue(record, kept);
                }
                catch (ShapeException e)
                {
                    // The member keeps the value its constructor gave it, and the loop goes on
                    // with the node's next member.
                    warnings.Add("[catalog] skipped " + memberPath + ": " + e.Message + ".");
                }
            }
            return record;
        }

        /// <summary>A list read by place: every row must read, a null row included, or the list throws.</summary>
        private object? ReadPositional(Type type, JsonElement element, string path)
        {
            // A table sent as null reads as null and isn't a bad row, so the one in force isn't
            // taken. The same holds for an absent table, which ReadNode never visits.
            if (element.ValueKind == JsonValueKind.Null || !type.IsGenericType || type.GetGenericTypeDefinition() != typeof(List<>))
            {
                return ReadValue(type, element, path);
            }
            var item = type.GetGenericArguments()[0];
            if (element.ValueKind == JsonValueKind.Array)
            {
                var index = 0;
                foreach (var row in element.EnumerateArray())
                {
                    // Nulls are looked for first because ReadValue would accept one as a null
                    // record or text. Dropping it is no way out either: in [10, null, 30] the 30
                    // would move from place 2 to place 1 and be read for the wrong row.
                    if (row.ValueKind == JsonValueKind.Null)
                    {
                        throw Wrong(path + "[" + index.ToString(CultureInfo.InvariantCulture) + "]", IsRecord(item) ? "a record" : "a number", row);
                    }
                    index++;
                }
            }
            // With dropBadItems off the first bad row's exception leaves the list and reaches the
            // positional catch in ReadNode.
            return ReadList(item, element, path, dropBadItems: false);
        }

        private static bool HasExactKey(JsonElement element, string key) => element.TryGetProperty(key, out _);

        /// <summary>
        /// The type name decides how errors are contained: a class renamed without this suffix is
        /// read as an entry, where one bad member spoils the whole record. The root needs no suffix
        /// because Parse calls ReadNode directly.
        /// </summary>
        private static bool IsNode(Type type) => type.Name.EndsWith("CatalogNode", StringComparison.Ordinal);

        /// <summary>
        /// Picks the reader by the property's type. The order matters for null: int, float and bool
        /// are tested before the null check and refuse it, while texts, bool?, lists, maps and
        /// records read it as null.
        /// </summary>
        private object? ReadValue(Type type, JsonElement element, string path)
        {
            if (type == typeof(string))
            {
                return element.ValueKind switch
                {
                    JsonValueKind.String => element.GetString(),
                    JsonValueKind.Null => null,
                    _ => throw Wrong(path, "a text", element),
                };
            }
            if (type == typeof(int))
            {
                return ReadInt(element, path);
            }
            if (type == typeof(float))
            {
                return ReadFloat(element, path);
            }
            if (type == typeof(bool))
            {
                return ReadBool(element, path);
            }
            if (type == typeof(bool?))
            {
                // Null stays apart from false, so code applying the catalog can tell "not said"
                // from "no".
                return element.ValueKind == JsonValueKind.Null ? null : ReadBool(element, path);
            }
            if (element.ValueKind == JsonValueKind.Null)
            {
                return null;
            }
            if (type.IsArray)
            {
                // An array is one value: a single bad item throws and costs the whole array. It's
                // read as a list first and then copied into an array of the exact length.
                var list = ReadList(type.GetElementType()!, element, path, dropBadItems: false);
                var array = Array.CreateInstance(type.GetElementType()!, list.Count);
                list.CopyTo(array, 0);
                return array;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                // A list of records drops its bad rows; a list of plain values (names, multipliers) is one value.
                var item = type.GetGenericArguments()[0];
                return ReadList(item, element, path, dropBadItems: IsRecord(item));
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
            {
                return ReadMap(type, element, path);
            }
            if (IsRecord(type))
            {
                return ReadEntry(type, element, path);
            }
            // Reached for a property type with no branch above, such as long or int?. It costs
            // that member or entry a warning instead of ending the parse.
            throw new ShapeException("no reader for " + type.Name);
        }

        /// <summary>
        /// Strings and arrays are classes too and have their own branches, so they're excluded, as
        /// are generic types.
        /// </summary>
        private static bool IsRecord(Type type) => type.IsClass && type != typeof(string) && !type.IsGenericType && !type.IsArray;

        /// <summary>
        /// With dropBadItems on, a null or unreadable item is left out with a warning; with it off,
        /// the first unreadable item ends the list by exception.
        /// </summary>
        private IList ReadList(Type item, JsonElement element, string path, bool dropBadItems)
        {
            if (element.ValueKind != JsonValueKind.Array)
            {
                throw Wrong(path, "a list", element);
            }
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(item), element.GetArrayLength())!;
            var index = 0;
            foreach (var value in element.EnumerateArray())
            {
                var itemPath = path + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";
                if (dropBadItems && value.ValueKind == JsonValueKind.Null)
                {
                    // A null row names nothing; readers would have to step over it.
                    warnings.Add("[catalog] skipped " + itemPath + ": '" + itemPath + "' is null, not a record.");
                }
                else if (dropBadItems)
                {
                    try
                    {
                        list.Add(ReadValue(item, value, itemPath));
                    }
                    catch (ShapeException e)
                    {
                        warnings.Add("[catalog] skipped " + itemPath + ": " + e.Message + ".");
                    }
                }
                else
                {
                    list.Add(ReadValue(item, value, itemPath));
                }
                // Counts skipped items too, so a warning gives the place in the server's text: if
                // the second of three rows is bad, it names [1] although the list ends up with
                // two.
                index++;
            }
            return list;
        }

        private object ReadMap(Type type, JsonElement element, string path)
        {
            if (element.ValueKind != JsonValueKind.Object)
            {
                throw Wrong(path, "a map", element);
            }
            var valueType = type.GetGenericArguments()[1];
            // Keys are compared with case, so "ak" and "AK" are two entries, unlike member names,
            // which fall back to a match without case.
            var map = (IDictionary)Activator.CreateInstance(type, StringComparer.Ordinal)!;
            foreach (var property in element.EnumerateObject())
            {
                var entryPath = path + "." + property.Name;
                try
                {
                    // The indexer lets a repeated key replace the earlier value where Add would
                    // throw. Null lists and records are stored as null, so readers of the map must
                    // check its values.
                    map[property.Name] = ReadValue(valueType, property.Value, entryPath);
                }
                catch (ShapeException e)
                {
                    warnings.Add("[catalog] skipped " + entryPath + ": " + e.Message + ".");
                }
            }
            return map;
        }

        /// <summary>
        /// Reads one row with the same key matching as ReadNode, but all or nothing.
        /// </summary>
        private object ReadEntry(Type type, JsonElement element, string path)
        {
            if (element.ValueKind != JsonValueKind.Object)
            {
                throw Wrong(path, "a record", element);
            }
            var shape = ShapeOf(type);
            var record = Activator.CreateInstance(type)!;
            foreach (var property in element.EnumerateObject())
            {
                if (!shape.Exact.TryGetValue(property.Name, out var member)
                    && (!shape.Folded.TryGetValue(property.Name, out member) || HasExactKey(element, member.Key)))
                {
                    continue;
                }
                // Nothing is caught here, so one bad member drops the row: a coinCost of "abc"
                // loses that weapon and not its neighbours. Lists of records and maps inside the
                // row still drop their own bad items, and the row survives those.
                member.Property.SetValue(record, ReadValue(member.Property.PropertyType, property.Value, Join(path, property.Name)));
            }
            return record;
        }

        private static int ReadInt(JsonElement element, string path)
        {
            if (element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var n))
            {
                return n;
            }
            // Takes whole numbers in a form TryGetInt32 refuses: 5.0 gives 5 and 1e3 gives 1000.
            // 5.5 fails the floor test, and the range test comes before the cast so that
            // 3000000000 is refused and not turned into a wrong int.
            if (element.ValueKind == JsonValueKind.Number && element.TryGetDouble(out var d) && d == Math.Floor(d)
                && d >= int.MinValue && d <= int.MaxValue)
            {
                return (int)d;
            }
            // Text may carry a sign and outer spaces but no decimal point or group separator, so
            // "5" reads while "5.0" and "1,000" are refused.
            if (element.ValueKind == JsonValueKind.String
                && int.TryParse(element.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out n))
            {
                return n;
            }
            throw Wrong(path, "a whole number", element);
        }

        private static float ReadFloat(JsonElement element, string path)
        {
            // The finite test is needed because a number too large for a float, such as 1e40, can
            // come back as infinity instead of failing.
            if (element.ValueKind == JsonValueKind.Number && element.TryGetSingle(out var x) && float.IsFinite(x))
            {
                return x;
            }
            // "1,5" is refused, not read as 15, since this style allows no group separators. "NaN"
            // and "Infinity" do parse and are stopped by the finite test.
            if (element.ValueKind == JsonValueKind.String
                && float.TryParse(element.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out x) && float.IsFinite(x))
            {
                return x;
            }
            throw Wrong(path, "a number", element);
        }

        /// <summary>
        /// Stricter than the number readers: the text "true" and the number 1 are both refused.
        /// </summary>
        private static bool ReadBool(JsonElement element, string path) => element.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Wrong(path, "a boolean", element),
        };

        /// <summary>
        /// Builds the exception and leaves the throw to the caller. A text in a price gives
        /// "'weapon.weapons[2].coinCost' is a text, not a whole number".
        /// </summary>
        private static ShapeException Wrong(string path, string expected, JsonElement element) =>
            new("'" + path + "' is " + KindWord(element.ValueKind) + ", not " + expected);

        private static string Join(string path, string key) => path.Length == 0 ? key : path + "." + key;
    }
}
