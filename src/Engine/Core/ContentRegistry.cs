namespace Engine.Core;

/// <summary>
/// The content of one host by path ("Sfx/door"): templates (objects outside every scene), assets and text.
/// Paths compare without regard to letter case, as packaged content paths do. Main thread.
/// </summary>
public sealed class ContentRegistry
{
    private readonly EngineHost host;
    private readonly Dictionary<string, object> assets = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> order = new();

    internal ContentRegistry(EngineHost host)
    {
        this.host = host;
    }

    public int Count => assets.Count;

    /// <summary>Registers an asset under a path, replacing what was there.</summary>
    public void Register(string path, object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        path = Normalize(path);
        if (asset is GameObject g && !g.IsTemplate)
        {
            throw new ArgumentException("Register objects with RegisterTemplate so they leave the scene.", nameof(asset));
        }
        if (!assets.ContainsKey(path))
        {
            order.Add(path);
        }
        assets[path] = asset;
    }

    /// <summary>Registers an object as a template: it leaves its scene and gets no more lifecycle calls.</summary>
    public GameObject RegisterTemplate(string path, GameObject template)
    {
        if (!template.IsTemplate)
        {
            if (template.ActiveInHierarchy)
            {
                host.ApplyActivation(template, false);
            }
            template.Transform.SetParent(null, false);
            template.Scene?.RemoveRoot(template);
            template.MarkTemplate(true);
        }
        Register(path, template);
        return template;
    }

    public void RegisterText(string path, string text) => Register(path, new TextAsset(LastSegment(path), text));

    public bool Contains(string path) => assets.ContainsKey(Normalize(path));

    /// <summary>
    /// The asset at the path as <typeparamref name="T"/>; for a template and a component type, that component of
    /// the template. Null when absent or of another type.
    /// </summary>
    public T? Load<T>(string path) where T : class
    {
        if (!assets.TryGetValue(Normalize(path), out var asset))
        {
            return null;
        }
        return As<T>(asset);
    }

    /// <summary>Every asset of the type directly in or below a folder, in registration order.</summary>
    public T[] LoadAll<T>(string folder) where T : class
    {
        var prefix = Normalize(folder);
        prefix = prefix.Length == 0 ? prefix : prefix + "/";
        var list = new List<T>();
        foreach (var path in order)
        {
            if (prefix.Length == 0 || path.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
            {
                if (As<T>(assets[path]) is { } t)
                {
                    list.Add(t);
                }
            }
        }
        return list.ToArray();
    }

    /// <summary>Every registered asset of the type, wherever it is.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var path in order)
        {
            if (assets[path] is T t)
            {
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>
    /// The first asset of the type, in registration order, whose name (the last segment of its path, without regard
    /// to letter case) is <paramref name="name"/>, in whatever folder it is ("door" finds "Sfx/door"). Null when none is.
    /// </summary>
    public T? FindByName<T>(string name) where T : class
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (var path in order)
        {
            if (string.Equals(LastSegment(path), name, StringComparison.OrdinalIgnoreCase) && As<T>(assets[path]) is { } t)
            {
                return t;
            }
        }
        return null;
    }

    public bool Unload(string path)
    {
        path = Normalize(path);
        order.Remove(path);
        return assets.Remove(path);
    }

    private static T? As<T>(object asset) where T : class => asset switch
    {
        T t => t,
        GameObject g when typeof(Component).IsAssignableFrom(typeof(T)) || typeof(T).IsInterface => g.GetComponent<T>(),
        _ => null,
    };

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    private static string LastSegment(string path)
    {
        var p = Normalize(path);
        var i = p.LastIndexOf('/');
        return i < 0 ? p : p[(i + 1)..];
    }
}
