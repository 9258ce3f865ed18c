using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Core;
using Engine.Preferences;
using Engine.Rendering;
using Engine.Ui;
using Game.Character;
using Game.Content.Shared;
using Game.Content.UiWindows;
using Game.Core;
using Game.Core.World;
using Game.Data;
using Game.Ui.Hud;
using Game.Ui.Hud.Actions;

namespace Game.Bench;

/// <summary>
/// One frame of the HUD with every element up: the header's counters counting (a new target every half second),
/// every telemetry read-out shown, the stick held, the breath and depth meters shown for a character under water,
/// the action buttons and the connection flag. The frame covers the window layer's updates, its layout and its draw
/// lists on the headless host. Goal: under 0.2 ms and 0 bytes per frame in steady state.
/// </summary>
[MemoryDiagnoser]
public class HudFrameBench
{
    private EngineHost host = null!;
    private GameWindowsScene scene = null!;
    private Diver diver = null!;
    private int frame;
    private string prefsFile = "";
    private IDisposable? prefsScope;

    /// <summary>A person under water, slowly going down.</summary>
    private sealed class Diver : Behaviour, IHudCharacter
    {
        public HudActionKind ActionKind(int slot) => slot == 0 ? HudActionKind.Jump : HudActionKind.None;

        public string SlotInputName(int slot) => slot switch { 0 => "x", 1 => "circle", _ => "tris" };

        public Sprite? ActionSprite(HudActionKind kind) => null;

        public int ActionEnergyCost(HudActionKind kind) => 0;

        public bool Crouched => false;

        public bool PlayingMotion => false;

        public float MotionProgress => 0;

        public void PlayMotion(MotionData motion)
        {
        }

        public bool UnderWater => true;

        public float Depth { get; set; }

        public float Breath { get; set; } = 0.8f;
    }

    /// <summary>Whether the coins and gems count (their texts change every frame) or stand.</summary>
    [Params(true, false)]
    public bool Counting { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new ManualClock());
        host.Renderer = new RecordingRenderer(1920, 1080);
        RenderContext.For(host).SetScreenSize(1920, 1080);
        // The settings the frame shows are written to a store of the run's own, never to the player's file.
        prefsFile = Path.Combine(Path.GetTempPath(), $"hud-bench-{Guid.NewGuid():N}.json");
        prefsScope = Preferences.UseOnThisThread(new PreferenceStore(prefsFile));
        host.MakeCurrent();
        {
            GameContent.Register(host.Content);
            new GameObject(InputSystemManager.ObjectName).AddComponent<InputSystemManager>();
            var world = new GameObject(WorldManager.ObjectName).AddComponent<WorldManager>();
            world.ConnectOnStart = false;
            scene = GameWindowsScene.Build();
            scene.GameWindow.Open();
            var person = new GameObject("Person").AddComponent<RootCharacter>();
            world.LocalCharacter = person;
            diver = person.GameObject.AddComponent<Diver>();
            SettingsManager.Instance.SetShowFps(true);
            SettingsManager.Instance.SetShowNetwork(true);
            SettingsManager.Instance.SetShowPing(true);
            SettingsManager.Instance.SetShowPlayers(true);
            scene.Hud.Stick.OnPointerDown(new PointerEventData(0, PointerButton.Left) { Position = new System.Numerics.Vector2(300, 200) });
            scene.Hud.Stick.OnDrag(new PointerEventData(0, PointerButton.Left) { Position = new System.Numerics.Vector2(320, 240) });
        }
        // Warm: every number the counters pass has been written once, every read-out has refreshed.
        for (var i = 0; i < 600; i++)
        {
            Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        prefsScope?.Dispose();
        File.Delete(prefsFile);
    }

    [Benchmark]
    public int Step()
    {
        host.MakeCurrent();
        {
            // Two targets in turn: the coins and gems count between them all the time.
            if (Counting && frame % 30 == 0)
            {
                var up = frame / 30 % 2 == 0;
                scene.Hud.Header.coinInfo!.ShowValue(up ? 2000 : 1000);
                scene.Hud.Header.gemInfo!.ShowValue(up ? 300 : 100);
                diver.Depth = up ? 3.04f : 6.5f;
            }
            host.Step(1 / 60.0);
        }
        return frame++;
    }
}
