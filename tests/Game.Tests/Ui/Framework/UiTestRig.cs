using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.Ui;
using Game.Tests.Core;

namespace Game.Tests.Ui.Framework;

/// <summary>
/// A headless host at 60 frames a second with a scripted pointer and one overlay canvas whose units are the
/// screen's pixels. Error lines the test did not declare (<see cref="Errors"/>) fail it on dispose.
/// </summary>
internal sealed class UiTestRig : IDisposable, Engine.Diagnostics.ILogSink
{
    private readonly int threadId = Environment.CurrentManagedThreadId;

    public UiTestRig(int width = 1000, int height = 1000)
    {
        Engine.Diagnostics.Log.AddSink(this);
        Host = new EngineHost(new ManualClock());
        Renderer = new RecordingRenderer(width, height);
        Input = new HeadlessInput();
        Host.Renderer = Renderer;
        Host.Input = Input;
        RenderContext.For(Host).SetScreenSize(width, height);
        Canvas = new GameObject("canvas").AddComponent<Canvas>();
        Ui = UiSystem.For(Host);
        Ui.UpdateCanvases();
    }

    public EngineHost Host { get; }

    public RecordingRenderer Renderer { get; }

    public HeadlessInput Input { get; }

    public Canvas Canvas { get; }

    public UiSystem Ui { get; }

    public RectTransform Root => Canvas.RectTransform;

    public ErrorWatch Errors { get; } = new();

    public static RectTransform Node(string name, RectTransform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot ?? new Vector2(0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A centred node of a fixed size.</summary>
    public static RectTransform Box(string name, RectTransform parent, Vector2 size, Vector2? position = null) =>
        Node(name, parent, new Vector2(0.5f), new Vector2(0.5f), position ?? Vector2.Zero, size);

    public EventSystem AddEventSystem() => new GameObject("events").AddComponent<EventSystem>();

    public void Frame(double dt = 1 / 60.0) => Host.Step(dt);

    public void Frames(int n, double dt = 1 / 60.0)
    {
        for (var i = 0; i < n; i++)
        {
            Frame(dt);
        }
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6, bool release = true)
    {
        Input.MovePointer(from);
        Frame();
        Input.PressMouseButton(0);
        Frame();
        for (var i = 1; i <= steps; i++)
        {
            Input.MovePointer(Vector2.Lerp(from, to, i / (float)steps));
            Frame();
        }
        if (release)
        {
            Input.ReleaseMouseButton(0);
            Frame();
        }
    }

    void Engine.Diagnostics.ILogSink.Write(Engine.Diagnostics.LogLevel level, string message)
    {
        if (Environment.CurrentManagedThreadId == threadId)
        {
            Errors.Record(level, message);
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        Engine.Diagnostics.Log.RemoveSink(this);
        Errors.ThrowIfUndeclared("the UI rig");
    }
}
