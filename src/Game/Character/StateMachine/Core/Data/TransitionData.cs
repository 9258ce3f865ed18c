using System.Text.Json.Nodes;

namespace Morik.StateMachine.Core.Data;

/// <summary>
/// One transition of a clip. After reading, <see cref="from"/> is the child of the storing node with the source id and
/// <see cref="to"/> the child with the target id, or a node that carries only the id when the target lies outside the
/// storing node (the runtime finds it layer-wide).
/// </summary>
public sealed class TransitionData
{
    public int id;
    public string? name;

    /// <summary>A muted transition never fires.</summary>
    public bool isMute;
    public NodeData from = new();
    public NodeData to = new();

    /// <summary>In evaluation order.</summary>
    public List<ConditionData> conditions = new();

    public static TransitionData Parse(JsonObject json)
    {
        var transition = new TransitionData { id = ClipJson.RequireInt(json, "id", "transition") };
        var what = $"transition {transition.id}";
        transition.name = ClipJson.OptionalString(json, "name", what);
        transition.isMute = ClipJson.OptionalBool(json, "isMute", what);
        transition.from = NodeData.Placeholder(ClipJson.RequireInt(json, "fromId", what));
        transition.to = NodeData.Placeholder(ClipJson.RequireInt(json, "toId", what));
        if (ClipJson.OptionalArray(json, "conditions", what) is { } conditions)
        {
            foreach (var condition in conditions)
            {
                transition.conditions.Add(ConditionData.Parse(ClipJson.Element(condition, "conditions", what)));
            }
        }
        return transition;
    }

    public JsonObject ToJObject()
    {
        var json = new JsonObject
        {
            ["id"] = id,
            ["name"] = name,
        };
        if (isMute)
        {
            json["isMute"] = true;
        }
        json["fromId"] = from.id;
        json["toId"] = to.id;
        var list = new JsonArray();
        foreach (var condition in conditions)
        {
            list.Add(condition.ToJObject());
        }
        json["conditions"] = list;
        return json;
    }
}
