/*
 * Copies an object tree in passes whose order matters. CopyTree first makes the objects and
 * components and records each source with its copy in a map. Only then are component fields
 * copied, because a field may point anywhere in the tree and its target's copy must already exist.
 * Clone callbacks follow, then placement, then activation, so Awake and OnEnable see finished
 * values in their final place. CopyFields and CopyValue call each other to descend through nested
 * data, while FieldsOf and RecordFieldsOf choose the fields by reflection and cache the choice per
 * type.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Diagnostics;

namespace Engine.Core;

/// <summary>
/// Deep copies of object trees. Tuning values (public fields and [SerializeField] fields) are copied; arrays,
/// lists and [Serializable] records are copied element by element; references into the copied tree point to
/// the copy, references outside it (assets, other objects) are shared. The copy is woken only when complete.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Bounds the recursion so that records which refer back to themselves still come to an end:
    /// past this depth a value is shared with the source instead of copied.
    /// </summary>
    private const int MaxDepth = 32;
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();
    /// <summary>
    /// Separate from fieldCache because a record also takes the readonly and unmarked private
    /// fields that FieldsOf rejects.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> recordFieldCache = new();

    public static GameObject Clone(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays) =>
        Clone(original, parent, position, rotation, worldPositionStays, out _);

    public static GameObject Clone(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays,
        out Dictionary<EngineObject, EngineObject> map)
    {
        if (original.IsDestroyed)
        {
            throw new ArgumentException("A destroyed object cannot be cloned.", nameof(original));
        }
        var host = original.Host;
        map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var root = CopyTree(original, host, map);
        root.Name = original.Name + "(Clone)";
        foreach (var (source, copy) in map)
        {
            // Transforms are left out because CopyTree already gave them their local values, and
            // GameObject entries because their tag, layer and active flag were set there.
            if (source is Component sc && sc is not Transform)
            {
                CopyFields(sc, copy, FieldsOf(sc.GetType()), map, 0);
            }
        }
        foreach (var (source, copy) in map)
        {
            if (copy is ICloneCallback callback)
            {
                // Runs after the whole field pass, so a callback can read the copied fields of
                // other components too. One that throws is logged and the rest still run.
                try
                {
                    callback.OnCloned(source, map);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"[Engine] clone callback of '{copy}' failed:");
                }
            }
        }

        // The parent is set first, so an explicit position or rotation, applied after it, has the
        // last word.
        if (parent is not null)
        {
            root.Transform.SetParentCore(parent, worldPositionStays, false);
        }
        else
        {
            root.MoveToScene(host.Scenes.ActiveScene, false);
        }
        if (position is { } p)
        {
            root.Transform.Position = p;
        }
        if (rotation is { } r)
        {
            root.Transform.Rotation = r;
        }
        // Judged only now, under the new parent: a copy whose own flag is on is still not woken
        // here when its parent is inactive.
        if (root.ActiveInHierarchy)
        {
            host.ApplyActivation(root, true);
        }
        return root;
    }

    private static GameObject CopyTree(GameObject source, EngineHost host, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = new GameObject(source.Name, host, true)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        copy.SetActiveForClone(source.ActiveSelf);
        copy.Transform.CopyLocalFrom(source.Transform);
        // Both the object and its Transform are recorded, since a field may refer to either.
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        for (var i = 0; i < source.ComponentCount; i++)
        {
            var c = source.GetComponentAt(i);
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }
            // The constructor runs, so fields that FieldsOf leaves out keep what it and the field
            // initialisers set. A non-public parameterless constructor is enough.
            var clone = (Component)(Activator.CreateInstance(c.GetType(), nonPublic: true)
                ?? throw new InvalidOperationException($"{c.GetType().Name} cannot be made for a clone."));
            // Enabled is carried over by hand because FieldsOf stops before Behaviour's own
            // fields.
            if (c is Behaviour b)
            {
                ((Behaviour)clone).SetEnabledForClone(b.Enabled);
            }
            copy.AttachForClone(clone);
            map[c] = clone;
        }
        for (var i = 0; i < source.Transform.ChildCount; i++)
        {
            var child = source.Transform.GetChild(i).GameObject;
            if (child.IsDestroyed)
            {
                continue;
            }
            // The recursion fills the same map, so references between different branches can be
            // resolved later.
            var childCopy = CopyTree(child, host, map);
            childCopy.Transform.SetParentCore(copy.Transform, false, false);
        }
        return copy;
    }

    private static void CopyFields(object source, object target, FieldInfo[] fields, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        foreach (var field in fields)
        {
            var value = field.GetValue(source);
            field.SetValue(target, CopyValue(value, map, depth + 1));
        }
    }

    /// <summary>
    /// Depth counts nesting from the component: a List field arrives at 1, a record in that list at
    /// 2 and the record's fields at 3. Only engine objects go through the map, so two fields that
    /// share one list end up with a separate list each.
    /// </summary>
    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string:
                return value;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || depth > MaxDepth)
        {
            return value;
        }
        if (type.IsValueType)
        {
            // Records of plain values copy as they are; a struct with references into the tree is rare enough
            // that its references are shared.
            return value;
        }
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (var i = 0; i < array.Length; i++)
            {
                copy.SetValue(CopyValue(array.GetValue(i), map, depth + 1), i);
            }
            return copy;
        }
        // Matches List<T> itself, not classes derived from it. The untyped IList allows adding
        // items without knowing T.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var item in list)
            {
                copy.Add(CopyValue(item, map, depth + 1));
            }
            return copy;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type))
        {
            // Without a parameterless constructor the record is made uninitialised. CopyFields
            // then fills it, and fields marked NonSerialized or NonCloned stay at their defaults.
            var copy = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } ctor
                ? ctor.Invoke(null)
                : RuntimeHelpers.GetUninitializedObject(type);
            // Depth is passed on unchanged because CopyFields adds the level itself.
            CopyFields(value, copy, RecordFieldsOf(type), map, depth);
            return copy;
        }
        return value;
    }

    private static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Each class level is read separately because GetFields does not return a base class's
        // private fields. Stopping at the engine's base classes keeps state such as the
        // component's owner from being overwritten with the source's.
        for (var k = t; k is not null && k != typeof(object) && k != typeof(Behaviour) && k != typeof(Component) && k != typeof(EngineObject); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), false) || f.IsDefined(typeof(NonClonedAttribute), false))
                {
                    continue;
                }
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false))
                {
                    fields.Add(f);
                }
            }
        }
        return fields.ToArray();
    });

    /// <summary>A plain record is copied whole: every instance field, its properties' included.</summary>
    private static FieldInfo[] RecordFieldsOf(Type type) => recordFieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var k = t; k is not null && k != typeof(object); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Readonly fields are kept here, unlike in FieldsOf, because a record made without
                // a constructor has no other source for their values.
                if (!f.IsDefined(typeof(NonSerializedAttribute), false) && !f.IsDefined(typeof(NonClonedAttribute), false))
                {
                    fields.Add(f);
                }
            }
        }
        return fields.ToArray();
    });
}
