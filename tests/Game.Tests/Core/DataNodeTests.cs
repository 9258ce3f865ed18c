/*
 * Tests the data tree: typed reads and writes, change callbacks, the record tree that collects
 * local changes, merges from the server, and JSON in both directions. Most change tests start from
 * MirroredTree, which links a root to an empty record tree; they then change a leaf and compare
 * callbacks, Version and the record. Child creates a missing node while Has does not, so the order
 * and choice of lookups matter in the assertions. Shape and Describe flatten a tree to text so
 * that two ways of parsing can be compared.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Game.Core;
using Zyvel.Core;

namespace Game.Tests.Core;

public sealed class DataNodeTests
{
    /// <summary>
    /// Each setter is run twice on the same leaf, and only the second run is judged. The rows cover
    /// the typed setters, the untyped one and the server route.
    /// </summary>
    public static TheoryData<string, Action<DataNode>> SameValueSetters => new()
    {
        { "int", n => n.SetInt(42) },
        { "string", n => n.SetString("gold") },
        { "float", n => n.SetFloat(0.1f) },
        { "bool", n => n.SetBool(true) },
        { "date", n => n.SetDate(new DateTime(2024, 3, 1, 10, 0, 0, DateTimeKind.Utc)) },
        { "object", n => n.Set((object)12.5) },
        { "server", n => n.SetFromServer("7", DataNode.KindInteger) },
    };

    [Theory]
    [MemberData(nameof(SameValueSetters))]
    public void SettingTheValueANodeAlreadyHoldsAnnouncesAndRecordsNothing(string label, Action<DataNode> set)
    {
        var (root, record) = MirroredTree();
        var leaf = root.Child("economy").Child("coins");
        set(leaf);
        // The first set has changed the leaf and may have been recorded, so the record is emptied
        // and the version noted before the repeat.
        record.Clear();
        var versionBefore = root.Version;
        var calls = 0;
        root.Changed += (_, _, _) => calls++;

        set(leaf);

        Assert.True(calls == 0, label);
        Assert.Equal(versionBefore, root.Version);
        Assert.Equal(0, record.ChildCount);
    }

    /// <summary>
    /// A float is held and written as text, hence the quotes around 0.75 in the JSON. A bool keeps
    /// the text "False" but is written as a bare JSON false.
    /// </summary>
    public static TheoryData<Action<DataNode>, int, string, string> TypedSets => new()
    {
        // setter, kind and text in the record tree, the record tree's JSON value
        { n => n.SetInt(3), DataNode.KindInteger, "3", "3" },
        { n => n.SetFloat(0.75f), DataNode.KindString, "0.75", "\"0.75\"" },
        { n => n.SetBool(false), DataNode.KindBoolean, "False", "false" },
        { n => n.SetString("full"), DataNode.KindString, "full", "\"full\"" },
    };

    [Theory]
    [MemberData(nameof(TypedSets))]
    public void ASetThreeLevelsDownCreatesTheSamePathAndKindInTheRecordTree(
        Action<DataNode> set, int kind, string text, string json)
    {
        var (root, record) = MirroredTree();

        set(root.Child("vehicles").Child("Pickup").Child("fuel"));

        // Keys are compared before Child is called on the record, because Child would create the
        // very nodes being looked for. Only the changed path appears; "economy" is not copied.
        Assert.Equal(["vehicles"], record.Keys);
        Assert.Equal(["Pickup"], record.Child("vehicles").Keys);
        var mirrored = record.Child("vehicles").Child("Pickup").Child("fuel");
        Assert.Equal(kind, mirrored.Kind);
        Assert.Equal(text, mirrored.Value);
        Assert.Equal("{\"vehicles\":{\"Pickup\":{\"fuel\":" + json + "}}}", record.ToString());
    }

    /// <summary>
    /// Server values are announced but not recorded, so what the server sent does not count as a
    /// local change. A silent set changes the value and does neither.
    /// </summary>
    public static TheoryData<string, Action<DataNode>, bool, bool> ChangeRoutes => new()
    {
        // how the change is made, then: callbacks raised, change recorded
        { "local set", n => n.SetInt(5), true, true },
        { "server value", n => n.SetFromServer("5", DataNode.KindInteger), true, false },
        { "server merge", n => n.Parent!.MergeFromServer(JsonNode.Parse("""{"coins":5}""")!.AsObject()), true, false },
        { "silent set", SilentSet, false, false },
    };

    [Theory]
    [MemberData(nameof(ChangeRoutes))]
    public void OnlyLocalChangesReachTheRecordTree(string route, Action<DataNode> change, bool announced, bool recorded)
    {
        var (root, record) = MirroredTree();
        var coins = root.Child("economy").Child("coins");
        var seen = new List<string?>();
        root.Changed += (_, value, _) => seen.Add(value);

        change(coins);

        Assert.Equal("5", coins.Value);
        Assert.True(announced == (seen.Count == 1), route);
        // Has is used because asking with Child would add "economy" to the record and spoil the
        // check.
        Assert.True(recorded == record.Has("economy"), route);
        // Version moves together with the callbacks: it stays at 0 for a silent set even though
        // the value is now 5.
        Assert.Equal(announced ? 1 : 0, root.Version);
    }

    [Fact]
    public void ChangeCallbacksRunFromTheChangedNodeUpToTheRoot()
    {
        var root = new DataNode();
        var vehicles = root.Child("vehicles");
        var pickup = vehicles.Child("Pickup");
        var fuel = pickup.Child("fuel");
        var calls = new List<string>();
        foreach (var node in new[] { root, vehicles, pickup, fuel })
        {
            var owner = node.Name;
            // Key, value and path describe the changed leaf at every level; only the owner differs
            // from call to call. The root's own name is not part of the path.
            node.Changed += (key, value, changed) => calls.Add($"{owner}:{key}={value}@{changed.Path}");
        }

        fuel.SetFloat(0.5f);

        Assert.Equal(
            ["fuel:fuel=0.5@vehicles/Pickup/fuel", "Pickup:fuel=0.5@vehicles/Pickup/fuel",
             "vehicles:fuel=0.5@vehicles/Pickup/fuel", "ROOT:fuel=0.5@vehicles/Pickup/fuel"],
            calls);
        // Four callbacks ran, but it was one change, so the version rises by one.
        Assert.Equal(1, root.Version);
    }

    /// <summary>
    /// The first word of the label selects the plain read in the switch below, so a new row must
    /// begin with int, float, bool, date or string. A missing string is the one absent value that a
    /// plain read accepts without failing.
    /// </summary>
    public static TheoryData<string, string?, Func<DataNode, object>, object, bool> Reads => new()
    {
        // what is read, stored text (null: never set), the read with a default, its result, whether the read without one fails
        { "int of null", null, n => n.GetInt(-1), -1, true },
        { "int of a word", "abc", n => n.GetInt(-1), -1, true },
        { "int of a float", "2.5", n => n.GetInt(-1), -1, true },
        { "int", "-42", n => n.GetInt(-1), -42, false },
        { "float of a word", "fast", n => n.GetFloat(9f), 9f, true },
        { "float", "0.125", n => n.GetFloat(9f), 0.125f, false },
        { "bool in lower case", "true", n => n.GetBool(false), true, false },
        { "bool in upper case", "FALSE", n => n.GetBool(true), false, false },
        { "bool of a number", "1", n => n.GetBool(false), false, true },
        { "date of null", null, n => n.GetDate(DateTime.MaxValue), DateTime.MaxValue, true },
        { "string of null", null, n => n.GetString("none"), "none", false },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void ReadsWithADefaultGiveItForAMissingOrMalformedValueAndReadsWithoutOneFail(
        string what, string? stored, Func<DataNode, object> read, object expected, bool plainReadFails)
    {
        // Child creates the node without a value, which is the state that the rows with null text
        // need.
        var node = new DataNode().Child("value");
        if (stored is not null)
        {
            node.SetString(stored);
        }

        Assert.Equal(expected, read(node));
        var plain = Record.Exception(() =>
        {
            switch (what.Split(' ')[0])
            {
                case "int": node.GetInt(); break;
                case "float": node.GetFloat(); break;
                case "bool": node.GetBool(); break;
                case "date": node.GetDate(); break;
                default: node.GetString(); break;
            }
        });
        // The "is" test binds tighter than "==", so the flag is compared with whether a
        // FormatException came out.
        Assert.True(plainReadFails == plain is FormatException, what);
    }

    [Fact]
    public void HasCreatesNothingWhileReadingAChildAddsItAndJsonKeepsTheKinds()
    {
        var root = new DataNode();
        root.Set("level", 3);
        root.Set("vip", true);
        root.Set("ratio", 0.5f);

        Assert.False(root.Has("garage"));
        Assert.Equal(["level", "vip", "ratio"], root.Keys);
        root.Child("garage");
        Assert.True(root.Has("garage"));

        // The empty "garage" is there only because Child was called for it above. Keys come out in
        // the order they were added.
        Assert.Equal("""{"level":3,"vip":true,"ratio":"0.5","garage":{}}""", root.ToString());
        root.Clear();
        // A cleared node is an empty object again: no value and no children.
        Assert.Equal((DataNode.KindObject, (string?)null, 0), (root.Kind, root.Value, root.ChildCount));
    }

    /// <summary>
    /// German uses a decimal comma, and Persian differs in its calendar and number symbols, so text
    /// formatted by the current culture would not read back.
    /// </summary>
    public static TheoryData<string> Cultures => new() { "fa-IR", "de-DE" };

    [Theory]
    [MemberData(nameof(Cultures))]
    public void NumbersAndDatesHeldAsTextRoundTripUnderAnotherCurrentCulture(string culture)
    {
        using var scope = new CultureScope(culture);
        // The 250 milliseconds show that the stored text keeps fractions of a second.
        var utc = new DateTime(2024, 3, 1, 10, 15, 30, 250, DateTimeKind.Utc);
        var root = new DataNode();

        root.Set("ratio", 1.5f);
        root.Set("count", -12345);
        root.Set("seen", utc);
        // Going through the JSON text makes the copy parse what was written instead of sharing the
        // nodes.
        var copy = DataNode.FromJson(root.ToString());
        var fromServer = DataNode.FromJson("""{"expires":"2024-03-01T10:15:30Z","speed":2.25,"level":-3}""");

        Assert.Equal("1.5", root.Child("ratio").Value);
        Assert.Equal("-12345", root.Child("count").Value);
        Assert.EndsWith("Z", root.Child("seen").Value);
        Assert.Equal(1.5f, copy.Child("ratio").GetFloat());
        Assert.Equal(-12345, copy.Child("count").GetInt());
        var seen = copy.Child("seen").GetDate();
        Assert.Equal(DateTimeKind.Utc, seen.Kind);
        Assert.Equal(utc, seen);
        var expires = fromServer.Child("expires").GetDate();
        Assert.Equal(DateTimeKind.Utc, expires.Kind);
        Assert.Equal(new DateTime(2024, 3, 1, 10, 15, 30, DateTimeKind.Utc), expires);
        Assert.Equal(2.25f, fromServer.Child("speed").GetFloat(0));
        Assert.Equal(-3, fromServer.Child("level").GetInt());

        // The same moment must also survive the serializer settings, which have their own date
        // handling apart from the tree's.
        var restriction = JsonSerializer.Deserialize<AccountRestriction>(
            """{"reason":"spam","expiryDateTime":"2024-03-01T10:15:30Z"}""", JsonConfig.CreateSettings())!;
        Assert.Equal(DateTimeKind.Utc, restriction.ExpiryDateTime.Kind);
        Assert.Equal(expires, restriction.ExpiryDateTime);
        Assert.Contains("2024-03-01T10:15:30", JsonSerializer.Serialize(restriction, JsonConfig.CreateSettings()));
        Assert.Equal("-1 bad_server_address", new CloseReason(-1, "bad_server_address").ToString());
        // 1536 / 1024 = 1.5, written with a point in either culture. A negative size stays in
        // plain bytes.
        Assert.Equal("1.5 KB", Util.FormatBytes(1536));
        Assert.Equal(string.Create(CultureInfo.InvariantCulture, $"-5 Bytes"), Util.FormatBytes(-5));
    }

    /// <summary>
    /// An empty object and a null both have no text, so comparing text alone would miss the change
    /// from one to the other; the kind has to be compared as well.
    /// </summary>
    [Theory]
    // what the tree holds, what the server merges in, what the tree shows afterwards
    [InlineData("{}", """{"a":null,"b":{"c":null}}""", """{"a":null,"b":{"c":null}}""")]
    [InlineData("""{"a":{}}""", """{"a":null}""", """{"a":null}""")]
    [InlineData("""{"a":null}""", """{"a":{"b":1}}""", """{"a":{"b":1}}""")]
    [InlineData("""{"a":"x"}""", """{"a":"x"}""", """{"a":"x"}""")]
    public void AServerMergeKeepsTheKindOfTheServersValueWhenTheTextIsTheSame(string held, string merged, string shown)
    {
        var root = DataNode.FromJson(held);
        var heard = 0;
        root.Changed += (_, _, _) => heard++;

        root.MergeFromServer(JsonNode.Parse(merged)!.AsObject());

        Assert.Equal(shown, root.ToString());
        // Only the row that brings in "b":1 raises a callback, and just one. Changes between null
        // and an empty object alter the JSON without being announced.
        Assert.Equal(merged.Contains("\"b\":1", StringComparison.Ordinal) ? 1 : 0, heard);
    }

    /// <summary>
    /// Both parsers must agree on awkward input too: a number beyond 64 bits, escapes, nested
    /// arrays, and a repeated key. If one refuses a text, the other must refuse it as well.
    /// </summary>
    [Theory]
    [InlineData("""{"a":{"b":2.5,"c":-3,"d":1e3,"e":99999999999999999999,"f":-0}}""")]
    [InlineData("""{"s":"caf\u00e9 \"q\" \\ /","fa":"سلام","empty":"","date":"2024-03-01T10:15:30Z"}""")]
    [InlineData("""{"t":true,"f":false,"n":null,"o":{},"l":[]}""")]
    [InlineData("""[1,"two",[3,[4]],{"five":5},null,true]""")]
    [InlineData("""{"items":[{"id":"hat","count":1},{"id":"car","count":2}],"level":7}""")]
    [InlineData("""{"a":1,"a":2}""")]
    [InlineData("""{"a":{"x":1},"b":{"a":{"x":2}}}""")]
    public void ReadingInPlaceBuildsTheTreeTheTextGives(string json)
    {
        var fromText = Shape(() => DataNode.FromJson(json));
        var inPlace = Shape(() =>
        {
            var reader = new Utf8JsonReader(System.Text.Encoding.UTF8.GetBytes(" " + json + " "));
            // The reader has to stand on the opening token before the tree is read from it.
            reader.Read();
            var tree = DataNode.FromJson(ref reader);
            // Reading must stop on the closing token of the tree, so that a caller can go on with
            // what follows. Only the padding space is left here, hence the false from the next
            // Read.
            Assert.Equal(reader.TokenType == JsonTokenType.EndObject ? JsonTokenType.EndObject : JsonTokenType.EndArray, reader.TokenType);
            Assert.False(reader.Read());
            return tree;
        });

        Assert.Equal(fromText, inPlace);
    }

    [Theory]
    [InlineData("5")]
    [InlineData("\"text\"")]
    [InlineData("null")]
    public void ReadingInPlaceRefusesAPlainValue(string json)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(json);
        Assert.Throws<FormatException>(() =>
        {
            // The reader is a ref struct and cannot be captured by a lambda, so it is created
            // inside; only the bytes come from outside.
            var reader = new Utf8JsonReader(bytes);
            reader.Read();
            DataNode.FromJson(ref reader);
        });
    }

    // The whole tree as one line (key, kind, value, children in order), or "refused" when it does not read.
    private static string Shape(Func<DataNode> read)
    {
        DataNode tree;
        try
        {
            // Only the read is guarded, so an error while describing the tree still fails the test
            // instead of passing as "refused".
            tree = read();
        }
        catch (Exception e) when (e is JsonException or ArgumentException or FormatException)
        {
            return "refused";
        }
        var text = new System.Text.StringBuilder();
        Describe(tree, text);
        return text.ToString();
    }

    /// <summary>
    /// Recurses depth first, with braces marking the nesting. A missing value is written as
    /// "&lt;null&gt;" so that it differs from an empty text.
    /// </summary>
    private static void Describe(DataNode node, System.Text.StringBuilder text)
    {
        text.Append(node.Name).Append(':').Append(node.Kind).Append(':').Append(node.Value ?? "<null>").Append('{');
        foreach (var child in node.Children)
        {
            Describe(child, text);
            text.Append(',');
        }
        text.Append('}');
    }

    /// <summary>
    /// The record is attached after the JSON is parsed, so the starting values are not in it and it
    /// begins empty.
    /// </summary>
    private static (DataNode Root, DataNode Record) MirroredTree()
    {
        var root = DataNode.FromJson("""{"economy":{"coins":0},"vehicles":{}}""");
        var record = new DataNode();
        root.RecordRoot = record;
        return (root, record);
    }

    private static void SilentSet(DataNode node)
    {
        // Silent is static and so shared by all trees; the finally block resets it, or later
        // changes in other tests would go unannounced.
        DataNode.Silent = true;
        try
        {
            node.SetInt(5);
        }
        finally
        {
            DataNode.Silent = false;
        }
    }
}
