/*
 * Tests how state machine clips travel between JSON text, authored objects and the runtime. Text
 * becomes ClipData through FromText, authored clips through FromAssets, and
 * StateMachineRuntime.Create turns either into running nodes with their state code. Parsing links
 * transitions to node objects, and writing turns those links back into ids. A clip that cannot be
 * used gives a null runtime and one logged error, so tests that expect a refusal announce the
 * error to the host before calling Create.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Game.Tests.Core;
using Morik.StateMachine.Core.Data;
using Morik.StateMachine.Core.Runtime;
using static Game.Tests.Character.StateMachine.ClipText;

namespace Game.Tests.Character.StateMachine;

/// <summary>Clip JSON: reading, writing, the authored form, and the clips that are refused.</summary>
public sealed class ClipFormatTests
{
    /// <summary>
    /// Covers the awkward parts of the format together: state JSON stored as a string inside JSON,
    /// a condition with a null name, an any-node with exceptions, a muted transition and a value in
    /// exponent form. A new clip field should be added here so that the round trip guards it.
    /// </summary>
    private const string Full = """
        {"version":2,"root":{"id":0,"name":"root","type":4,"pos":"1.5,-2","nodes":[{"id":1,"name":"start","type":0,"pos":"0,0"},{"id":2,"name":"Walk","class":"Game.Tests.Character.StateMachine.ProbeState","type":3,"pos":"0.1,3.25","state":"{\"level\":2.5}","up":"7,8.5","tags":"moving,ground","params":[{"name":"ticks","value":"4"}]},{"id":3,"name":"any","type":2,"pos":"0,0","except":[1,2]}],"transitions":[{"id":10,"name":"go","fromId":1,"toId":2,"conditions":[]},{"id":11,"name":"back","isMute":true,"fromId":3,"toId":1,"conditions":[{"space":"Public","name":"Speed","logic":"Greater","value":"0.5"},{"or":true,"space":"State","name":null,"logic":"Less","value":"1e-3"}]}]},"layers":[{"id":0,"name":"upper","type":4,"pos":"0,0"}],"publicParams":[{"id":1,"name":"Speed","type":0,"value":"0.25"}]}
        """;

    [Fact]
    public void AClipRoundTripsThroughJsonUnchanged()
    {
        var clip = ClipData.FromText(Full);
        var written = clip.ToJObject().ToJsonString();
        // Compares content and not text, so the order of keys does not matter. The next check is
        // stricter: once written, the text must come out identical when read and written again.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(Full), JsonNode.Parse(written)), written);
        Assert.Equal(written, ClipData.FromText(written).ToJObject().ToJsonString());
        var walk = clip.root!.children![1];
        Assert.Equal((0.1f, 3.25f), (walk.xPos, walk.yPos));
        Assert.Equal("ticks", walk.paramsData![0].name);
        Assert.True(clip.root.transitions![1].isMute);
        // The transition points to the very node object in the tree, not to a copy, so a change to
        // the node is seen through both.
        Assert.Same(walk, clip.root.transitions[0].to);
    }

    /// <summary>
    /// German writes decimals with a comma, the same sign that separates the two coordinates.
    /// Formatted that way, 1.5 and -2 would become "1,5,-2", which reads as three numbers.
    /// </summary>
    [Theory]
    [InlineData("fa-IR")]
    [InlineData("de-DE")]
    [InlineData("en-US")]
    public void PositionsReadAndWriteInTheInvariantFormUnderEveryCulture(string culture)
    {
        using var scope = new CultureScope(culture);
        var node = NodeData.Parse(Node(4, "n", NodeType.State).Also(j => j["pos"] = "1.5,-2"));
        Assert.Equal((1.5f, -2f), (node.xPos, node.yPos));
        Assert.Equal("1.5,-2", node.ToJObject()["pos"]!.GetValue<string>());
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(Full), ClipData.FromText(Full).ToJObject()));
    }

    [Fact]
    public void EmptyTextIsAnEmptyClipAndWritingOmitsLayersButNotParameters()
    {
        var empty = ClipData.FromText("");
        Assert.Null(empty.root);
        Assert.Empty(empty.moreLayers);
        Assert.Empty(empty.publicParamData);
        var written = new ClipData { version = 1, root = NodeData.Parse(Node(0, "r", NodeType.Group)) }.ToJObject();
        Assert.False(written.ContainsKey("layers"));
        // Parameters are written as an empty list even when there are none, while empty layers are
        // left out. Readers must accept both.
        Assert.Equal("[]", written["publicParams"]!.ToJsonString());
        var condition = new ConditionData { ParamSpace = "Public", Or = false }.ToJObject();
        // A false "or" is left out of the text, and a missing one reads back as false, so nothing
        // is lost.
        Assert.False(condition.ContainsKey("or"));
        Assert.False(ConditionData.Parse(condition).Or);
    }

    [Fact]
    public void AGroupTransitionToANodeOutsideTheGroupKeepsAnIdOnlyTarget()
    {
        var clip = ClipData.FromText(Clip(GroupOf(0, "root",
        [
            Start(1),
            GroupOf(2, "G", [Start(21)], [T(20, 21, 3)]),
            State(3, "Out"),
        ], [T(10, 1, 2)])));
        var group = clip.root!.children![1];
        // Node 3 exists in the clip but not in group 2, so the target carries the id without being
        // one of the group's children. The source, node 21, is inside the group and is linked to
        // the real object.
        var to = group.transitions![0].to;
        Assert.Equal(3, to.id);
        Assert.DoesNotContain(to, group.children!);
        Assert.Same(group.children![0], group.transitions[0].from);
    }

    /// <summary>
    /// Pairs a broken clip with a part of the reason its refusal must give. The cases cover missing
    /// keys, numbers that are not finite or not whole, entries of the wrong kind, a target that
    /// exists nowhere, state values that do not fit their field, and text that is not JSON at all.
    /// Matching a part of the message leaves the rest of its wording free to change.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { """{"root":{"id":0,"type":4,"pos":"0,0"}}""", "no \"version\"" },
        { """{"version":1,"root":{"id":0,"pos":"0,0"}}""", "node 0 has no \"type\"" },
        { """{"version":1,"root":{"id":0,"type":4}}""", "node 0 has no \"pos\"" },
        { """{"version":1,"root":{"type":4,"pos":"0,0"}}""", "node has no \"id\"" },
        { """{"version":1,"root":{"id":0,"type":9,"pos":"0,0"}}""", "unknown type 9" },
        { """{"version":1,"root":{"id":0,"type":4,"pos":"NaN,0"}}""", "\"pos\" is not two numbers" },
        { """{"version":1,"root":{"id":0,"type":4,"pos":"1,2,3"}}""", "\"pos\" is not two numbers" },
        { """{"version":1,"root":{"id":0,"type":4,"pos":"1;2"}}""", "\"pos\" is not two numbers" },
        { """{"version":1,"root":{"id":0,"type":4,"pos":"0,0","nodes":[{"id":1,"type":3,"pos":"0,0"}],"transitions":[{"id":5,"fromId":1,"toId":77}]}}""", "leads to node 77" },
        { """{"version":1,"root":{"id":0,"type":4,"pos":"0,0","transitions":[{"id":5,"fromId":1}]}}""", "transition 5 has no \"toId\"" },
        { """{"version":1,"root":{"id":0,"type":4,"pos":"0,0","transitions":[7]}}""", "not an object" },
        { """{"version":1,"root":{"id":0,"type":4,"pos":"0,0","nodes":[{"id":1,"type":3,"pos":"0,0"}],"transitions":[{"id":5,"fromId":1,"toId":1,"conditions":["x"]}]}}""", "not an object" },
        { """{"version":1,"layers":[1]}""", "not an object" },
        { """{"version":1,"publicParams":[{"id":1,"name":"Speed","type":0,"value":"Infinity"}]}""", "not a finite number" },
        { """{"version":1,"publicParams":[{"id":1,"name":"Count","type":1,"value":"1.5"}]}""", "not a whole number" },
        { """{"version":1,"root":{"id":0,"type":4,"pos":"0,0","nodes":[{"id":1,"type":3,"pos":"0,0"}],"transitions":[{"id":5,"fromId":1,"toId":1,"conditions":[{"space":"Public","name":"x","value":"NaN"}]}]}}""", "not a finite number" },
        { """{"version":1,"root":{"id":0,"type":4,"pos":"0,0","nodes":[{"id":1,"type":3,"class":"Game.Tests.Character.StateMachine.ProbeState","pos":"0,0","state":"{\"level\":\"high\"}"}]}}""", "does not fit a Single" },
        { """{"version":1,"root":{"id":0,"type":4,"pos":"0,0","nodes":[{"id":1,"type":3,"class":"Game.Tests.Character.StateMachine.ProbeState","pos":"0,0","state":"{level"}]}}""", "state is not JSON" },
        { """[1,2]""", "not a JSON object" },
        { """{"version":1,""", "not JSON" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void AMalformedClipIsRefusedWithOneLineNamingItAndItsReason(string json, string reason)
    {
        Touch();
        using var test = new TestHost();
        // The error has to be expected before Create runs, since Create is what logs it.
        test.Errors.Expect("[StateMachine] clip 'bad clip' refused");
        using var log = LogCapture.ForThisTest();
        // A bad clip gives null and does not throw, so one broken clip cannot stop its caller.
        Assert.Null(StateMachineRuntime.Create(json, null, "bad clip"));
        var line = Assert.Single(log.Containing("[StateMachine]"));
        Assert.Contains("'bad clip'", line);
        Assert.Contains(reason, line);
    }

    [Fact]
    public void AnAuthoredClipConvertsLikeItsTextAndANodeInsideItselfIsRefused()
    {
        Touch();
        var start = new StateMachineNode { id = 1, type = NodeType.Start, name = "s" };
        var walk = new StateMachineNode { id = 2, type = NodeType.State, name = "Walk", state = new ProbeState { level = 3 }, tags = "", hasUpPosition = true, upPosition = new Vector2(0.5f, 2) };
        // The null child is there on purpose: three entries go in and two come out, so later nodes
        // move up and Walk ends at index 1.
        var root = new StateMachineNode { id = 0, type = NodeType.Group, name = "root", children = { start, null, walk } };
        root.transitions.Add(new StateMachineTransition { id = 9, name = "go", from = start, to = walk, conditions = { new ConditionData { ParamSpace = "Public", ParamName = "x" } } });
        // A transition without a target is dropped in conversion, which is why a single one is
        // left below.
        root.transitions.Add(new StateMachineTransition { id = 8, from = start, to = null });
        var clip = ClipData.FromAssets(new StateMachineClip { layers = { root }, parameters = { new PublicParamData { id = 1, name = "x", type = ParamType.Bool, value = "true" } } });
        Assert.Equal(2, clip.version);
        var data = clip.root!;
        Assert.Equal(2, data.children!.Count);
        // Empty tags become null, so a node without tags looks the same whether it was authored or
        // read from text.
        Assert.Null(data.children[1].tags);
        Assert.Equal("0.5,2", data.children[1].upPos);
        Assert.Equal(typeof(ProbeState).FullName, data.children[1].FullClassName);
        var transition = Assert.Single(data.transitions!);
        Assert.Same(data.children[1], transition.to);
        var runtime = StateMachineRuntime.Create(clip, null)!;
        // The authored level of 3 must reach the runtime's state code, which proves that the
        // state's fields survive the conversion.
        Assert.Equal(3f, ((ProbeState)runtime.root!.children[1].nodeStateCode!).level);

        using var test = new TestHost();
        test.Errors.Expect("contains itself");
        var loop = new StateMachineNode { id = 5, type = NodeType.Group, name = "loop" };
        // The loop closes through a second group, so checking only a node's direct children would
        // miss it. Without a check, walking the tree would never end.
        loop.children.Add(new StateMachineNode { id = 6, type = NodeType.Group, children = { loop } });
        Assert.Null(StateMachineRuntime.Create(new StateMachineClip { name = "loop clip", layers = { loop } }, null));
        Assert.Single(test.Errors.Errors);
    }

    [Fact]
    public void NodeValuesAndStateTextReachTheStateCodeAndLinkedObjectsReplaceReferences()
    {
        var json = Clip(GroupOf(0, "root",
        [
            Start(1),
            State(2, "Walk").Also(j =>
            {
                // "oops" cannot become a number, yet the clip still loads. A bad value in the
                // params is tolerated, whereas one in the state text refuses the clip.
                j["params"] = new JsonArray(new JsonObject { ["name"] = "ticks", ["value"] = "12" }, new JsonObject { ["name"] = "level", ["value"] = "oops" });
                // The state text supplies a usable level, so 0.75 is the final value, and the key
                // that matches no field is ignored.
                j["state"] = """{"done":true,"level":0.75,"unknown":3}""";
            }),
        ], [T(10, 1, 2)]));
        var runtime = StateMachineRuntime.Create(json, null)!;
        var walk = (ProbeState)runtime.root!.children[1].nodeStateCode!;
        Assert.Equal(12, walk.ticks);
        Assert.True(walk.done);
        Assert.Equal(0.75f, walk.level);
        // The node's own name and id are handed to its state code along with the values.
        Assert.Equal("Walk", walk.Name);
        Assert.Equal(2, walk.Id);
    }
}
