using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using Game.Core;
using Protocol.World;
using Zyvel.Core;

namespace Zyvel.GameNetwork.General;

/// <summary>
/// The client's conversions between run-time values and tagged world values: data nodes and JSON nodes travel as
/// their JSON text (tag 12), other objects through the shared JSON settings. Pure; any thread.
/// </summary>
public static class NetValues
{
    /// <summary>
    /// The tagged form of a value of a type known where it is sent: the number, vector, text and tagged kinds are made
    /// in place, so a call of such arguments boxes nothing; any other type goes through <see cref="FromObject"/>, so
    /// the result is always the one its boxed value gives.
    /// </summary>
    public static WorldValue From<T>(T value)
    {
        // Each test is a constant of the type the method is made for: all but one branch fall away.
        if (typeof(T) == typeof(int))
        {
            return WorldValue.FromInt(Unsafe.As<T, int>(ref value));
        }

        if (typeof(T) == typeof(float))
        {
            return WorldValue.FromFloat(Unsafe.As<T, float>(ref value));
        }

        if (typeof(T) == typeof(Vector3))
        {
            return WorldValue.FromVector3(Unsafe.As<T, Vector3>(ref value));
        }

        if (typeof(T) == typeof(bool))
        {
            return WorldValue.FromBool(Unsafe.As<T, bool>(ref value));
        }

        if (typeof(T) == typeof(string))
        {
            return WorldValue.FromString(Unsafe.As<T, string?>(ref value));
        }

        if (typeof(T) == typeof(Quaternion))
        {
            return WorldValue.FromRotation(Unsafe.As<T, Quaternion>(ref value));
        }

        if (typeof(T) == typeof(byte))
        {
            return WorldValue.FromByte(Unsafe.As<T, byte>(ref value));
        }

        if (typeof(T) == typeof(double))
        {
            return WorldValue.FromDouble(Unsafe.As<T, double>(ref value));
        }

        if (typeof(T) == typeof(long))
        {
            return WorldValue.FromLong(Unsafe.As<T, long>(ref value));
        }

        if (typeof(T) == typeof(short))
        {
            return WorldValue.FromShort(Unsafe.As<T, short>(ref value));
        }

        if (typeof(T) == typeof(char))
        {
            return WorldValue.FromChar(Unsafe.As<T, char>(ref value));
        }

        if (typeof(T) == typeof(WorldValue))
        {
            return Unsafe.As<T, WorldValue>(ref value);
        }

        return FromObject(value);
    }

    /// <summary>The tagged form of <paramref name="value"/>.</summary>
    public static WorldValue FromObject(object? value) => value switch
    {
        DataNode node => WorldValue.FromJson(node.ToJson().ToJsonString()),
        JsonNode json => WorldValue.FromJson(json.ToJsonString()),
        _ => WorldValue.FromObject(value),
    };

    /// <summary>Whether two tagged values are the same within an accuracy; kept objects by <see cref="ValueCompare.NearlyEqual"/>.</summary>
    public static bool NearlyEqual(in WorldValue a, in WorldValue b, float accuracy) =>
        WorldValue.NearlyEqual(a, b, accuracy, ValueCompare.NearlyEqual);

    /// <summary>
    /// A received argument made fit for a parameter of <paramref name="target"/>: the value itself when it fits,
    /// JSON text as a data node or deserialised through the shared settings, numbers converted with the
    /// invariant culture. Throws when it cannot be made to fit.
    /// </summary>
    public static object? ToParameter(in WorldValue value, Type target)
    {
        if (value.Tag == WorldValueTag.Json)
        {
            var text = value.JsonText!;
            if (target == typeof(DataNode))
            {
                return DataNode.FromJson(text);
            }

            if (target == typeof(string))
            {
                return text;
            }

            if (target == typeof(JsonNode) || target == typeof(JsonObject) || target == typeof(JsonArray))
            {
                return JsonNode.Parse(text);
            }

            return JsonSerializer.Deserialize(text, target, JsonConfig.Shared);
        }

        var boxed = value.ToObject();
        if (boxed is null)
        {
            return target.IsValueType && Nullable.GetUnderlyingType(target) is null
                ? throw new InvalidCastException($"null does not fit a parameter of type {target.Name}")
                : null;
        }

        if (target.IsInstanceOfType(boxed))
        {
            return boxed;
        }

        var plain = Nullable.GetUnderlyingType(target) ?? target;
        if (boxed is IConvertible && typeof(IConvertible).IsAssignableFrom(plain) && !plain.IsEnum)
        {
            return Convert.ChangeType(boxed, plain, CultureInfo.InvariantCulture);
        }

        if (plain.IsEnum && boxed is IConvertible)
        {
            return Enum.ToObject(plain, Convert.ToInt64(boxed, CultureInfo.InvariantCulture));
        }

        throw new InvalidCastException($"a {value.Tag} value does not fit a parameter of type {target.Name}");
    }

    /// <summary>A two-component vector from a kept object or its JSON text ({"X":..,"Y":..}).</summary>
    internal static Vector2 ToVector2(in WorldValue value) => value.Tag switch
    {
        WorldValueTag.Object when value.ObjectValue is Vector2 v => v,
        WorldValueTag.Json => JsonSerializer.Deserialize<Vector2>(value.JsonText!, JsonConfig.Shared),
        _ => throw new InvalidCastException($"a {value.Tag} value is not a two-component vector"),
    };
}
