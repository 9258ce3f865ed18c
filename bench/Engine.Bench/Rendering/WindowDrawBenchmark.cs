using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Ui;

namespace Engine.Bench.Rendering;

/// <summary>
/// Frames in a real window (run under xvfb-run without a screen): 2,000 renderers each coloured by its own
/// property block, and a render-texture preview in a raw image opened and closed 100 times, which must leave the frame
/// buffers and the process memory where they began (printed at the end of the run).
/// </summary>
[MemoryDiagnoser]
public class WindowDrawBenchmark
{
    private RaylibWindow window = null!;
    private RaylibRenderer renderer = null!;
    private EngineHost host = null!;
    private Camera preview = null!;
    private int targetsAtStart;
    private long memoryAtStart;

    [GlobalSetup]
    public void Setup()
    {
        if (!RaylibWindow.DisplayAvailable())
        {
            throw new InvalidOperationException("no display answers: run this benchmark under xvfb-run -a");
        }
        window = RaylibWindow.Open(1280, 720, "window benchmark", targetFps: 0, resizable: false);
        renderer = new RaylibRenderer(window);
        host = new EngineHost(new ManualClock());
        host.Renderer = renderer;
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 30, -60);
        camera.Transform.Rotation = MathX.Euler(25, 0, 0);
        var box = MeshBuilder.Box(Vector3.One);
        var shared = new Material(Color.White, "shared");
        for (var i = 0; i < 2000; i++)
        {
            var boxRenderer = new GameObject("box " + i).AddComponent<MeshRenderer>();
            boxRenderer.Transform.Position = new Vector3(i % 50 * 2f - 50, 0, i / 50 * 2f);
            boxRenderer.Mesh = box;
            boxRenderer.Material = shared;
            var block = new MaterialPropertyBlock();
            block.SetColor(Material.BaseColorProperty, new Color(i % 7 / 7f, i % 11 / 11f, i % 13 / 13f));
            boxRenderer.PropertyBlock = block;
        }
        preview = new GameObject("preview").AddComponent<Camera>();
        preview.Enabled = false;
        host.RunFrames(10, 1.0 / 60);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        targetsAtStart = renderer.RenderTargetCount;
        memoryAtStart = Environment.WorkingSet;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.RunFrames(2, 1.0 / 60);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Console.WriteLine($"// frame buffers: {targetsAtStart} at start, {renderer.RenderTargetCount} at the end; working set: {memoryAtStart / 1048576} MB at start, {Environment.WorkingSet / 1048576} MB at the end");
        renderer.Dispose();
        window.Dispose();
        host.Dispose();
    }

    /// <summary>One frame of the 2,000 renderers with property blocks.</summary>
    [Benchmark]
    public void DrawTwoThousandRenderers() => host.Step(1.0 / 60);

    /// <summary>A 256 x 256 preview made, drawn into and shown for a frame, then destroyed, 100 times.</summary>
    [Benchmark]
    public void OpenAndCloseAPreviewAHundredTimes()
    {
        for (var i = 0; i < 100; i++)
        {
            var texture = new RenderTexture(256, 256, 16, name: "preview");
            preview.TargetTexture = texture;
            var window = new GameObject("window").AddComponent<Canvas>();
            var picture = new GameObject("preview image");
            picture.Transform.SetParent(window.Transform, false);
            picture.AddComponent<RectTransform>().SizeDelta = new Vector2(128, 128);
            picture.AddComponent<RawImage>().Texture = texture;
            preview.Render();
            host.Step(1.0 / 60);
            preview.TargetTexture = null;
            GameObject.Destroy(window.GameObject);
            texture.Destroy();
        }
        host.Step(1.0 / 60);
        if (renderer.RenderTargetCount != targetsAtStart)
        {
            throw new InvalidOperationException($"{renderer.RenderTargetCount} frame buffers after closing, {targetsAtStart} before");
        }
    }
}
