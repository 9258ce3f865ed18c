using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Preferences;

namespace Game.Tests.Core;

/// <summary>
/// A headless host on the test's thread with a fixed clock (every frame <see cref="FrameSeconds"/> long) and a
/// preference store of its own in a temporary file, so no test reads or writes the user's settings. Error lines
/// logged on the test's thread that the test did not declare (<see cref="Errors"/>) fail it when the host ends.
/// </summary>
internal sealed class TestHost : IDisposable, ILogSink
{
    public const double FrameSeconds = 0.25;

    private readonly IDisposable storeScope;
    private readonly bool ownsFile;
    private readonly int threadId = Environment.CurrentManagedThreadId;

    public TestHost(string? prefsFile = null)
    {
        Log.AddSink(this);
        ownsFile = prefsFile is null;
        PrefsFile = prefsFile ?? Path.Combine(Path.GetTempPath(), $"game-core-{Guid.NewGuid():N}.json");
        Store = new PreferenceStore(PrefsFile);
        storeScope = Preferences.UseOnThisThread(Store);
        Clock = new ManualClock();
        Host = new EngineHost(Clock);
    }

    public EngineHost Host { get; }

    public ManualClock Clock { get; }

    public PreferenceStore Store { get; }

    public string PrefsFile { get; }

    /// <summary>The error lines of this test; declare the ones it provokes.</summary>
    public ErrorWatch Errors { get; } = new();

    /// <summary>One frame of <see cref="FrameSeconds"/> (or <paramref name="seconds"/>).</summary>
    public void Step(double seconds = FrameSeconds) => Host.Step(seconds);

    public void Steps(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
    }

    void ILogSink.Write(LogLevel level, string message)
    {
        if (Environment.CurrentManagedThreadId == threadId)
        {
            Errors.Record(level, message);
        }
    }

    public void Dispose()
    {
        storeScope.Dispose();
        Host.Dispose();
        Log.RemoveSink(this);
        if (ownsFile)
        {
            File.Delete(PrefsFile);
        }
        Errors.ThrowIfUndeclared("the test host");
    }
}
