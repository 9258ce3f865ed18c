using Engine;
using Engine.Core;
using Engine.Diagnostics;

namespace Game.Core;

/// <summary>
/// Loads content by path through one cache that remembers when each entry was last asked for, and releases
/// entries nobody asked for within <c>maxIdle</c> seconds. Times are real seconds of the host's clock. The
/// cache and its settings are kept per engine host; release passes run once <see cref="Init"/> made the
/// component "[ResourceCache]". Main thread.
/// </summary>
/// <remarks>
/// A released entry leaves only the cache: the content registry keeps the asset, so a later load finds it
/// again instead of reporting it missing.
/// </remarks>
public sealed class ResourceCache : Behaviour
{
    public const string ObjectName = "[ResourceCache]";
    public const float DefaultMaxIdle = 60f;
    public const float DefaultCheckInterval = 10f;

    private const int InitialCapacity = 256;

    private static readonly ServiceKey<CacheState> States = new("ResourceCache.States");

    /// <summary>Entries in the cache of the current host.</summary>
    public static int Count => States.Value?.entries.Count ?? 0;

    private static CacheState State => States.GetOrCreate(static () => new CacheState());

    private static double Now => Time.RealtimeSinceStartup;

    /// <summary>Makes the component that runs the release passes, once per host, kept across scene loads.</summary>
    public static void Init()
    {
        var state = State;
        if (IsAlive(state.instance))
        {
            return;
        }
        var obj = new GameObject(ObjectName);
        state.instance = obj.AddComponent<ResourceCache>();
        GameObject.DontDestroyOnLoad(obj);
    }

    /// <summary>Sets the idle time after which an entry is released and the time between two release passes (seconds).</summary>
    public static void Configure(float maxIdle, float checkInterval)
    {
        var state = State;
        state.maxIdle = maxIdle;
        state.checkInterval = checkInterval;
    }

    /// <summary>Whether the cache of the current host holds the path.</summary>
    public static bool IsCached(string path) => States.Value?.entries.ContainsKey(path) ?? false;

    /// <summary>
    /// The asset of type <typeparamref name="T"/> at the path: from the cache (refreshing its last access) or
    /// loaded and cached. A cached asset of another type gives null and stays cached. A missing asset is logged
    /// and gives null; nothing is cached for it.
    /// </summary>
    public static T? Load<T>(string path)
        where T : class
    {
        var state = State;
        var now = Now;
        if (state.entries.TryGetValue(path, out var entry))
        {
            entry.lastAccess = now;
            return entry.asset as T;
        }
        var asset = Assets.Load<T>(path);
        if (asset is null)
        {
            Log.Error("[ResourceCache] Missing asset: " + path);
            return null;
        }
        state.entries[path] = new Entry(asset, now);
        return asset;
    }

    /// <summary>
    /// Every asset of type <typeparamref name="T"/> in the folder at the path, freshly loaded; each is entered in
    /// the cache under path + "/" + its name. An empty result is logged as a warning.
    /// </summary>
    public static T[] LoadAll<T>(string path)
        where T : class
    {
        var assets = Assets.LoadAll<T>(path);
        if (assets.Length == 0)
        {
            Log.Warning("[ResourceCache] LoadAll empty: " + path);
            return assets;
        }
        var state = State;
        var now = Now;
        foreach (var asset in assets)
        {
            if (asset is null)
            {
                continue;
            }
            var key = path + "/" + NameOf(asset);
            if (state.entries.TryGetValue(key, out var entry))
            {
                entry.lastAccess = now;
            }
            else
            {
                state.entries[key] = new Entry(asset, now);
            }
        }
        return assets;
    }

    /// <summary>One release pass: at most every <c>checkInterval</c> seconds, entries idle longer than <c>maxIdle</c> go.</summary>
    protected override void Update()
    {
        var state = States.Value;
        if (state is null || state.instance != this)
        {
            return;
        }
        var now = Now;
        if (now < state.nextCheck)
        {
            return;
        }
        state.nextCheck = now + state.checkInterval;
        List<string>? idle = null;
        foreach (var (path, entry) in state.entries)
        {
            if (now - entry.lastAccess > state.maxIdle)
            {
                (idle ??= new List<string>()).Add(path);
            }
        }
        if (idle is null)
        {
            return;
        }
        foreach (var path in idle)
        {
            state.entries.Remove(path);
        }
    }

    private static string NameOf(object asset) => asset switch
    {
        EngineObject o => o.Name,
        TextAsset t => t.Name,
        _ => asset.GetType().GetProperty("Name")?.GetValue(asset) as string ?? asset.ToString() ?? string.Empty,
    };

    private sealed class Entry(object asset, double lastAccess)
    {
        public readonly object asset = asset;
        public double lastAccess = lastAccess;
    }

    private sealed class CacheState
    {
        public readonly Dictionary<string, Entry> entries = new(InitialCapacity, StringComparer.Ordinal);
        public float maxIdle = DefaultMaxIdle;
        public float checkInterval = DefaultCheckInterval;
        public double nextCheck;
        public ResourceCache? instance;
    }
}
