/*
 * Turns a ConditionData record into a test that is cheap to repeat, in three steps that must run
 * in order. The constructor finds what is read and tries to parse the compare text; Bind then
 * settles the kind, the logic and the typed compare value, and prepares a fast getter; IsTrue
 * reads the current value and compares. Public parameters are read directly, state time through a
 * closure, and members through delegates, with Read as the reflection fallback. Each instance
 * judges its own term only and leaves the grouping marked by orStart to its caller.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Morik.StateMachine.Core.Data;

namespace Morik.StateMachine.Core.Runtime;

/// <summary>
/// One term of a transition's conditions: a public parameter, the time spent in the source state, or a public field or
/// property of the source's or target's state code, compared with a constant. Built once with its transition, then
/// evaluated without reflection or allocation on every tick. Main thread.
/// </summary>
public sealed class Condition
{
    public enum Kind
    {
        /// <summary>
        /// For types that cannot be compared, such as String; IsTrue lets a readable condition of
        /// this kind pass.
        /// </summary>
        None = 0,
        Float = 1,
        Int = 2,
        Bool = 3,
    }

    public enum Logic
    {
        Equal = 0,
        NotEqual = 1,
        Greater = 2,
        Less = 3,
    }

    // Field readers are made once per field and shared by every condition that reads that field.
    private static readonly ConcurrentDictionary<FieldInfo, Delegate> fieldReaders = new();

    public string? ParamSpace;
    public string? ParamName;
    public string? LogicType;

    /// <summary>The compare value: its text, or the number or flag it was parsed to.</summary>
    public object? value;
    public bool orStart;
    public string? fieldType;
    public NodeState? nodeState;
    public FieldInfo? field;
    public PropertyInfo? property;
    public GlobalParam? publicParam;
    public NodeRuntime? stateNode;
    public GlobalParam? trigger;
    public Kind kind;
    public Logic logic;
    public bool isPublic;
    /// <summary>
    /// Stays false until Bind has run, so a condition on a known space cannot hold before then.
    /// </summary>
    public bool readable;
    public float floatValue;
    public int intValue;
    public bool boolValue;
    public Func<float>? getFloat;
    public Func<int>? getInt;
    public Func<bool>? getBool;

    /// <summary>
    /// These take the state code as an argument, unlike getFloat, getInt and getBool, which are
    /// already tied to their source.
    /// </summary>
    private Func<object, float>? fieldFloat;
    private Func<object, int>? fieldInt;
    private Func<object, bool>? fieldBool;

    /// <summary>Sets a condition up from its record for a transition from <paramref name="source"/> to <paramref name="target"/>.</summary>
    public Condition(ConditionData record, StateMachineRuntime runtime, NodeRuntime source, NodeRuntime? target)
    {
        ParamSpace = record.ParamSpace;
        ParamName = record.ParamName;
        value = record.Value;
        LogicType = record.LogicType;
        orStart = record.Or;
        switch (ParamSpace)
        {
            case "From":
                FindMember(source.nodeStateCode);
                break;
            case "To":
                // Without a target no member is found, and after Bind the condition is unreadable
                // and so false.
                FindMember(target?.nodeStateCode);
                break;
            case "State":
                stateNode = source;
                break;
            case "Public":
                publicParam = NodeRuntime.FindPublicParam(runtime.publicParams, ParamName);
                break;
        }
        // State time is a float, so its type is fixed. For members this is the .NET type name,
        // "Single" or "Int32", while parameters use their own type text.
        fieldType = ParamSpace switch
        {
            "State" => "Single",
            "Public" => publicParam?.type,
            _ => property is not null ? property.PropertyType.Name : field?.FieldType.Name,
        };
        var text = record.Value;
        // Text that does not parse stays in value as text. So does the text for an int member,
        // whose type name "Int32" is not listed here; Bind parses it later.
        switch (fieldType)
        {
            case "Float" or "Single" when ClipJson.TryParseFloat(text, out var f):
                value = f;
                break;
            case "Int" or "Integer" when ClipJson.TryParseInt(text, out var i):
                value = i;
                break;
            case "Bool" or "Boolean" when bool.TryParse(text, out var b):
                value = b;
                break;
        }
    }

    private void FindMember(NodeState? code)
    {
        nodeState = code;
        if (code is null || ParamName is null)
        {
            return;
        }
        var type = code.GetType();
        field = type.GetField(ParamName, BindingFlags.Public | BindingFlags.Instance);
        property = type.GetProperty(ParamName, BindingFlags.Public | BindingFlags.Instance);
        // An indexer needs arguments and a property without a public getter cannot be read, so
        // both count as not found.
        if (property is not null && (property.GetIndexParameters().Length > 0 || property.GetGetMethod() is null))
        {
            property = null;
        }
    }

    /// <summary>Fixes kind, logic and compare value, and binds a getter where one applies.</summary>
    public void Bind()
    {
        // A trigger is handled as a flag. Names outside this list, including null, give None.
        kind = fieldType switch
        {
            "Float" or "Single" => Kind.Float,
            "Int" or "Int32" or "Integer" => Kind.Int,
            "Bool" or "Boolean" or "Trigger" => Kind.Bool,
            _ => Kind.None,
        };
        logic = LogicType switch
        {
            "Greater" => Logic.Greater,
            "Less" => Logic.Less,
            "!Equal" => Logic.NotEqual,
            _ => Logic.Equal,
        };
        isPublic = ParamSpace == "Public";
        if (ParamSpace == "State" && stateNode is not null)
        {
            // The closure reads timeInState on each call, so the condition follows the running
            // time and not the value at binding.
            var node = stateNode;
            getFloat = () => node.timeInState;
            kind = Kind.Float;
        }
        // The record's logic and value are overridden, so a trigger condition holds exactly while
        // the parameter's flag is true, even if the record says "!Equal" or "false".
        if (isPublic && publicParam is { type: "Trigger" })
        {
            trigger = publicParam;
            logic = Logic.Equal;
            value = true;
        }
        readable = ParamSpace switch
        {
            "Public" => publicParam is not null,
            "State" => stateNode is not null,
            "From" or "To" => field is not null || property is not null,
            _ => false,
        };
        // Only the typed field that matches the value is set; the others keep their defaults.
        switch (value)
        {
            case float f:
                floatValue = f;
                break;
            case int i:
                intValue = i;
                break;
            case bool b:
                boolValue = b;
                break;
            // Second chance for text the constructor left alone. A failed parse sets the out value
            // to its default, so "abc" compares as 0 for a number and as false for a flag.
            case string text:
                switch (kind)
                {
                    case Kind.Bool:
                        bool.TryParse(text, out boolValue);
                        break;
                    case Kind.Int:
                        ClipJson.TryParseInt(text, out intValue);
                        break;
                    case Kind.Float:
                        ClipJson.TryParseFloat(text, out floatValue);
                        break;
                }
                break;
        }
        // Public parameters and state time need no member, and nodeState is null for both.
        if (!isPublic && nodeState is not null)
        {
            BindMember();
        }
    }

    private void BindMember()
    {
        if (property is not null)
        {
            try
            {
                var getter = property.GetGetMethod()!;
                // The kind was chosen by type name alone, so the exact type is checked too before
                // a typed delegate is made.
                if (kind == Kind.Float && property.PropertyType == typeof(float))
                {
                    // The delegate is bound to this nodeState, so replacing nodeState later would
                    // not change what it reads; Bind would have to run again.
                    getFloat = getter.CreateDelegate<Func<float>>(nodeState);
                }
                else if (kind == Kind.Int && property.PropertyType == typeof(int))
                {
                    getInt = getter.CreateDelegate<Func<int>>(nodeState);
                }
                else if (kind == Kind.Bool && property.PropertyType == typeof(bool))
                {
                    getBool = getter.CreateDelegate<Func<bool>>(nodeState);
                }
            }
            catch (ArgumentException)
            {
                // Read() serves instead.
            }
            return;
        }
        if (field is null)
        {
            return;
        }
        if (kind == Kind.Float && field.FieldType == typeof(float))
        {
            // The cast holds because a field has just one type, so the reader cached under it
            // always has the matching delegate type.
            fieldFloat = (Func<object, float>)fieldReaders.GetOrAdd(field, static f => FieldReader<float>(f));
        }
        else if (kind == Kind.Int && field.FieldType == typeof(int))
        {
            fieldInt = (Func<object, int>)fieldReaders.GetOrAdd(field, static f => FieldReader<int>(f));
        }
        else if (kind == Kind.Bool && field.FieldType == typeof(bool))
        {
            fieldBool = (Func<object, bool>)fieldReaders.GetOrAdd(field, static f => FieldReader<bool>(f));
        }
    }

    /// <summary>
    /// Builds and compiles the equivalent of target =&gt; ((DeclaringType)target).field. The object
    /// is passed at each call, not captured, which is what lets conditions on different state
    /// objects share one reader.
    /// </summary>
    private static Func<object, T> FieldReader<T>(FieldInfo field)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var read = Expression.Field(Expression.Convert(target, field.DeclaringType!), field);
        return Expression.Lambda<Func<object, T>>(read, target).Compile();
    }

    /// <summary>The member's current value: the field's when there is a field, else the property's.</summary>
    public object? Read()
    {
        if (nodeState is null)
        {
            return null;
        }
        if (field is not null)
        {
            return field.GetValue(nodeState);
        }
        return property?.GetValue(nodeState);
    }

    public bool IsTrue()
    {
        if (!readable)
        {
            // A known space whose source was not found makes the term false, while an unknown or
            // null space makes it true and so does not block the transition.
            return ParamSpace is not ("Public" or "From" or "To" or "State");
        }
        switch (kind)
        {
            case Kind.Bool:
            {
                var current = isPublic ? publicParam!.boolValue
                    : getBool is not null ? getBool()
                    : fieldBool is not null ? fieldBool(nodeState!)
                    : Read() is true;
                // Only "!Equal" is told apart for flags; Greater and Less act as equality.
                return logic == Logic.NotEqual ? current != boolValue : current == boolValue;
            }
            case Kind.Int:
            {
                // Sources are tried from the cheapest to reflection; a member whose boxed value is
                // not an int counts as 0.
                var current = isPublic ? publicParam!.intValue
                    : getInt is not null ? getInt()
                    : fieldInt is not null ? fieldInt(nodeState!)
                    : Read() is int i ? i : 0;
                return Compare(current, intValue);
            }
            case Kind.Float:
            {
                var current = isPublic ? publicParam!.floatValue
                    : getFloat is not null ? getFloat()
                    : fieldFloat is not null ? fieldFloat(nodeState!)
                    : Read() is float f ? f : 0f;
                // Equality is exact, with no tolerance. Against 0.5, a time of 0.52 passes
                // Greater, 0.48 passes Less, and exactly 0.5 passes neither.
                return Compare(current, floatValue);
            }
            default:
                return true;
        }
    }

    // A NaN reading is "not equal" to anything and fails every other comparison, as the operators have it.
    private bool Compare<T>(T current, T expected) where T : INumber<T> => logic switch
    {
        Logic.NotEqual => current != expected,
        Logic.Greater => current > expected,
        Logic.Less => current < expected,
        _ => current == expected,
    };
}
