/*
 * Sets up an engine host on a manual clock with a renderer that records frames, and makes that
 * host current. Camera and Box take no host and build into the current one, so a rig must exist
 * before they are called. Frame steps the host and returns what was recorded, and Dispose ends the
 * host. Layer names are process-wide and are set once, before the first use of the class.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>A headless host with a recording renderer and the game's layer names, for the rendering tests.</summary>
public sealed class RenderRig : IDisposable
{
    /// <summary>The layers the game names, at the numbers its scenes use.</summary>
    public static readonly (int Layer, string Name)[] Layers =
    [
        (5, "UI"), (8, "Ground"), (9, "Road"), (10, "Water"), (11, "Character"), (12, "VehicleBlock"), (13, "MiniMap"), (14, "Post-Processing"), (15, "UI3DRenderer"),
    ];

    static RenderRig()
    {
        foreach (var (layer, name) in Layers)
        {
            // Names outlive a single rig, so a layer that already carries its name is left alone.
            if (LayerMask.LayerToName(layer) != name)
            {
                LayerMask.SetLayerName(layer, name);
            }
        }
    }

    public RenderRig(int width = 640, int height = 360)
    {
        Clock = new ManualClock();
        Host = new EngineHost(Clock);
        Renderer = new RecordingRenderer(width, height);
        Host.Renderer = Renderer;
        Host.MakeCurrent();
    }

    public ManualClock Clock { get; }

    public EngineHost Host { get; }

    public RecordingRenderer Renderer { get; }

    public RenderContext Context => RenderContext.For(Host);

    public RenderFrame Frame(double dt = 0.02)
    {
        Host.Step(dt);
        // Another host may have become current meanwhile, so this one is made current again for
        // whatever the test creates next.
        Host.MakeCurrent();
        return Renderer.LastFrame!;
    }

    public static Camera Camera(string name, Vector3 position, Vector3 euler)
    {
        var camera = new GameObject(name).AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.Transform.Rotation = MathX.Euler(euler);
        return camera;
    }

    public static MeshRenderer Box(string name, Vector3 position, Color color, string layer = "Default")
    {
        var obj = new GameObject(name) { Layer = LayerMask.NameToLayer(layer) };
        obj.Transform.Position = position;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(Vector3.One);
        r.Material = new Material(color, name);
        return r;
    }

    public void Dispose() => Host.Dispose();
}
