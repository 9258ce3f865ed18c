using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Raylib;
using Engine.Rendering;

namespace Engine.Bench.Rendering;

/// <summary>
/// One frame of a 1280 x 720 window (run under xvfb-run without a screen) filled by a lit ground, a row of boxes and the
/// sky, drawn straight to the screen or through a colour grade (into a picture of its own, then laid over the screen
/// through the grading program): the difference of the two rows is what the grade costs a frame.
/// </summary>
[MemoryDiagnoser]
public class WindowGradeBenchmark
{
    private const string Prefix = "_Bench_";

    private RaylibWindow window = null!;
    private RaylibRenderer renderer = null!;
    private EngineHost host = null!;

    /// <summary>Whether the camera is shown through a (mild, not identity) grade.</summary>
    [Params(false, true)]
    public bool Graded { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        if (!RaylibWindow.DisplayAvailable())
        {
            throw new InvalidOperationException("no display answers: run this benchmark under xvfb-run -a");
        }
        window = RaylibWindow.Open(1280, 720, "grade benchmark", targetFps: 0, resizable: false);
        renderer = new RaylibRenderer(window);
        host = new EngineHost(new ManualClock());
        host.Renderer = renderer;
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.Skybox;
        camera.Transform.Position = new Vector3(0, 6, -30);
        camera.Transform.Rotation = MathX.Euler(10, 0, 0);
        var ground = new GameObject("ground").AddComponent<MeshRenderer>();
        ground.Mesh = MeshBuilder.Box(new Vector3(200, 1, 200));
        ground.Material = new Material(new Color(0.4f, 0.45f, 0.4f), "ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 60);
        var box = MeshBuilder.Box(new Vector3(4, 8, 4));
        var wall = new Material(new Color(0.7f, 0.5f, 0.4f), "wall");
        for (var i = 0; i < 20; i++)
        {
            var building = new GameObject("building " + i).AddComponent<MeshRenderer>();
            building.Mesh = box;
            building.Material = wall;
            building.Transform.Position = new Vector3(i % 10 * 6f - 27, 4, i / 10 * 12f + 5);
        }
        if (Graded)
        {
            ShaderGlobals.SetFloat(Prefix + ColorGrade.ExposureName, 0.1f);
            ShaderGlobals.SetFloat(Prefix + ColorGrade.ContrastName, 1.04f);
            ShaderGlobals.SetFloat(Prefix + ColorGrade.SaturationName, 1.1f);
            ShaderGlobals.SetVector(Prefix + ColorGrade.BalanceName, new Vector4(-0.04f, 0, 0.04f, 0));
            ShaderGlobals.SetVector(Prefix + ColorGrade.ShadowsName, new Vector4(0, 0.02f, 0.06f, 0));
            ShaderGlobals.SetVector(Prefix + ColorGrade.HighlightsName, new Vector4(0.02f, 0.01f, 0, 0));
            camera.ScreenMaterial = new Material("grade") { Shader = ShaderKind.ColorGrade, GlobalPrefix = Prefix };
        }
        host.RunFrames(10, 1.0 / 60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        renderer.Dispose();
        window.Dispose();
        host.Dispose();
    }

    [Benchmark]
    public void Frame() => host.Step(1.0 / 60);
}
