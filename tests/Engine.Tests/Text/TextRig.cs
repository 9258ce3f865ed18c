using System.Numerics;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Rendering;
using Engine.Tests.Diagnostics;
using Engine.Ui;

namespace Engine.Tests.Text;

/// <summary>
/// A headless host with a recording renderer, scripted input and one overlay canvas. A warning or
/// error logged from the test's own flow fails it on dispose.
/// </summary>
public sealed class TextRig : IDisposable
{
    private readonly LogCapture log = LogCapture.ForThisTest();

    public TextRig(int width = 1280, int height = 720)
    {
        Host = new EngineHost(new ManualClock());
        Renderer = new RecordingRenderer(width, height);
        Input = new HeadlessInput();
        Host.Renderer = Renderer;
        Host.Input = Input;
        RenderContext.For(Host).SetScreenSize(width, height);
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        Root = canvas.RectTransform;
        Ui = UiSystem.For(Host);
        Ui.UpdateCanvases();
    }

    public EngineHost Host { get; }

    public RecordingRenderer Renderer { get; }

    public HeadlessInput Input { get; }

    public UiSystem Ui { get; }

    public RectTransform Root { get; }

    public T Add<T>(string name, Vector2 size)
        where T : Component, new()
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(Root.Transform, false);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = size;
        return obj.AddComponent<T>();
    }

    public RenderFrame Frame()
    {
        Host.Step(1 / 60.0);
        return Renderer.LastFrame!;
    }

    public void Dispose()
    {
        var unexpected = log.Lines
            .Where(l => l.Level >= LogLevel.Warning)
            .Select(l => l.Message)
            .ToList();
        log.Dispose();
        Host.Dispose();
        Assert.True(unexpected.Count == 0, "unexpected log lines:\n" + string.Join("\n", unexpected));
    }
}
