using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Game.Character;
using Game.Core.World;
using Game.Ui.Hud;
using Game.Ui.Map;

namespace Game.Bench;

/// <summary>
/// One frame of the map window on the headless host. Closed, with the local character standing and nothing changed
/// inside the render interval, the minimap asks for no render of the map camera: goal 0 renders and 0 bytes a frame
/// (the frame is the window's own tick, run twenty times between two interval renders). Open, with 200 places and
/// 50 characters on the map, every frame renders: goal under 0.5 ms a frame.
/// </summary>
[MemoryDiagnoser]
public class MapFrameBench
{
    private EngineHost host = null!;
    private UIMapWindow map = null!;
    private int rendersAtStart;

    [Params(false, true)]
    public bool Open { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new ManualClock());
        host.Renderer = new RecordingRenderer(1920, 1080);
        RenderContext.For(host).SetScreenSize(1920, 1080);
        host.MakeCurrent();
        var world = new GameObject(WorldManager.ObjectName).AddComponent<WorldManager>();
        world.ConnectOnStart = false;
        map = new GameObject("Map").AddComponent<UIMapWindow>();
        var minimap = new GameObject("Minimap").AddComponent<UIMinimap>();
        map.miniMapImageRaw = minimap.GameObject.AddComponent<Engine.Ui.RawImage>();
        var me = new GameObject("Me").AddComponent<RootCharacter>();
        world.LocalCharacter = me;
        host.Step(1 / 60.0);
        var random = new Random(7);
        for (var i = 0; i < 200; i++)
        {
            var place = new GameObject("Place " + i);
            place.Transform.Position = new Vector3(random.Next(-250, 250), 0, random.Next(-250, 250));
            map.RegisterElement(i % 3 == 0 ? "Bank" : "BusStop", place.Transform, "map_bank_title");
        }
        for (var i = 0; i < 50; i++)
        {
            var person = new GameObject("Person " + i).AddComponent<RootCharacter>();
            person.Transform.Position = new Vector3(random.Next(-250, 250), 0, random.Next(-250, 250));
            map.RegisterCharacter(person);
        }
        if (Open)
        {
            map.Open();
        }
        for (var i = 0; i < 120; i++)
        {
            host.Step(1 / 60.0);
        }
        rendersAtStart = map.Renders;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Closed, the tick itself must not have rendered at all: only the interval renders of the host's frames.
        if (!Open && map.Renders != rendersAtStart)
        {
            throw new InvalidOperationException($"the closed map rendered {map.Renders - rendersAtStart} times with nothing changed");
        }
        host.Dispose();
    }

    [Benchmark]
    public int Frame()
    {
        host.MakeCurrent();
        if (Open)
        {
            host.Step(1 / 60.0);
        }
        else
        {
            // A frame too short to reach the render interval: nothing changed, nothing to render.
            map.Tick(0f);
        }
        return map.Renders;
    }
}
