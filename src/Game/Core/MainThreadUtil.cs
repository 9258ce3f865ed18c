using System.Collections;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Zyvel.Core;

namespace Game.Core;

/// <summary>
/// Starts routines on the main thread for code that runs elsewhere: <see cref="RunRoutine"/> posts the routine to
/// the main thread's synchronization context captured by <see cref="Setup"/>, and the routine starts there on a
/// later frame. Kept per engine host; a "ZYVEL" worker reaches the host whose thread started it.
/// </summary>
public sealed class MainThreadUtil : Behaviour
{
    public const string ObjectName = "MainThreadUtil";

    // Read from worker threads as well as written on the main thread, so not in the host's plain dictionary.
    private static readonly ConditionalWeakTable<EngineHost, MainThreadUtil> Instances = new();

    private SynchronizationContext? context;

    /// <summary>The instance of the host of this thread (or of the worker's host), or null before <see cref="Setup"/>.</summary>
    public static MainThreadUtil? Instance => Util.AmbientHost is { } host && Instances.TryGetValue(host, out var u) ? u : null;

    /// <summary>The synchronization context of the thread that ran <see cref="Setup"/>.</summary>
    public static SynchronizationContext? Context => Instance?.context;

    /// <summary>Makes the instance once per host and captures the main thread's context. Main thread.</summary>
    public static void Setup()
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("MainThreadUtil.Setup must run on the main thread of a host.");
        if (Instances.TryGetValue(host, out var existing) && EngineObject.IsAlive(existing))
        {
            return;
        }
        var obj = new GameObject(ObjectName);
        var util = obj.AddComponent<MainThreadUtil>();
        GameObject.DontDestroyOnLoad(obj);
        // Outside a frame the thread has no context of its own; the host's is the one that runs on its main thread.
        util.context = SynchronizationContext.Current as MainThreadContext ?? (SynchronizationContext)host.MainThread;
        Instances.AddOrUpdate(host, util);
    }

    /// <summary>
    /// Posts <paramref name="routine"/> to the main thread, where it is started on the instance. Any thread. Returns
    /// false, and drops the routine with a warning, when <see cref="Setup"/> has not run for this thread's host.
    /// </summary>
    public static bool RunRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var util = Instance;
        if (util?.context is not { } ctx || util.IsDestroyed)
        {
            Log.Warning("[MainThreadUtil] routine dropped: no set-up instance for this thread's host.");
            return false;
        }
        ctx.Post(static state =>
        {
            var (owner, r) = ((MainThreadUtil, IEnumerator))state!;
            if (EngineObject.IsAlive(owner) && owner.IsActiveAndEnabled)
            {
                owner.StartCoroutine(r);
            }
        }, (util, routine));
        return true;
    }
}
