using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Ui;

namespace Tests.Shared.Ui;

/// <summary>
/// A headless host with a recording renderer, scripted input and one overlay canvas (under a 1920×1080 scaler when
/// asked), with the helpers UI tests build and drive it by. Each test project's rig adds its own way of checking the
/// log. Main thread of the test.
/// </summary>
public class CanvasRig : IDisposable
{
    public CanvasRig(int width, int height, bool scaler)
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

    /// <summary>A new UI object under <paramref name="parent"/>.</summary>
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

    /// <summary>A centred node of a fixed size with a component of <typeparamref name="T"/>.</summary>
    public T Add<T>(string name, RectTransform parent, Vector2 position, Vector2 size)
        where T : Component, new() =>
        Box(name, parent, size, position).GameObject.AddComponent<T>();

    /// <summary>Adds an event system so the rig's input becomes pointer events.</summary>
    public EventSystem AddEventSystem() => new GameObject("events").AddComponent<EventSystem>();

    public RenderFrame Frame(double dt = 1 / 60.0)
    {
        Host.Step(dt);
        return Renderer.LastFrame!;
    }

    public void Frames(int n, double dt = 1 / 60.0)
    {
        for (var i = 0; i < n; i++)
        {
            Frame(dt);
        }
    }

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

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
