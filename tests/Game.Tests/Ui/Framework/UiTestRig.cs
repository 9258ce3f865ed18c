using Game.Tests.Core;
using Tests.Shared.Ui;

namespace Game.Tests.Ui.Framework;

/// <summary>
/// The kit's canvas rig at 60 frames a second, one overlay canvas whose units are the screen's pixels. Error lines
/// the test did not declare (<see cref="Errors"/>) fail it on dispose.
/// </summary>
internal sealed class UiTestRig : CanvasRig, Engine.Diagnostics.ILogSink
{
    private readonly int threadId = Environment.CurrentManagedThreadId;

    public UiTestRig(int width = 1000, int height = 1000)
        : base(width, height, scaler: false)
    {
        Engine.Diagnostics.Log.AddSink(this);
    }

    public ErrorWatch Errors { get; } = new();

    void Engine.Diagnostics.ILogSink.Write(Engine.Diagnostics.LogLevel level, string message)
    {
        if (Environment.CurrentManagedThreadId == threadId)
        {
            Errors.Record(level, message);
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        Engine.Diagnostics.Log.RemoveSink(this);
        Errors.ThrowIfUndeclared("the UI rig");
    }
}
