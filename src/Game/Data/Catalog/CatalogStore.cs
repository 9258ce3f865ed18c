using System.Collections.Immutable;
using System.Text.Json;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Game.Core;
using Zyvel.Core;

namespace Game.Data.Catalog;

/// <summary>
/// The holder of the one server catalog in force and its change notification. The catalog belongs to the game
/// client, so each engine host keeps its own (two clients in one process never share balances). The catalog text is
/// parsed on a worker thread and handed to the main thread through the main-thread queue: a frame never waits on
/// it. Main thread of the host, except where a member says otherwise.
/// </summary>
public static class CatalogStore
{
    /// <summary>The line logged when the sign-in brought no catalog.</summary>
    public const string NothingCameMessage =
        "[catalog] nothing came down in the remote configuration; the assets keep the values of this build.";

    /// <summary>The line logged once a catalog is stored and applied.</summary>
    public const string AppliedMessage = "[catalog] applied from the server.";

    /// <summary>The start of the line logged when a catalog text could not be read or applied.</summary>
    public const string DidNotParsePrefix = "[catalog] did not parse: ";

    private static readonly ServiceKey<State> Slot = new("CatalogStore.State");

    // The area steps are the same code for every client; each runs against the assets of the host that applies.
    private static ImmutableArray<(string Kind, Action<ServerCatalog> Step)> areaSteps = [.. CatalogApplication.Steps];

    /// <summary>The catalog in force, or null until the first one is applied. Readers test for null nodes and lists.</summary>
    public static ServerCatalog? Catalog
    {
        get => Current.Catalog;
        set => Current.Catalog = value;
    }

    /// <summary>
    /// Raised on the main thread after a catalog was stored and applied; never for a catalog that did not parse.
    /// Subscribing and unsubscribing replace the list atomically, from the client's main thread or its workers.
    /// </summary>
    public static event Action? CatalogChanged
    {
        add => AtomicDelegate.Add(ref Current.Changed, value);
        remove => AtomicDelegate.Remove(ref Current.Changed, value);
    }

    /// <summary>Whether a catalog text is being parsed or waits for the main thread.</summary>
    public static bool IsApplying => Current.Pending > 0;

    /// <summary>The area steps that write a stored catalog into the content assets, in the order they run.</summary>
    public static IReadOnlyList<(string Kind, Action<ServerCatalog> Step)> AreaSteps => areaSteps;

    // A worker thread has no current host: it reaches the store of the client that started it.
    private static State Current =>
        (EngineHost.Current ?? Util.AmbientHost ?? throw HostServices.NoHost()).Services.GetOrAdd(Slot, static () => new State());

    /// <summary>
    /// Adds the step that writes one area of the catalog into the content assets (or replaces the step of that
    /// kind word, so content that installs itself twice still runs each step once). Any thread.
    /// </summary>
    public static void RegisterAreaStep(string kind, Action<ServerCatalog> step)
    {
        ArgumentNullException.ThrowIfNull(kind);
        ArgumentNullException.ThrowIfNull(step);
        ImmutableInterlocked.Update(ref areaSteps, steps =>
        {
            for (var i = 0; i < steps.Length; i++)
            {
                if (steps[i].Kind == kind)
                {
                    return steps.SetItem(i, (kind, step));
                }
            }
            return steps.Add((kind, step));
        });
    }

    /// <summary>
    /// Applies the catalog whenever a sign-in result arrives, and at once when this client is already signed in.
    /// Safe to call more than once: the handler is subscribed once.
    /// </summary>
    public static void Init()
    {
        ServerHandler.SignedIn -= ApplyFromRemoteConfig;
        ServerHandler.SignedIn += ApplyFromRemoteConfig;
        if (ServerHandler.Current is { State: ConnectionState.Online })
        {
            ApplyFromRemoteConfig();
        }
    }

    /// <summary>
    /// The card asset of that name among every <see cref="CardData"/> of the content (the first of a name wins);
    /// null for an empty or unknown name. The map is built on first use and rebuilt after each apply begins.
    /// </summary>
    public static CardData? CardByName(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }
        var state = Current;
        if (state.CardsByName is null)
        {
            var map = new Dictionary<string, CardData>(StringComparer.Ordinal);
            foreach (var card in Assets.FindAll<CardData>())
            {
                map.TryAdd(card.name, card);
            }
            state.CardsByName = map;
        }
        return state.CardsByName.GetValueOrDefault(name);
    }

    /// <summary>Takes the "catalog" text out of the account connection's remote configuration and applies it (<see cref="Apply"/>).</summary>
    public static void ApplyFromRemoteConfig()
    {
        var remote = ServerHandler.Current?.RemoteConfig;
        var text = remote is null || remote.ChildCount == 0 || !remote.Has("catalog") ? null : remote.Child("catalog").Value;
        Apply(text);
    }

    /// <summary>
    /// Parses <paramref name="catalogText"/> on a worker thread; on the main thread's next drain stores it, runs the
    /// area steps, logs <see cref="AppliedMessage"/> and raises <see cref="CatalogChanged"/>. Empty text logs
    /// <see cref="NothingCameMessage"/> and changes nothing; text that is not a catalog logs the error and keeps the
    /// catalog in force. A text applied while an earlier one is still being parsed wins over it once it is applied; one
    /// that does not parse leaves the earlier one to be applied.
    /// </summary>
    public static void Apply(string? catalogText)
    {
        if (string.IsNullOrEmpty(catalogText))
        {
            Log.Info(NothingCameMessage);
            return;
        }
        var state = Current;
        var ticket = ++state.Ticket;
        var inForce = state.Catalog;
        state.Parsing.Add(ticket);
        Interlocked.Increment(ref state.Pending);
        Util.RunThread(() => Parse(state, ticket, catalogText, inForce));
    }

    /// <summary>
    /// Matches catalog entries with the build's assets by name and copies each matched entry into its asset. An
    /// entry with no asset and an asset with no entry are each logged and left alone; of assets that share a name
    /// the first gets the entry, and the name is logged once. Main thread.
    /// </summary>
    public static void Reconcile<TEntry, TAsset>(
        string kind,
        IEnumerable<TEntry>? entries,
        IEnumerable<TAsset>? assets,
        Func<TEntry, string?> entryName,
        Func<TAsset, string?> assetName,
        Action<TEntry, TAsset> apply)
    {
        ArgumentNullException.ThrowIfNull(entryName);
        ArgumentNullException.ThrowIfNull(assetName);
        ArgumentNullException.ThrowIfNull(apply);
        if (entries is null)
        {
            return;
        }
        var byName = new Dictionary<string, TAsset>(StringComparer.Ordinal);
        var order = new List<string>();
        var doubled = new HashSet<string>(StringComparer.Ordinal);
        foreach (var asset in assets ?? [])
        {
            if (asset is null || assetName(asset) is not { } name)
            {
                continue;
            }
            if (!byName.TryAdd(name, asset))
            {
                if (!doubled.Add(name))
                {
                    continue;
                }
                // Two assets of one name would each take the entry and drift apart on the next edit; the first is
                // the one every lookup by name finds, so it is the one the catalog writes.
                Log.Warning("[catalog] " + kind + ": this build has more than one asset named '" + name + "'; the first takes the server's values.");
                continue;
            }
            order.Add(name);
        }
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            if (entry is null)
            {
                continue;
            }
            var name = entryName(entry) ?? string.Empty;
            if (!byName.TryGetValue(name, out var matched))
            {
                Log.Warning("[catalog] " + kind + ": the server has '" + name + "' and this build has no asset for it.");
                continue;
            }
            apply(entry, matched);
            named.Add(name);
        }
        foreach (var name in order)
        {
            if (!named.Contains(name))
            {
                Log.Warning("[catalog] " + kind + ": '" + name + "' is in this build but not in the server catalog.");
            }
        }
    }

    private static void Parse(State state, int ticket, string text, ServerCatalog? inForce)
    {
        ServerCatalog? parsed = null;
        string? error = null;
        var warnings = new List<string>();
        try
        {
            parsed = CatalogParser.Parse(text, warnings, inForce);
        }
        catch (JsonException e)
        {
            error = e.Message;
        }
        if (Util.Process is not { IsDestroyed: false } process)
        {
            // The client that asked is gone: nobody is left to read the catalog.
            Interlocked.Decrement(ref state.Pending);
            return;
        }
        process.Enqueue(() => Finish(state, ticket, parsed, warnings, error));
    }

    private static void Finish(State state, int ticket, ServerCatalog? parsed, List<string> warnings, string? error)
    {
        Interlocked.Decrement(ref state.Pending);
        state.Parsing.Remove(ticket);
        if (ticket < state.AppliedTicket)
        {
            Log.Debug("[catalog] a newer catalog was applied while this one was read; this one is dropped.");
            return;
        }
        if (parsed is null)
        {
            foreach (var warning in warnings)
            {
                Log.Warning(warning);
            }
            Log.Error(DidNotParsePrefix + error);
            // An older text that waited on this one is the newest good one now.
            if (state.Held is { } held && !NewerParsing(state, held.Ticket))
            {
                state.Held = null;
                Store(state, held.Ticket, held.Catalog, held.Warnings);
            }
            return;
        }
        if (NewerParsing(state, ticket))
        {
            // Only a newer text that is applied makes this one stale: until the newer one is read, this one waits.
            if (state.Held is not { } waiting || waiting.Ticket < ticket)
            {
                state.Held = (ticket, parsed, warnings);
            }
            return;
        }
        state.Held = null;
        Store(state, ticket, parsed, warnings);
    }

    private static bool NewerParsing(State state, int ticket)
    {
        foreach (var t in state.Parsing)
        {
            if (t > ticket)
            {
                return true;
            }
        }
        return false;
    }

    private static void Store(State state, int ticket, ServerCatalog parsed, List<string> warnings)
    {
        foreach (var warning in warnings)
        {
            Log.Warning(warning);
        }
        try
        {
            state.Catalog = parsed;
            state.AppliedTicket = ticket;
            state.CardsByName = null;
            foreach (var (_, step) in areaSteps)
            {
                step(parsed);
            }
            Log.Info(AppliedMessage);
        }
        catch (Exception e)
        {
            Log.Error(DidNotParsePrefix + e.Message);
            return;
        }
        SafeRaise.Raise(state.Changed, "[catalog] CatalogChanged");
    }

    private sealed class State
    {
        public ServerCatalog? Catalog;
        public Action? Changed;
        public Dictionary<string, CardData>? CardsByName;
        public int Ticket;
        public int AppliedTicket;
        public int Pending;

        /// <summary>The tickets of the texts being read (main thread).</summary>
        public readonly HashSet<int> Parsing = new();

        /// <summary>A good text read while a newer one is still being read: it is applied if the newer one fails.</summary>
        public (int Ticket, ServerCatalog Catalog, List<string> Warnings)? Held;
    }
}
