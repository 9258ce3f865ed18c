using System.Text.Json.Nodes;

namespace Morik.StateMachine.Core.Data;

/// <summary>
/// One condition of a transition, all as text: what it reads (<see cref="ParamSpace"/>, <see cref="ParamName"/>), how it
/// compares (<see cref="LogicType"/>) and with what (<see cref="Value"/>). The runtime interprets it when it builds.
/// </summary>
public sealed class ConditionData
{
    /// <summary>"Public", "State", "From" or "To".</summary>
    public string? ParamSpace;
    public string? ParamName;

    /// <summary>"Greater", "Less", "!Equal"; anything else means equality.</summary>
    public string? LogicType;

    /// <summary>The compare value in the invariant number form, or true/false.</summary>
    public string? Value;

    /// <summary>This condition starts a new OR group.</summary>
    public bool Or;

    public static ConditionData Parse(JsonObject json) => new()
    {
        Or = ClipJson.OptionalBool(json, "or", "condition"),
        ParamSpace = ClipJson.OptionalString(json, "space", "condition"),
        ParamName = ClipJson.OptionalString(json, "name", "condition"),
        LogicType = ClipJson.OptionalString(json, "logic", "condition"),
        Value = ClipJson.OptionalString(json, "value", "condition"),
    };

    public JsonObject ToJObject()
    {
        var json = new JsonObject();
        if (Or)
        {
            json["or"] = true;
        }
        json["space"] = ParamSpace;
        json["name"] = ParamName;
        json["logic"] = LogicType;
        json["value"] = Value;
        return json;
    }

    public ConditionData Copy() => new()
    {
        ParamSpace = ParamSpace,
        ParamName = ParamName,
        LogicType = LogicType,
        Value = Value,
        Or = Or,
    };
}
