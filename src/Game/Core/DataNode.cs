using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game.Core;

/// <summary>
/// A JSON-shaped tree of named nodes whose leaves hold text values with a JSON kind. Every value change is
/// announced on the changed node and then on each ancestor up to the root, and, when the tree has a record
/// root, copied path by path into that second tree so that the changes can be sent to the server.
/// </summary>
/// <remarks>
/// Main thread only, except adding and removing <see cref="Changed"/> callbacks, which is lock-free and safe
/// from any thread. Numbers and dates are written and read with the invariant culture whatever the current
/// culture is; dates keep their kind, so a UTC date reads back as UTC.
/// </remarks>
public sealed class DataNode
{
    /// <summary>Name of a root made without a name.</summary>
    public const string RootName = "ROOT";

    /// <summary>A node with children.</summary>
    public const int KindObject = 1;

    /// <summary>A node whose children are keyed by their index, built from a JSON array.</summary>
    public const int KindArray = 2;

    public const int KindInteger = 6;

    /// <summary>Text, and also floats and dates held as text.</summary>
    public const int KindString = 8;

    public const int KindBoolean = 9;

    /// <summary>A JSON null.</summary>
    public const int KindNull = 10;

    private const string TrueText = "True";
    private const string FalseText = "False";

    // The round-trip form keeps the date's kind ("Z" for UTC) and its ticks; the general form would lose both.
    private const string DateFormat = "O";

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    // Per thread, so that two game clients running on two threads cannot silence each other's trees.
    [ThreadStatic]
    private static bool silent;

    private readonly string name;
    private readonly DataNode? parent;
    private long version;
    private int kind = KindObject;
    private string? value;
    private DataNode? recordRoot;

    // Made on first use: most nodes are leaves and never need a map.
    private OrderedDictionary<string, DataNode>? children;

    /// <summary>A root named "ROOT" whose <see cref="Version"/> counts every announced change in its tree.</summary>
    public DataNode()
    {
        name = RootName;
        Changed += CountChange;
    }

    /// <summary>An empty object node with the given name (no change counter).</summary>
    public DataNode(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        this.name = name;
    }

    /// <summary>An object node with the given name, filled from <paramref name="json"/> as <see cref="Apply"/> does.</summary>
    public DataNode(string name, JsonObject json)
        : this(name)
    {
        Apply(json);
    }

    private DataNode(string name, DataNode parent)
    {
        this.name = name;
        this.parent = parent;
        recordRoot = parent.recordRoot;
    }

    /// <summary>
    /// Called with (key of the changed node, its new value, the changed node) for every value change of this
    /// node or of a node below it.
    /// </summary>
    public event Action<string, string?, DataNode>? Changed;

    /// <summary>While set on the calling thread, value changes store the value only: no record copy, no callbacks.</summary>
    public static bool Silent
    {
        get => silent;
        set => silent = value;
    }

    public string Name => name;

    /// <summary>Change counter of a root made without a name; 0 on other nodes.</summary>
    public long Version => version;

    /// <summary>JSON kind of the node, numbered as JSON token types (see the Kind constants).</summary>
    public int Kind => kind;

    /// <summary>The leaf value in text form, or null.</summary>
    public string? Value => value;

    public DataNode? Parent => parent;

    /// <summary>
    /// Root of the change-record tree. Children created later inherit it; setting it also hands it to every
    /// node already below this one, so that a tree built first and mirrored afterwards records all of its leaves.
    /// </summary>
    public DataNode? RecordRoot
    {
        get => recordRoot;
        set => SetRecordRoot(value);
    }

    /// <summary>The children's keys, in the order the children were added.</summary>
    public IReadOnlyList<string> Keys => children is null ? Array.Empty<string>() : children.Keys;

    /// <summary>The children, in the order they were added.</summary>
    public IEnumerable<DataNode> Children => children is null ? Array.Empty<DataNode>() : children.Values;

    public int ChildCount => children?.Count ?? 0;

    /// <summary>The keys from below the root down to this node, joined with "/" (for messages).</summary>
    public string Path => parent is null ? string.Empty : parent.parent is null ? name : parent.Path + "/" + name;

    /// <summary>Null or empty text gives a new "ROOT" root; otherwise the JSON text applied to a new root.</summary>
    /// <exception cref="JsonException">The text is not JSON.</exception>
    /// <exception cref="FormatException">The text is JSON but neither an object nor an array.</exception>
    public static DataNode FromJson(string? text)
    {
        var root = new DataNode();
        if (string.IsNullOrEmpty(text))
        {
            return root;
        }
        switch (JsonNode.Parse(text))
        {
            case JsonObject obj:
                root.Apply(obj);
                break;
            case JsonArray array:
                root.ApplyArray(array);
                break;
            default:
                throw new FormatException("Data tree text is not a JSON object");
        }
        return root;
    }

    /// <summary>
    /// <see cref="FromJson(string)"/> of the object or array the reader stands on (its first token), read where it
    /// stands and left on that value's last token: a reply's result becomes a tree without being copied to text
    /// and parsed a second time.
    /// </summary>
    /// <exception cref="JsonException">The text is not JSON, or an object names a key twice.</exception>
    /// <exception cref="FormatException">The reader stands on neither an object nor an array.</exception>
    /// <exception cref="InvalidOperationException">A text is not valid UTF-8.</exception>
    public static DataNode FromJson(ref Utf8JsonReader reader)
    {
        var root = new DataNode();
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                root.ReadObject(ref reader);
                break;
            case JsonTokenType.StartArray:
                root.ReadArray(ref reader);
                break;
            default:
                throw new FormatException("Data tree text is not a JSON object");
        }
        return root;
    }

    /// <summary>The child under <paramref name="key"/>, created (with this node's record root) when absent.</summary>
    public DataNode Child(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        children ??= new OrderedDictionary<string, DataNode>(StringComparer.Ordinal);
        if (!children.TryGetValue(key, out var child))
        {
            child = new DataNode(key, this);
            children.Add(key, child);
        }
        return child;
    }

    /// <summary><see cref="Child(string)"/> with the index's decimal text as key.</summary>
    public DataNode Child(int index) => Child(index.ToString(Invariant));

    /// <summary>Whether a child with that key exists; creates nothing.</summary>
    public bool Has(string key) => children is not null && children.ContainsKey(key);

    /// <summary>Makes this an empty object node: kind 1, no value, no children. Announces nothing.</summary>
    public void Clear()
    {
        kind = KindObject;
        value = null;
        children?.Clear();
    }

    /// <summary>The value, or the empty text when it is null.</summary>
    public string GetString() => value ?? string.Empty;

    public string GetString(string defaultValue) => value ?? defaultValue;

    /// <exception cref="FormatException">The value is missing or not an integer.</exception>
    public int GetInt() =>
        int.TryParse(value, NumberStyles.Integer, Invariant, out var n) ? n : throw NotA("an integer");

    public int GetInt(int defaultValue) =>
        int.TryParse(value, NumberStyles.Integer, Invariant, out var n) ? n : defaultValue;

    /// <exception cref="FormatException">The value is missing or not a number.</exception>
    public float GetFloat() =>
        float.TryParse(value, NumberStyles.Float, Invariant, out var x) ? x : throw NotA("a number");

    public float GetFloat(float defaultValue) =>
        float.TryParse(value, NumberStyles.Float, Invariant, out var x) ? x : defaultValue;

    /// <summary>"True" or "False", in any letter case.</summary>
    /// <exception cref="FormatException">The value is missing or not a boolean.</exception>
    public bool GetBool() => bool.TryParse(value, out var b) ? b : throw NotA("a boolean");

    public bool GetBool(bool defaultValue) => bool.TryParse(value, out var b) ? b : defaultValue;

    /// <summary>
    /// The value read as a date in the invariant culture, in UTC: a date with an offset is moved to UTC, one without
    /// a zone is taken as UTC.
    /// </summary>
    /// <exception cref="FormatException">The value is missing or not a date.</exception>
    public DateTime GetDate() => TryParseDate(value, out var d) ? d : throw NotA("a date");

    public DateTime GetDate(DateTime defaultValue) => TryParseDate(value, out var d) ? d : defaultValue;

    public void SetString(string? text) => SetValue(text, KindString, record: true);

    public void SetInt(int n)
    {
        Span<char> text = stackalloc char[16];
        n.TryFormat(text, out var length, default, Invariant);
        SetFormatted(text[..length], KindInteger);
    }

    /// <summary>Stores the shortest invariant text that reads back as the same float.</summary>
    public void SetFloat(float x)
    {
        Span<char> text = stackalloc char[32];
        x.TryFormat(text, out var length, default, Invariant);
        SetFormatted(text[..length], KindString);
    }

    public void SetBool(bool b) => SetValue(b ? TrueText : FalseText, KindBoolean, record: true);

    /// <summary>
    /// Stores the date in the invariant round-trip form, which keeps its kind (UTC, local with its offset,
    /// unspecified); it reads back as that moment in UTC, an unspecified one as UTC.
    /// </summary>
    public void SetDate(DateTime d)
    {
        Span<char> text = stackalloc char[40];
        d.TryFormat(text, out var length, DateFormat, Invariant);
        SetFormatted(text[..length], KindString);
    }

    /// <summary>Kind 8 with the object's invariant text form (dates in the round-trip form).</summary>
    public void Set(object? obj) => SetValue(TextOf(obj), KindString, record: true);

    public void Set(string key, string? text) => Child(key).SetString(text);

    public void Set(string key, int n) => Child(key).SetInt(n);

    public void Set(string key, float x) => Child(key).SetFloat(x);

    public void Set(string key, bool b) => Child(key).SetBool(b);

    public void Set(string key, DateTime d) => Child(key).SetDate(d);

    public void Set(string key, object? obj) => Child(key).Set(obj);

    public void Set(int index, string? text) => Child(index).SetString(text);

    public void Set(int index, int n) => Child(index).SetInt(n);

    public void Set(int index, float x) => Child(index).SetFloat(x);

    public void Set(int index, bool b) => Child(index).SetBool(b);

    public void Set(int index, DateTime d) => Child(index).SetDate(d);

    public void Set(int index, object? obj) => Child(index).Set(obj);

    /// <summary>
    /// Applies a value that came from the server: stored and announced like a local change, but never copied
    /// into the record tree, so the server's own update is not sent back to it as a local edit.
    /// </summary>
    public void SetFromServer(string? text, int valueKind) => SetValue(text, valueKind, record: false);

    /// <summary>
    /// Merges a tree that came from the server into this one: objects are merged key by key, every leaf is set
    /// with <see cref="SetFromServer"/>. Changed leaves raise their callbacks; nothing reaches the record tree.
    /// </summary>
    public void MergeFromServer(DataNode source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.children is null)
        {
            return;
        }
        // Listeners may add nodes (reading a path creates it) or record local changes while the merge runs.
        foreach (var from in source.children.Values.ToArray())
        {
            var key = from.name;
            var to = Child(key);
            if (from.kind is KindObject or KindArray)
            {
                to.kind = from.kind;
                to.MergeFromServer(from);
            }
            else
            {
                to.SetFromServer(from.value, from.kind);
            }
        }
    }

    /// <summary><see cref="MergeFromServer(DataNode)"/> of a JSON object.</summary>
    public void MergeFromServer(JsonObject json) => MergeFromServer(new DataNode(name, json));

    /// <summary>The value parsed as a JSON object; an empty object when it is missing or does not parse.</summary>
    public JsonObject ValueAsJson()
    {
        if (string.IsNullOrEmpty(value))
        {
            return new JsonObject();
        }
        try
        {
            return JsonNode.Parse(value) as JsonObject ?? new JsonObject();
        }
        catch (JsonException)
        {
            return new JsonObject();
        }
    }

    /// <summary>
    /// Fills this node from a JSON object without announcing or recording anything: nested objects become
    /// child nodes, arrays become nodes keyed by index, booleans kind 9, integers kind 6, and strings, floats
    /// and dates kind 8 holding their text.
    /// </summary>
    public void Apply(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        kind = KindObject;
        foreach (var (key, member) in json)
        {
            Child(key).ApplyMember(member);
        }
    }

    /// <summary>
    /// One property per child, in the children's order: objects nested, kind 6 as a number, kind 9 as a
    /// boolean, index-keyed nodes as arrays, nulls as null, everything else as a string.
    /// </summary>
    public JsonObject ToJson()
    {
        var obj = new JsonObject();
        if (children is not null)
        {
            foreach (var (key, child) in children)
            {
                obj[key] = child.ToJsonNode();
            }
        }
        return obj;
    }

    /// <summary>The compact text of <see cref="ToJson"/>.</summary>
    public override string ToString() => ToJson().ToJsonString();

    // As the account protocol reads its dates: a text without a zone is UTC, and one with an offset is moved to UTC,
    // so a reset time reads the same on a device in any zone.
    private static bool TryParseDate(string? text, out DateTime date)
    {
        if (string.IsNullOrEmpty(text))
        {
            date = default;
            return false;
        }
        return Protocol.Account.UtcDateTimeConverter.TryParse(text, out date);
    }

    private static string? TextOf(object? obj) => obj switch
    {
        null => null,
        string s => s,
        DateTime d => d.ToString(DateFormat, Invariant),
        IFormattable f => f.ToString(null, Invariant),
        _ => obj.ToString(),
    };

    private static (string? Text, int Kind) LeafOf(JsonValue leaf)
    {
        switch (leaf.GetValueKind())
        {
            case JsonValueKind.True:
                return (TrueText, KindBoolean);
            case JsonValueKind.False:
                return (FalseText, KindBoolean);
            case JsonValueKind.Null:
                return (null, KindNull);
            case JsonValueKind.Number:
                var raw = leaf.ToJsonString();
                return long.TryParse(raw, NumberStyles.AllowLeadingSign, Invariant, out _)
                    ? (raw, KindInteger)
                    : (raw, KindString);
            case JsonValueKind.String:
                return (leaf.GetValue<string>(), KindString);
            default:
                return (leaf.ToJsonString(), KindString);
        }
    }

    private void CountChange(string key, string? newValue, DataNode node) => version++;

    private FormatException NotA(string what) =>
        new($"Data node '{Path}' holds {(value is null ? "no value" : "'" + value + "'")}, not {what}");

    private void SetRecordRoot(DataNode? root)
    {
        recordRoot = root;
        if (children is null)
        {
            return;
        }
        foreach (var child in children.Values)
        {
            child.SetRecordRoot(root);
        }
    }

    private void SetFormatted(ReadOnlySpan<char> text, int valueKind)
    {
        // Comparing before making the string keeps a set that changes nothing free of allocations.
        if (value is not null && text.SequenceEqual(value))
        {
            return;
        }
        SetValue(text.ToString(), valueKind, record: true);
    }

    private void SetValue(string? text, int valueKind, bool record)
    {
        if (string.Equals(text, value, StringComparison.Ordinal))
        {
            // The same text can be another kind: a server null for a new key is a null, not an empty object. Nothing
            // is announced, the value being unchanged; a node with children keeps them and its kind.
            if (!record && kind != valueKind && ChildCount == 0)
            {
                kind = valueKind;
            }

            return;
        }
        value = text;
        kind = valueKind;
        if (silent)
        {
            return;
        }
        if (record && recordRoot is not null)
        {
            var mirror = RecordNode();
            mirror.kind = kind;
            mirror.SetValue(text, kind, record: true);
        }
        // Every callback up the path gets the value this set stored, even if an earlier callback sets another.
        for (var node = this; node is not null; node = node.parent)
        {
            if (record)
            {
                node.Changed?.Invoke(name, text, this);
            }
            else
            {
                node.RaiseServerChange(name, text, this);
            }
        }
    }

    // The server's data is applied in one go (a sign-in replaces a whole tree): one failing listener must not stop
    // the rest of it, nor the listeners behind it.
    private void RaiseServerChange(string key, string? text, DataNode changed) =>
        SafeRaise.Raise(Changed, key, text, changed, "[Server] client data change");

    // The same path in the record tree, walked down from the record root with Child (which creates what is missing).
    private DataNode RecordNode() => (parent is null ? recordRoot! : RecordParentOf(parent)).Child(name);

    private DataNode RecordParentOf(DataNode node) =>
        node.parent is null ? recordRoot! : RecordParentOf(node.parent).Child(node.name);

    private void ApplyMember(JsonNode? member)
    {
        switch (member)
        {
            case JsonObject obj:
                Apply(obj);
                break;
            case JsonArray array:
                ApplyArray(array);
                break;
            case JsonValue leaf:
                (value, kind) = LeafOf(leaf);
                break;
            default:
                value = null;
                kind = KindNull;
                break;
        }
    }

    private void ReadObject(ref Utf8JsonReader reader)
    {
        kind = KindObject;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = reader.GetString()!;
            children ??= new OrderedDictionary<string, DataNode>(StringComparer.Ordinal);
            var child = new DataNode(key, this);
            // A parsed object refuses a key named twice; so does this, or one reading would keep the last value
            // and the other fail.
            if (!children.TryAdd(key, child))
            {
                throw new JsonException($"The key '{key}' is named twice in one object.");
            }
            reader.Read();
            child.ReadMember(ref reader);
        }
    }

    private void ReadArray(ref Utf8JsonReader reader)
    {
        kind = KindArray;
        var index = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            Child(index++).ReadMember(ref reader);
        }
    }

    private void ReadMember(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                ReadObject(ref reader);
                break;
            case JsonTokenType.StartArray:
                ReadArray(ref reader);
                break;
            case JsonTokenType.True:
                (value, kind) = (TrueText, KindBoolean);
                break;
            case JsonTokenType.False:
                (value, kind) = (FalseText, KindBoolean);
                break;
            case JsonTokenType.Number:
                // A number's bytes are never escaped: its text is the raw token, as a parsed number writes it.
                var raw = reader.ValueSpan;
                (value, kind) = (Encoding.UTF8.GetString(raw),
                    long.TryParse(raw, NumberStyles.AllowLeadingSign, Invariant, out _) ? KindInteger : KindString);
                break;
            case JsonTokenType.String:
                (value, kind) = (reader.GetString(), KindString);
                break;
            default:
                (value, kind) = (null, KindNull);
                break;
        }
    }

    private void ApplyArray(JsonArray array)
    {
        kind = KindArray;
        for (var i = 0; i < array.Count; i++)
        {
            Child(i).ApplyMember(array[i]);
        }
    }

    private JsonNode? ToJsonNode()
    {
        switch (kind)
        {
            case KindObject:
                return ToJson();
            case KindArray:
                var array = new JsonArray();
                foreach (var child in Children)
                {
                    array.Add(child.ToJsonNode());
                }
                return array;
            case KindInteger when long.TryParse(value, NumberStyles.AllowLeadingSign, Invariant, out var n):
                return JsonValue.Create(n);
            case KindBoolean when bool.TryParse(value, out var b):
                return JsonValue.Create(b);
            case KindNull:
                return null;
            default:
                return value is null ? null : JsonValue.Create(value);
        }
    }
}
