using Engine.Diagnostics;

namespace Engine.Core;

/// <summary>The scenes of one host: the active one, the one that survives loads, and the named builders.</summary>
public sealed class SceneRegistry
{
    private readonly EngineHost host;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private string? pendingLoad;

    internal SceneRegistry(EngineHost host)
    {
        this.host = host;
        ActiveScene = new Scene("Untitled");
        PersistentScene = new Scene("DontDestroyOnLoad");
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Objects kept across scene loads live here.</summary>
    public Scene PersistentScene { get; }

    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return ActiveScene;
            yield return PersistentScene;
        }
    }

    public event Action<Scene>? SceneLoaded;

    public void Register(string name, Action<Scene> build) => builders[name] = build;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>
    /// Replaces the active scene: every object not kept with DontDestroyOnLoad is destroyed and the named
    /// builder makes the new scene. Inside a frame the load happens at the end of that frame.
    /// </summary>
    public void Load(string name)
    {
        if (!builders.ContainsKey(name))
        {
            throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        }
        if (host.InFrame)
        {
            pendingLoad = name;
            return;
        }
        LoadNow(name);
    }

    internal void RunPendingLoad()
    {
        if (pendingLoad is { } name)
        {
            pendingLoad = null;
            LoadNow(name);
        }
    }

    private void LoadNow(string name)
    {
        var old = ActiveScene;
        foreach (var root in old.GetRootObjects())
        {
            host.Destroyer.DestroyNow(root);
        }
        old.IsLoaded = false;
        ActiveScene = new Scene(name);
        try
        {
            builders[name](ActiveScene);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[Engine] building scene '{name}' failed:");
        }
        SceneLoaded?.Invoke(ActiveScene);
    }
}
