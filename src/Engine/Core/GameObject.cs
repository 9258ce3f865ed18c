using System.Numerics;
using Engine.Diagnostics;

namespace Engine.Core;

/// <summary>
/// A named scene object with an active flag, a layer, a tag, a transform and components. Made with
/// <c>new GameObject(name)</c> in the active scene of the host current on this thread. Main thread.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> components = new(4);
    private string name;
    private static int layerChanges;
    private int layer;
    private bool activeSelf = true;

    public GameObject(string name = "GameObject")
        : this(name, EngineHost.Current ?? throw new InvalidOperationException("No engine host is current on this thread."), false)
    {
    }

    internal GameObject(string name, EngineHost host, bool template)
    {
        host.AssertMainThread("Making an object");
        this.name = name;
        Host = host;
        IsTemplate = template;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        if (!template)
        {
            Scene = host.Scenes.ActiveScene;
            Scene.AddRoot(this);
        }
    }

    /// <summary>Makes an object that lives in no scene and never gets lifecycle calls: the source of clones.</summary>
    public static GameObject NewTemplate(string name) =>
        new(name, EngineHost.Current ?? throw new InvalidOperationException("No engine host is current on this thread."), true);

    internal EngineHost Host { get; }

    /// <summary>True for a template and everything under it.</summary>
    public bool IsTemplate { get; private set; }

    public override string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => layer;
        set
        {
            if (value is not (>= 0 and < 32))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0 to 31.");
            }
            if (layer != value)
            {
                layer = value;
                Interlocked.Increment(ref layerChanges);
            }
        }
    }

    /// <summary>
    /// Counts layer changes of every object in the process: physics leaves sleeping pairs alone until something
    /// could have changed whether they touch, and a layer is one such thing. Any thread.
    /// </summary>
    internal static int LayerChanges => Volatile.Read(ref layerChanges);

    public Transform Transform { get; }

    public Scene? Scene { get; private set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsTemplate || IsDestroyed)
            {
                return false;
            }
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.GameObject.activeSelf)
                {
                    return false;
                }
            }
            return true;
        }
    }

    public int ComponentCount => components.Count;

    public Component GetComponentAt(int index) => components[index];

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }
        var was = ActiveInHierarchy;
        activeSelf = value;
        HierarchyActivationChanged(was);
    }

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            throw new ArgumentException($"{type.Name} is not a component type that can be added.", nameof(type));
        }
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        into.Clear();
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                into.Add(t);
            }
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>The first component of the type on this object or below it, depth first, this object first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        return FindDown<T>(this, includeInactive);
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        // As with the single lookup: below an inactive parent nothing is active.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        CollectDown(this, into, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>The first component of the type on this object or up its parents.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.GameObject;
            if (!includeInactive && !o.ActiveInHierarchy)
            {
                continue;
            }
            var c = o.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Calls the named method on every behaviour of this object that has one.</summary>
    public void SendMessage(string method, object? arg = null, bool requireReceiver = false)
    {
        if (!ActiveInHierarchy)
        {
            return;
        }
        var any = false;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && !b.IsDestroyed)
            {
                any |= MessageDispatcher.TryCall(b, method, arg);
            }
        }
        if (!any && requireReceiver)
        {
            Log.Error($"[Engine] message '{method}' to '{Name}' has no receiver.");
        }
    }

    /// <summary>Calls the named method on this object and every active object below it.</summary>
    public void BroadcastMessage(string method, object? arg = null)
    {
        if (!ActiveInHierarchy)
        {
            return;
        }
        SendMessage(method, arg);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.BroadcastMessage(method, arg);
        }
    }

    /// <summary>Finds an active object by name, or by a path of names from a root ("a/b").</summary>
    public static GameObject? Find(string name)
    {
        var host = EngineHost.Current;
        if (host is null)
        {
            return null;
        }
        var slash = name.IndexOf('/');
        var rootName = slash < 0 ? null : name[..slash];
        foreach (var scene in host.Scenes.LoadedScenes)
        {
            foreach (var root in scene.RootsSnapshot())
            {
                if (rootName is not null)
                {
                    if (root.Name == rootName && root.ActiveInHierarchy)
                    {
                        var t = root.Transform.Find(name[(slash + 1)..]);
                        if (t is not null && t.GameObject.ActiveInHierarchy)
                        {
                            return t.GameObject;
                        }
                    }
                    continue;
                }
                var found = FindByName(root, name);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>The first live component of the type in the loaded scenes.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var host = EngineHost.Current;
        if (host is null)
        {
            return null;
        }
        foreach (var scene in host.Scenes.LoadedScenes)
        {
            foreach (var root in scene.RootsSnapshot())
            {
                if (!includeInactive && !root.ActiveInHierarchy)
                {
                    continue;
                }
                var c = FindDown<T>(root, includeInactive);
                if (c is not null)
                {
                    return c;
                }
            }
        }
        return null;
    }

    /// <summary>Every live component of the type in the loaded scenes.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Every live component of the type in the loaded scenes, into <paramref name="into"/> (cleared first), so that a
    /// caller that looks every frame allocates nothing. Main thread of the current host.
    /// </summary>
    public static void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        var host = EngineHost.Current;
        if (host is null)
        {
            return;
        }
        // The two loaded scenes by name: walking the enumerable would allocate its iterator.
        CollectScene(host.Scenes.ActiveScene, into, includeInactive);
        CollectScene(host.Scenes.PersistentScene, into, includeInactive);
    }

    private static void CollectScene<T>(Scene scene, List<T> into, bool includeInactive) where T : class
    {
        foreach (var root in scene.RootsSnapshot())
        {
            if (includeInactive || root.ActiveInHierarchy)
            {
                CollectDown(root, into, includeInactive);
            }
        }
    }

    /// <summary>
    /// Destroys an object (with everything under it) or a component at the end of the frame, or after
    /// <paramref name="delay"/> scaled seconds. Until then it still reads as alive.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delay = 0)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        if (obj is Transform)
        {
            throw new InvalidOperationException("A transform goes with its object: destroy the object.");
        }
        var host = HostOf(obj);
        host.AssertMainThread("Destroy");
        host.Destroyer.Schedule(obj, delay);
    }

    /// <summary>Destroys now. Prefer <see cref="Destroy"/> inside frame calls.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        var host = HostOf(obj);
        host.AssertMainThread("DestroyImmediate");
        host.Destroyer.DestroyNow(obj);
    }

    /// <summary>Keeps a root object (and everything under it) when another scene is loaded.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.Transform.Root.GameObject;
        if (root.IsTemplate || root.IsDestroyed)
        {
            return;
        }
        root.MoveToScene(root.Host.Scenes.PersistentScene, false);
    }

    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false) =>
        Cloner.Clone(original, parent, null, null, worldPositionStays);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Cloner.Clone(original, parent, position, rotation, false);

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var clone = Cloner.Clone(original.GameObject, parent, null, null, false, out var map);
        return (T)map[original];
    }

    internal static EngineHost HostOf(EngineObject obj) => obj switch
    {
        GameObject g => g.Host,
        Component c => c.GameObject.Host,
        _ => throw new ArgumentException("Not a scene object.", nameof(obj)),
    };

    internal IReadOnlyList<Component> Components => components;

    internal Component Attach(Component component)
    {
        Host.AssertMainThread("Adding a component");
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' was destroyed.");
        }
        component.Attach(this);
        components.Add(component);
        if (component is Behaviour b && ActiveInHierarchy)
        {
            Host.Activate(b);
        }
        return component;
    }

    internal void AttachForClone(Component component)
    {
        component.Attach(this);
        components.Add(component);
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    internal void MoveToScene(Scene? scene, bool template)
    {
        if (Transform.Parent is null)
        {
            if (Scene != scene)
            {
                Scene?.RemoveRoot(this);
                scene?.AddRoot(this);
            }
        }
        SetSceneRecursive(scene, template);
    }

    private void SetSceneRecursive(Scene? scene, bool template)
    {
        Scene = scene;
        IsTemplate = template;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.SetSceneRecursive(scene, template);
        }
    }

    internal void SetActiveForClone(bool value) => activeSelf = value;

    internal void MarkTemplate(bool template) => SetSceneRecursive(template ? null : Scene, template);

    /// <summary>Delivers enable or disable calls below this object after its active state in the tree changed.</summary>
    internal void HierarchyActivationChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (now == wasActive)
        {
            return;
        }
        Host.ApplyActivation(this, now);
    }

    private static GameObject? FindByName(GameObject obj, string name)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }
        if (obj.Name == name)
        {
            return obj;
        }
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            var found = FindByName(obj.Transform.GetChild(i).GameObject, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static T? FindDown<T>(GameObject obj, bool includeInactive) where T : class
    {
        if (obj.IsDestroyed || (!includeInactive && !obj.activeSelf))
        {
            return null;
        }
        var c = obj.GetComponent<T>();
        if (c is not null)
        {
            return c;
        }
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            c = FindDown<T>(obj.Transform.GetChild(i).GameObject, includeInactive);
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    private static void CollectDown<T>(GameObject obj, List<T> into, bool includeInactive) where T : class
    {
        if (obj.IsDestroyed || (!includeInactive && !obj.activeSelf))
        {
            return;
        }
        foreach (var c in obj.components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                into.Add(t);
            }
        }
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            CollectDown(obj.Transform.GetChild(i).GameObject, into, includeInactive);
        }
    }
}
