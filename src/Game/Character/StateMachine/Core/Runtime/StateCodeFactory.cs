/*
 * Builds one node's state code while the runtime converts the clip tree, before that node's Awake
 * and before its children exist. Create picks a class, makes an instance and then layers values
 * onto it: authored fields, then initial values, then state JSON, so a later source overwrites an
 * earlier one. SerializedFields chooses the fields that the authored copy and the state JSON may
 * touch, and TryConvert decides whether a JSON value fits one. An initial value that does not fit
 * is skipped, while a bad state value throws, which ends the build.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Engine.Core;
using Morik.StateMachine.Core.Data;

namespace Morik.StateMachine.Core.Runtime;

/// <summary>
/// Makes the state code object of a node and gives it the clip's values: the authored object's fields, the node's
/// initial values and its state JSON, where an object reference is written as {"instanceID":0,"ref":N}, entry N of
/// the clip's linked objects. A value of the wrong form makes the clip unusable (<see cref="ClipFormatException"/>).
/// </summary>
internal static class StateCodeFactory
{
    /// <summary>
    /// Reflection results per class, shared by every node of that class; treat the arrays as
    /// read-only.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> serializedFields = new();

    public static NodeState? Create(NodeData data, NodeRuntime node, StateMachineDirector? director)
    {
        // An authored object supplies its own class; a name from clip text resolves only through
        // the registry.
        var type = data.stateObject?.GetType() ?? StateClassRegistry.Find(data.FullClassName);
        if (type is null && data.type == NodeType.Group)
        {
            // Group entry and End nodes track `ended` on a GroupNode, so a group with no class
            // found still gets one.
            type = typeof(GroupNode);
        }
        if (type is null)
        {
            // The node then runs without code: it is still entered and timed, and its transitions
            // still fire.
            return null;
        }
        var code = (NodeState)Activator.CreateInstance(type)!;
        code.Name = data.name;
        code.Id = data.id;
        if (data.stateObject is { } authored)
        {
            // The copy is shallow: a list held by the authored object is the same list in the new
            // one.
            foreach (var field in SerializedFields(type))
            {
                field.SetValue(code, field.GetValue(authored));
            }
        }
        code.director = director;
        code.runtime = node;
        if (data.paramsData is not null)
        {
            foreach (var param in data.paramsData)
            {
                ApplyParam(code, type, param);
            }
        }
        if (!string.IsNullOrEmpty(data.state))
        {
            // Without a director or clip there are no links, so each reference in the state
            // becomes null.
            ApplyState(code, type, data.state, director?.clip?.linkObjects, data);
        }
        return code;
    }

    /// <summary>Public instance fields and marked private ones, leaving out what the base class keeps.</summary>
    private static FieldInfo[] SerializedFields(Type type) => serializedFields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Reflection on a derived class omits its bases' private fields, so each level is read by
        // itself. The most derived level comes first, and ApplyState's name search therefore
        // prefers it.
        for (var c = t; c is not null && c != typeof(NodeState); c = c.BaseType)
        {
            foreach (var field in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!field.IsInitOnly && (field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute))))
                {
                    fields.Add(field);
                }
            }
        }
        return fields.ToArray();
    });

    private static void ApplyParam(NodeState code, Type type, NodeParamData param)
    {
        if (param.name is null || type.GetField(param.name, BindingFlags.Public | BindingFlags.Instance) is not { IsInitOnly: false } field)
        {
            // An unknown or read-only name leaves the object as it was.
            return;
        }
        if (field.FieldType == typeof(int) && ClipJson.TryParseInt(param.value, out var i))
        {
            field.SetValue(code, i);
        }
        else if (field.FieldType == typeof(float) && ClipJson.TryParseFinite(param.value, out var f))
        {
            field.SetValue(code, f);
        }
        else if (field.FieldType == typeof(string))
        {
            field.SetValue(code, param.value);
        }
    }

    private static void ApplyState(NodeState code, Type type, string text, List<EngineObject?>? links, NodeData data)
    {
        JsonObject json;
        try
        {
            json = JsonNode.Parse(text) as JsonObject ?? throw new ClipFormatException($"node {data.id} state is not a JSON object");
        }
        catch (JsonException e)
        {
            throw new ClipFormatException($"node {data.id} state is not JSON ({e.Message})");
        }
        var fields = SerializedFields(type);
        foreach (var (key, node) in json)
        {
            var field = Array.Find(fields, f => f.Name == key);
            if (field is null)
            {
                // Keys without a matching field are ignored, so a clip may carry more than the
                // class declares.
                continue;
            }
            if (!TryConvert(node, field.FieldType, links, out var value))
            {
                throw new ClipFormatException($"node {data.id} state \"{key}\" does not fit a {field.FieldType.Name}");
            }
            field.SetValue(code, value);
        }
    }

    private static bool TryConvert(JsonNode? node, Type type, List<EngineObject?>? links, out object? value)
    {
        value = null;
        // Tested before the field type, and only for exactly these two keys with instanceID 0.
        if (node is JsonObject reference && reference.Count == 2 && reference["ref"] is JsonValue refValue
            && reference["instanceID"] is JsonValue instance && instance.TryGetValue<int>(out var instanceId) && instanceId == 0)
        {
            if (!type.IsClass)
            {
                return false;
            }
            var index = refValue.TryGetValue<int>(out var n) ? n : -1;
            // A bad index or an object of another class still succeeds, storing null. With three
            // links, ref 2 gives the last one and ref 3 gives null.
            var linked = links is not null && index >= 0 && index < links.Count ? links[index] : null;
            value = linked is not null && type.IsInstanceOfType(linked) ? linked : null;
            return true;
        }
        if (node is null)
        {
            // JSON null fits a reference field but not an int or a nullable int.
            return !type.IsValueType;
        }
        if (type == typeof(Vector2) || type == typeof(Vector3))
        {
            if (node is not JsonObject vector || !Component(vector, "x", out var x) || !Component(vector, "y", out var y))
            {
                return false;
            }
            if (type == typeof(Vector2))
            {
                value = new Vector2(x, y);
                return true;
            }
            if (!Component(vector, "z", out var z))
            {
                return false;
            }
            value = new Vector3(x, y, z);
            return true;
        }
        if (type == typeof(float) || type == typeof(double))
        {
            if (node is not JsonValue number || !number.TryGetValue<double>(out var d) || !double.IsFinite(d))
            {
                return false;
            }
            value = type == typeof(float) ? (object)(float)d : d;
            // Narrowing can overflow: 1e39 is finite as a double but infinite as a float, so only
            // a double field accepts it.
            return float.IsFinite((float)d) || type == typeof(double);
        }
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            // Engine objects come only through a link reference, never from inline JSON.
            return false;
        }
        try
        {
            value = node.Deserialize(type);
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException)
        {
            // Returning false lets ApplyState report the node and key.
            return false;
        }
    }

    private static bool Component(JsonObject vector, string key, out float component)
    {
        component = 0f;
        // A missing key, a non-number or an overflow to infinity fails the whole vector.
        return vector[key] is JsonValue value && value.TryGetValue<float>(out component) && float.IsFinite(component);
    }
}
