/*
 * Gives an animator fast read and write access to one named member of a component, whatever the
 * member's type. Create looks up the accessor pair for the component's concrete type, member name
 * and kind, and on a first request has Compile, or CompileAxis for a dotted name, find the member
 * by reflection and build two delegates from expression trees. The pair takes its target as an
 * argument, so slots on different components of the same type share it through a static cache
 * guarded by a lock. Read and Write then only call those delegates.
 */
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// One component member an animator drives, with compiled accessors: a field write by reflection would box
/// every value every frame. The value travels as a vector (x for a scalar, rgba for a colour).
/// </summary>
internal sealed class FieldSlot
{
    /// <summary>
    /// A null entry records a failed search, so asking again for a missing member costs a lookup
    /// and not another walk by reflection.
    /// </summary>
    private static readonly Dictionary<(Type, string, FieldKind), (Func<object, Vector4> Get, Action<object, Vector4> Set)?> accessors = new();
    private static readonly object accessorsLock = new();

    private readonly Func<object, Vector4> get;
    private readonly Action<object, Vector4> set;

    private FieldSlot(Component target, FieldKind kind, Func<object, Vector4> get, Action<object, Vector4> set)
    {
        Target = target;
        Kind = kind;
        this.get = get;
        this.set = set;
        // Reads through the new getter at once, so the slot must be made before anything is
        // written to the member, or Default holds the written value.
        Default = get(target);
    }

    public Component Target { get; }

    public FieldKind Kind { get; }

    /// <summary>The member's value when the animator took it.</summary>
    public Vector4 Default { get; }

    public Vector4 Read() => get(Target);

    /// <summary>
    /// A scalar kind uses only X and ignores the rest; Color uses all four components.
    /// </summary>
    public void Write(Vector4 value) => set(Target, value);

    /// <summary>The slot for a member of the right type, or null with what is wrong.</summary>
    public static FieldSlot? Create(Component target, string member, FieldKind kind, out string? problem)
    {
        (Func<object, Vector4> Get, Action<object, Vector4> Set)? pair;
        // Held while compiling too, so two threads asking for the same key cannot both build it.
        lock (accessorsLock)
        {
            var key = (target.GetType(), member, kind);
            if (!accessors.TryGetValue(key, out pair))
            {
                pair = Compile(target.GetType(), member, kind);
                accessors[key] = pair;
            }
        }
        if (pair is not { } p)
        {
            problem = $"{target.GetType().Name} has no writable {kind} member '{member}'";
            return null;
        }
        problem = null;
        return new FieldSlot(target, kind, p.Get, p.Set);
    }

    /// <summary>
    /// Finds a member whose type matches the kind exactly and builds its getter and setter; null
    /// when there is none.
    /// </summary>
    private static (Func<object, Vector4>, Action<object, Vector4>)? Compile(Type type, string member, FieldKind kind)
    {
        var dot = member.IndexOf('.');
        // "Position.X" splits into "Position" and "X". Only the first dot counts, so "A.B.X" gives
        // the axis "B.X", which CompileAxis refuses.
        if (dot > 0)
        {
            return kind == FieldKind.Float ? CompileAxis(type, member[..dot], member[(dot + 1)..]) : null;
        }
        var wanted = kind switch
        {
            FieldKind.Float => typeof(float),
            FieldKind.Int => typeof(int),
            FieldKind.Bool => typeof(bool),
            _ => typeof(Color),
        };
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MemberInfo? info = null;
        // Walks up one type at a time because reflection on a derived type does not return the
        // private fields of its bases. A member of the wrong type is passed over and the search
        // goes on upwards.
        for (var t = type; t is not null && info is null; t = t.BaseType)
        {
            var field = t.GetField(member, flags | BindingFlags.DeclaredOnly);
            if (field is not null && field.FieldType == wanted && !field.IsInitOnly)
            {
                info = field;
                break;
            }
            var property = t.GetProperty(member, flags | BindingFlags.DeclaredOnly);
            if (property is not null && property.PropertyType == wanted && property.CanRead && property.SetMethod is not null)
            {
                info = property;
            }
        }
        if (info is null)
        {
            return null;
        }
        var obj = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(Vector4), "value");
        // The cast to the concrete type is sound because the cache key holds that same type.
        var typed = Expression.Convert(obj, type);
        Expression access = info is FieldInfo f ? Expression.Field(typed, f) : Expression.Property(typed, (PropertyInfo)info);
        var x = Expression.Field(value, nameof(Vector4.X));
        // MathF.Round takes halves to the even number, so 2.5 gives 2 and 3.5 gives 4. A bool
        // needs more than 0.5; exactly 0.5 gives false.
        Expression converted = kind switch
        {
            FieldKind.Float => x,
            FieldKind.Int => Expression.Convert(Expression.Call(typeof(MathF).GetMethod(nameof(MathF.Round), [typeof(float)])!, x), typeof(int)),
            FieldKind.Bool => Expression.GreaterThan(x, Expression.Constant(0.5f)),
            _ => Expression.New(typeof(Color).GetConstructor([typeof(float), typeof(float), typeof(float), typeof(float)])!,
                x, Expression.Field(value, nameof(Vector4.Y)), Expression.Field(value, nameof(Vector4.Z)), Expression.Field(value, nameof(Vector4.W))),
        };
        var setter = Expression.Lambda<Action<object, Vector4>>(Expression.Assign(access, converted), obj, value).Compile();
        var vectorCtor = typeof(Vector4).GetConstructor([typeof(float), typeof(float), typeof(float), typeof(float)])!;
        var zero = Expression.Constant(0f);
        // The reverse of the conversion above: a bool reads as 1 or 0, which the setter's
        // threshold turns back into the same bool.
        Expression read = kind switch
        {
            FieldKind.Float => Expression.New(vectorCtor, access, zero, zero, zero),
            FieldKind.Int => Expression.New(vectorCtor, Expression.Convert(access, typeof(float)), zero, zero, zero),
            FieldKind.Bool => Expression.New(vectorCtor, Expression.Condition(access, Expression.Constant(1f), zero), zero, zero, zero),
            _ => Expression.New(vectorCtor,
                Expression.Field(access, nameof(Color.R)), Expression.Field(access, nameof(Color.G)),
                Expression.Field(access, nameof(Color.B)), Expression.Field(access, nameof(Color.A))),
        };
        var getter = Expression.Lambda<Func<object, Vector4>>(read, obj).Compile();
        return (getter, setter);
    }

    /// <summary>Accessors of one axis of a vector member: the setter reads the vector, changes the axis and writes it back.</summary>
    private static (Func<object, Vector4>, Action<object, Vector4>)? CompileAxis(Type type, string member, string axis)
    {
        if (axis is not ("X" or "Y" or "Z" or "W"))
        {
            return null;
        }
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MemberInfo? info = null;
        Type? vectorType = null;
        // Unlike the search in Compile, the nearest writable member of that name ends the walk
        // whatever its type; the axis is checked only afterwards.
        for (var t = type; t is not null && info is null; t = t.BaseType)
        {
            if (t.GetField(member, flags | BindingFlags.DeclaredOnly) is { IsInitOnly: false } field)
            {
                (info, vectorType) = (field, field.FieldType);
            }
            else if (t.GetProperty(member, flags | BindingFlags.DeclaredOnly) is { CanRead: true, SetMethod: not null } property)
            {
                (info, vectorType) = (property, property.PropertyType);
            }
        }
        // The axis must be a public float field of the member's type, so "W" on a Vector3 gives
        // null.
        if (info is null || vectorType is null || vectorType.GetField(axis) is not { FieldType: var axisType } axisField || axisType != typeof(float))
        {
            return null;
        }
        var obj = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(Vector4), "value");
        var typed = Expression.Convert(obj, type);
        Expression access = info is FieldInfo f ? Expression.Field(typed, f) : Expression.Property(typed, (PropertyInfo)info);
        var copy = Expression.Variable(vectorType, "copy");
        // A property hands back a copy of its vector, so setting an axis on that directly would be
        // lost. Writing 5 to X of (1, 2, 3) stores (5, 2, 3), with Y and Z as they are at that
        // moment, so slots on different axes of one member do not undo each other.
        var setter = Expression.Lambda<Action<object, Vector4>>(
            Expression.Block(
                [copy],
                Expression.Assign(copy, access),
                Expression.Assign(Expression.Field(copy, axisField), Expression.Field(value, nameof(Vector4.X))),
                Expression.Assign(access, copy)),
            obj, value).Compile();
        var zero = Expression.Constant(0f);
        var vectorCtor = typeof(Vector4).GetConstructor([typeof(float), typeof(float), typeof(float), typeof(float)])!;
        var getter = Expression.Lambda<Func<object, Vector4>>(Expression.New(vectorCtor, Expression.Field(access, axisField), zero, zero, zero), obj).Compile();
        return (getter, setter);
    }
}
