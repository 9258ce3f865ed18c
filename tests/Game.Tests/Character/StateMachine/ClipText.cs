/*
 * Builds the clip JSON that the state machine tests load, as small trees of JsonObject. Node is
 * the common builder: State, Start, End and GroupOf fix its type and class, while T, C and Param
 * make the transitions, conditions and parameters that go beside it. Clip puts the finished root
 * and layers into one document and serialises it. A JsonNode can have only one parent, so each
 * built object belongs in one place of one tree.
 */
using System.Text.Json.Nodes;
using Morik.StateMachine.Core.Data;
using Morik.StateMachine.Core.Runtime;

namespace Game.Tests.Character.StateMachine;

/// <summary>Short builders for clip JSON: nodes, transitions, conditions and parameters.</summary>
internal static class ClipText
{
    /// <summary>
    /// These names are plain text that must match the namespace and name of ProbeState and
    /// ProbeGroup; after a rename the compiler would not notice, and the nodes would lose their
    /// probe code.
    /// </summary>
    public const string Probe = "Game.Tests.Character.StateMachine.ProbeState";
    public const string Group = "Game.Tests.Character.StateMachine.ProbeGroup";

    /// <summary>
    /// Runs once, before the first call of a method here. Reading the two constants does not
    /// trigger it, because the compiler copies their values into the caller.
    /// </summary>
    static ClipText()
    {
        StateClassRegistry.Register<ProbeState>();
        StateClassRegistry.Register<ProbeGroup>();
    }

    /// <summary>
    /// The empty body is enough: the call itself makes the static constructor run, so the probe
    /// classes are registered even for a clip text that was written by hand.
    /// </summary>
    public static void Touch()
    {
    }

    /// <summary>
    /// An optional argument left null omits its key, while an empty array is written as an empty
    /// array.
    /// </summary>
    public static JsonObject Node(int id, string? name, NodeType type, string? cls = null, JsonObject[]? nodes = null, JsonObject[]? transitions = null,
        string? tags = null, int[]? except = null)
    {
        var json = new JsonObject { ["id"] = id, ["name"] = name, ["type"] = (int)type, ["pos"] = "0,0" };
        if (cls is not null)
        {
            json["class"] = cls;
        }
        if (nodes is not null)
        {
            json["nodes"] = new JsonArray(nodes.Select(n => (JsonNode)n).ToArray());
        }
        if (transitions is not null)
        {
            json["transitions"] = new JsonArray(transitions.Select(n => (JsonNode)n).ToArray());
        }
        if (tags is not null)
        {
            json["tags"] = tags;
        }
        if (except is not null)
        {
            json["except"] = new JsonArray(except.Select(n => (JsonNode)n).ToArray());
        }
        return json;
    }

    public static JsonObject State(int id, string name, string? tags = null) => Node(id, name, NodeType.State, Probe, tags: tags);

    public static JsonObject Start(int id) => Node(id, "start" + id, NodeType.Start, Probe);

    public static JsonObject End(int id) => Node(id, "end" + id, NodeType.End);

    public static JsonObject GroupOf(int id, string name, JsonObject[] nodes, JsonObject[]? transitions = null, string? tags = null) =>
        Node(id, name, NodeType.Group, Group, nodes, transitions, tags);

    public static JsonObject T(int id, int from, int to, params JsonObject[] conditions) => new()
    {
        ["id"] = id,
        ["name"] = $"t{id}",
        ["fromId"] = from,
        ["toId"] = to,
        ["conditions"] = new JsonArray(conditions.Select(c => (JsonNode)c).ToArray()),
    };

    /// <summary>
    /// With or set, the condition opens a new group, and those after it join that group until the
    /// next or; every value is text, whatever the parameter's type.
    /// </summary>
    public static JsonObject C(string space, string name, string logic, string value, bool or = false)
    {
        var json = new JsonObject { ["space"] = space, ["name"] = name, ["logic"] = logic, ["value"] = value };
        if (or)
        {
            json["or"] = true;
        }
        return json;
    }

    public static JsonObject Param(int id, string name, ParamType type, string value) =>
        new() { ["id"] = id, ["name"] = name, ["type"] = (int)type, ["value"] = value };

    public static string Clip(JsonObject root, JsonObject[]? layers = null, params JsonObject[] parameters)
    {
        var json = new JsonObject { ["version"] = 3, ["root"] = root };
        if (layers is not null)
        {
            json["layers"] = new JsonArray(layers.Select(n => (JsonNode)n).ToArray());
        }
        json["publicParams"] = new JsonArray(parameters.Select(n => (JsonNode)n).ToArray());
        return json.ToJsonString();
    }
}
