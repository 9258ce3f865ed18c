using System.Numerics;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Rendering;
using Engine.Tests.Diagnostics;
using Engine.Ui;

namespace Engine.Tests.Ui;

/// <summary>
/// A headless host with recording renderer, scripted input and one overlay canvas under a 1920×1080
/// scaler. Warnings and errors that a test did not declare with <see cref="Expect"/> fail it on dispose.
/// </summary>
public sealed class UiRig : IDisposable
{
    private readonly LogCapture log = LogCapture.ForThisTest();
    private readonly List<string> expected = new();

    public UiRig(int width = 1280, int height = 720, bool scaler = true)
    {
        Host = new EngineHost(new ManualClock());
        Renderer = new RecordingRenderer(width, height);
        Input = new HeadlessInput();
        Host.Renderer = Renderer;
        Host.Input = Input;
        RenderContext.For(Host).SetScreenSize(width, height);
        CanvasObject = new GameObject("canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
        if (scaler)
        {
            CanvasObject.AddComponent<CanvasScaler>();
        }
        Ui = UiSystem.For(Host);
        Ui.UpdateCanvases();
    }

    public EngineHost Host { get; }

    public RecordingRenderer Renderer { get; }

    public HeadlessInput Input { get; }

    public GameObject CanvasObject { get; }

    public Canvas Canvas { get; }

    public UiSystem Ui { get; }

    public RectTransform Root => Canvas.RectTransform;

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => log.Lines;

    /// <summary>Declares that a warning or error containing <paramref name="text"/> is part of the test.</summary>
    public void Expect(string text) => expected.Add(text);

    /// <summary>A new UI object under <paramref name="parent"/> (the canvas when null).</summary>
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

    public T Add<T>(string name, RectTransform parent, Vector2 position, Vector2 size)
        where T : Component, new()
    {
        var rt = Node(name, parent, new Vector2(0.5f), new Vector2(0.5f), position, size);
        return rt.GameObject.AddComponent<T>();
    }

    /// <summary>Adds an event system so the rig's input becomes pointer events.</summary>
    public EventSystem AddEventSystem() => new GameObject("events").AddComponent<EventSystem>();

    /// <summary>Moves the mouse to <paramref name="at"/> (pixels), presses and releases the left button, a frame each.</summary>
    public void Click(Vector2 at)
    {
        Input.MovePointer(at);
        Frame();
        Input.PressMouseButton(0);
        Frame();
        Input.ReleaseMouseButton(0);
        Frame();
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

    public RenderFrame Frame(double dt = 1 / 60.0)
    {
        Host.Step(dt);
        return Renderer.LastFrame!;
    }

    public void Dispose()
    {
        var unexpected = log.Lines
            .Where(l => l.Level >= LogLevel.Warning && !expected.Any(e => l.Message.Contains(e, StringComparison.Ordinal)))
            .Select(l => l.Message)
            .ToList();
        log.Dispose();
        Host.Dispose();
        Assert.True(unexpected.Count == 0, "unexpected log lines:\n" + string.Join("\n", unexpected));
    }
}
