/*
 * Carries a public parameter between clip JSON and memory. Parse checks the id and the type but
 * not whether the value text suits that type, and ToJObject writes all the properties, with nulls
 * for a missing name or value.
 */
using System.Text.Json.Nodes;

namespace Morik.StateMachine.Core.Data;

/// <summary>One public parameter of a clip: its default value is kept as text and parsed when a runtime is built.</summary>
public sealed class PublicParamData
{
    public int id;
    public string? name;
    public ParamType type;
    public string? value;

    public static PublicParamData Parse(JsonObject json)
    {
        var param = new PublicParamData
        {
            id = ClipJson.RequireInt(json, "id", "parameter"),
            name = ClipJson.OptionalString(json, "name", "parameter"),
            value = ClipJson.OptionalString(json, "value", "parameter"),
        };
        var type = ClipJson.RequireInt(json, "type", "parameter");
        // Any int can be cast to ParamType, so numbers without a named member are refused here.
        if (!Enum.IsDefined((ParamType)type))
        {
            throw new ClipFormatException($"parameter {param.id} has the unknown type {type}");
        }
        param.type = (ParamType)type;
        return param;
    }

    public JsonObject ToJObject() => new()
    {
        ["id"] = id,
        ["name"] = name,
        ["type"] = (int)type,
        ["value"] = value,
    };
}
