using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Game.Core;

namespace Zyvel.Core;

/// <summary>
/// Helpers of the networking framework: the main-thread process and hand-over, named worker threads,
/// thread-aware logging, hashes and byte-size text.
/// </summary>
/// <remarks>
/// The process is kept per engine host. A worker started with <see cref="RunThread"/> remembers the process (and
/// host) of the thread that started it, so its hand-overs reach that host's main thread even with two game
/// clients in one process. Hashes, <see cref="FormatBytes"/> and the logging calls are safe from any thread.
/// </remarks>
public static class Util
{
    /// <summary>The name of every worker thread started by <see cref="RunThread"/>; code that must not touch scene objects tests it.</summary>
    public const string WorkerThreadName = "ZYVEL";

    /// <summary>The framework's own network thread: starting a worker from it does not make the process.</summary>
    public const string NetworkThreadName = "ZYVEL_NET";

    [ThreadStatic]
    private static MainThreadProcess? workerProcess;

    [ThreadStatic]
    private static EngineHost? workerHost;

    // The main thread whose work a pool, timer or async thread continues: the one its execution flow started from,
    // else the main thread that last asked for its process (the host that owns the game).
    private static readonly AsyncLocal<HandOver?> FlowMain = new();
    private static volatile HandOver? lastMain;

    /// <summary>True on a worker thread started by <see cref="RunThread"/>.</summary>
    public static bool IsWorkerThread => Thread.CurrentThread.Name == WorkerThreadName;

    /// <summary>
    /// The main-thread process. On a worker thread: the one of the thread that started it, possibly none, never
    /// made here. On a host's main thread: the live one, made first when there is none or it was destroyed.
    /// On any other thread (no current host): none.
    /// </summary>
    public static MainThreadProcess? Process
    {
        get
        {
            if (IsWorkerThread)
            {
                return workerProcess;
            }
            if (EngineHost.Current is not { } host)
            {
                return HandOverMain()?.Process;
            }
            var process = HostSingleton<MainThreadProcess>.Live()
                ?? HostSingleton<MainThreadProcess>.Make(new GameObject(MainThreadProcess.ObjectName)
                {
                    // Off the default layer, so that queries and cameras of the game never meet it.
                    Layer = 1,
                });
            Remember(host, process);
            return process;
        }
    }

    /// <summary>The host whose main thread a worker hands over to; the current host on other threads.</summary>
    internal static EngineHost? AmbientHost => IsWorkerThread ? workerHost : EngineHost.Current ?? HandOverMain()?.Host;

    /// <summary>Makes sure the process exists; call it on the main thread before starting workers.</summary>
    public static void Init() => _ = Process;

    /// <summary>
    /// Queues <paramref name="action"/> for the main thread's next drain. Any thread: a worker hands over to the host
    /// that started it, a pool, timer or async thread to the main thread its work came from, else to the one that
    /// last asked for its process.
    /// </summary>
    /// <exception cref="InvalidOperationException">No main thread has made its process yet.</exception>
    public static void RunOnMainThread(Action action)
    {
        var process = Process ?? throw new InvalidOperationException(
            "No main-thread process on this thread: call Util.Init on the main thread and start workers with Util.RunThread.");
        process.Enqueue(action);
    }

    /// <summary>
    /// Starts a background thread named "ZYVEL" at the highest priority that runs <paramref name="action"/>; a
    /// failure is logged through <see cref="LogException"/>. Any thread.
    /// </summary>
    public static Thread RunThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        MainThreadProcess? process;
        EngineHost? host;
        if (IsWorkerThread)
        {
            process = workerProcess;
            host = workerHost;
        }
        else if (Thread.CurrentThread.Name == NetworkThreadName)
        {
            host = EngineHost.Current;
            process = host?.Services.Get<MainThreadProcess>();
        }
        else if (EngineHost.Current is null)
        {
            // A thread of no host passes on the main thread its own work came from, if any, and makes nothing.
            var flowing = FlowMain.Value is { Process.IsDestroyed: false } f ? f : null;
            process = flowing?.Process;
            host = flowing?.Host;
        }
        else
        {
            process = Process;
            host = EngineHost.Current;
        }
        var thread = new Thread(() => WorkerBody(action, process, host))
        {
            Name = WorkerThreadName,
            IsBackground = true,
            Priority = ThreadPriority.Highest,
        };
        thread.Start();
        return thread;
    }

    /// <summary>Starts a routine on the process object and returns its handle. Main thread.</summary>
    public static Coroutine StartRoutine(IEnumerator routine)
    {
        var process = Process ?? throw HostServices.NoHost();
        return process.StartCoroutine(routine);
    }

    /// <summary>Stops a routine started with <see cref="StartRoutine"/>. Main thread.</summary>
    public static void StopRoutine(Coroutine? routine)
    {
        if (routine is not null && EngineObject.IsAlive(routine.Owner))
        {
            routine.Owner.StopCoroutine(routine);
        }
    }

    /// <summary>
    /// Writes an exception to the error log. On a worker thread the write is handed to the main thread's next
    /// drain; a thread abort or interrupt writes nothing. Any thread.
    /// </summary>
    public static void LogException(Exception exception)
    {
        if (exception is ThreadAbortException or ThreadInterruptedException)
        {
            return;
        }
        if (IsWorkerThread)
        {
            if (workerProcess is { IsDestroyed: false } process)
            {
                process.Enqueue(() => Log.Exception(exception));
                return;
            }
            // No main thread to hand it to: an error is never dropped.
            Log.Exception(exception);
            return;
        }
        Init();
        Log.Exception(exception);
    }

    /// <summary>Writes the message, a line break and the current call stack; on a worker thread through the main thread. Any thread.</summary>
    public static void LogWithTrace(string message)
    {
        var text = message + "\n" + Environment.StackTrace;
        if (IsWorkerThread && workerProcess is { IsDestroyed: false } process)
        {
            process.Enqueue(() => Log.Info(text));
            return;
        }
        Log.Info(text);
    }
    private const ulong Fnv64OffsetBasis = 0xCBF29CE484222325;
    private const ulong Fnv64Prime = 0x100000001B3;

    /// <summary>MD5 of the text's ASCII bytes as 32 upper-case hexadecimal digits.</summary>
    public static string Md5Hex(string text) => Md5Hex(Encoding.ASCII.GetBytes(text));

    /// <summary>MD5 of the bytes as 32 upper-case hexadecimal digits.</summary>
    public static string Md5Hex(byte[] bytes) => Convert.ToHexString(MD5.HashData(bytes));

    /// <summary>32-bit FNV-1a over the text's UTF-16 code units (each whole unit XORed), as a signed integer.</summary>
    public static int Fnv1a32(string text) => Protocol.World.WorldNameHash.Of(text);

    /// <summary>64-bit FNV-1a over the text's UTF-16 code units, as a signed integer.</summary>
    public static long Fnv1a64(string text)
    {
        var hash = Fnv64OffsetBasis;
        foreach (var c in text)
        {
            hash = unchecked((hash ^ c) * Fnv64Prime);
        }
        return unchecked((long)hash);
    }

    /// <summary>A size as short text ("1.5 KB", "1 MB", "500 Bytes"), at most three decimals, invariant culture.</summary>
    public static string FormatBytes(long n)
    {
        if (n >= 1L << 60)
        {
            return Scaled(n >> 50, " EB");
        }
        if (n >= 1L << 50)
        {
            return Scaled(n >> 40, " PB");
        }
        if (n >= 1L << 40)
        {
            return Scaled(n >> 30, " TB");
        }
        if (n >= 1L << 30)
        {
            return Scaled(n >> 20, " GB");
        }
        if (n >= 1L << 20)
        {
            return Scaled(n >> 10, " MB");
        }
        if (n >= 1024)
        {
            return Scaled(n, " KB");
        }
        return n.ToString(CultureInfo.InvariantCulture) + " Bytes";
    }

    private static string Scaled(long shifted, string unit) =>
        (shifted / 1024d).ToString("0.###", CultureInfo.InvariantCulture) + unit;

    private static void Remember(EngineHost host, MainThreadProcess process)
    {
        if (!ReferenceEquals(FlowMain.Value?.Process, process))
        {
            FlowMain.Value = new HandOver(host, process);
        }
        if (!ReferenceEquals(lastMain?.Process, process))
        {
            lastMain = FlowMain.Value;
        }
    }

    private static HandOver? HandOverMain()
    {
        if (FlowMain.Value is { Process.IsDestroyed: false } flowing)
        {
            return flowing;
        }
        return lastMain is { Process.IsDestroyed: false } last ? last : null;
    }

    private static void WorkerBody(Action action, MainThreadProcess? process, EngineHost? host)
    {
        workerProcess = process;
        workerHost = host;
        try
        {
            action();
        }
        catch (ThreadInterruptedException)
        {
            // Interrupting a worker is how it is told to stop: it ends silently.
        }
        catch (Exception e)
        {
            LogException(e);
        }
    }

    private sealed record HandOver(EngineHost Host, MainThreadProcess Process);
}
