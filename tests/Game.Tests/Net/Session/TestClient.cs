using Engine;
using Engine.Core;
using Engine.Preferences;
using Game.Net.Session;
using Zyvel.Core;

namespace Game.Tests.Net.Session;

/// <summary>
/// One headless game client for session tests: an engine host on a manual clock, a preference store in a file of
/// its own (pass the same file to play a restart), a UTC clock that follows the manual clock, and a log of its own.
/// Tests are asynchronous and may resume on any thread, so every touch of the client goes through
/// <see cref="Run"/> or a step, which make the host and the store current on the calling thread for that moment.
/// An error line it logged that the test did not declare (<c>Log.Errors</c>) fails the test when the client ends.
/// </summary>
internal sealed class TestClient : IDisposable
{
    /// <summary>Real time allowed for anything that waits on the network.</summary>
    public static readonly TimeSpan NetworkTimeout = TimeSpan.FromSeconds(20);

    /// <summary>Seconds of the manual clock between two real pauses of <see cref="Advance"/>.</summary>
    private const double RealPauseEvery = 0.5;

    private static readonly DateTime UtcStart = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly bool ownsFile;

    public TestClient(string? prefsFile = null, double daysLater = 0)
    {
        ownsFile = prefsFile is null;
        PrefsFile = prefsFile ?? Path.Combine(Path.GetTempPath(), $"session-{Guid.NewGuid():N}.json");
        Store = new PreferenceStore(PrefsFile);
        Clock = new ManualClock();
        var previous = EngineHost.Current;
        Host = new EngineHost(Clock);
        Release(previous);
        UtcOffset = TimeSpan.FromDays(daysLater);
        Run(() =>
        {
            SessionServices.Current.UtcNow = () => UtcStart + UtcOffset + TimeSpan.FromSeconds(Clock.Now);
            DisconnectTrace.Init();
        });
    }

    public EngineHost Host { get; }

    public ManualClock Clock { get; }

    public PreferenceStore Store { get; }

    public string PrefsFile { get; }

    public SessionLog Log { get; } = new();

    /// <summary>Added to the UTC clock: moves the client's "now" to another day.</summary>
    public TimeSpan UtcOffset { get; set; }

    public ServerHandler Handler => Run(() => ServerHandler.Instance);

    /// <summary>Runs <paramref name="action"/> as the client's main thread.</summary>
    public void Run(Action action) => Run(() =>
    {
        action();
        return true;
    });

    public T Run<T>(Func<T> action)
    {
        using var store = Preferences.UseOnThisThread(Store);
        using var log = Log.Capture();
        var previous = EngineHost.Current;
        Host.MakeCurrent();
        try
        {
            return action();
        }
        finally
        {
            Release(previous);
        }
    }

    // The thread is lent to the client for a moment only: a pool thread must not keep naming its host as current,
    // or work handed over from that thread later would go to this client.
    private void Release(EngineHost? previous)
    {
        if (previous is null)
        {
            EngineHost.ClearCurrent();
        }
        else if (!ReferenceEquals(previous, Host))
        {
            previous.MakeCurrent();
        }
    }

    /// <summary>One frame, <paramref name="seconds"/> long on the manual clock.</summary>
    public void Step(double seconds = 0) => Run(() => Host.Step(seconds));

    /// <summary>Runs frames without moving the clock until <paramref name="done"/> holds; false after the network time-out.</summary>
    public async Task<bool> PumpUntil(Func<bool> done, double frameSeconds = 0)
    {
        var deadline = DateTime.UtcNow + NetworkTimeout;
        while (DateTime.UtcNow < deadline)
        {
            Step(frameSeconds);
            if (Run(done))
            {
                return true;
            }
            await Task.Delay(2);
        }
        return false;
    }

    /// <summary>Frames for a while of real time, so that what is on its way arrives (or shows it does not).</summary>
    public async Task Settle(int milliseconds = 150)
    {
        var until = DateTime.UtcNow.AddMilliseconds(milliseconds);
        while (DateTime.UtcNow < until)
        {
            Step();
            await Task.Delay(5);
        }
    }

    /// <summary>
    /// Moves the manual clock <paramref name="seconds"/> on in frames of <paramref name="frameSeconds"/>, letting the
    /// network work between them: every frame gives way to what is waiting, and every half second of the clock also
    /// gives the sockets a moment of real time. A timer wait after every frame made a minute of watch time cost
    /// seconds of real time without showing anything more.
    /// </summary>
    public async Task Advance(double seconds, double frameSeconds = 0.1)
    {
        var sinceRealPause = 0.0;
        for (var t = 0.0; t < seconds - 1e-9; t += frameSeconds)
        {
            Step(frameSeconds);
            sinceRealPause += frameSeconds;
            if (sinceRealPause >= RealPauseEvery - 1e-9)
            {
                sinceRealPause = 0;
                await Task.Delay(1);
            }
            else
            {
                await Task.Yield();
            }
        }
    }

    /// <summary>Connects with <paramref name="config"/> and waits for the sign-in; false when it did not come.</summary>
    public async Task<bool> SignIn(ZyvelConfig config, bool keepConnected = false)
    {
        Run(() => SessionBootstrap.Start(config, keepConnected));
        return await PumpUntil(() => ServerHandler.Instance.State == ConnectionState.Online);
    }

    public void Dispose()
    {
        Run(() =>
        {
            if (ServerHandler.Current is { } handler)
            {
                handler.Disconnect();
                GameObject.DestroyImmediate(handler.GameObject);
            }
        });
        Log.Dispose();
        Host.Dispose();
        if (ownsFile)
        {
            File.Delete(PrefsFile);
        }
        Log.Errors.ThrowIfUndeclared("the test client");
    }
}
