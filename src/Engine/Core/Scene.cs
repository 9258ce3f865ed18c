namespace Engine.Core;

/// <summary>A set of root objects loaded together. Main thread.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();
    private GameObject[]? snapshot;

    internal Scene(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public bool IsLoaded { get; internal set; } = true;

    public int RootCount => roots.Count;

    /// <summary>The root objects, copied so the caller may create or destroy objects while it walks them.</summary>
    public GameObject[] GetRootObjects() => roots.ToArray();

    internal GameObject[] RootsSnapshot() => snapshot ??= roots.ToArray();

    internal int IndexOfRoot(GameObject obj) => roots.IndexOf(obj);

    internal void AddRoot(GameObject obj)
    {
        roots.Add(obj);
        snapshot = null;
    }

    internal void RemoveRoot(GameObject obj)
    {
        if (roots.Remove(obj))
        {
            snapshot = null;
        }
    }

    public override string ToString() => Name;
}
