using Engine;
using Engine.Core;
using Engine.Input;
using Game.Character.Modules;
using Game.Core;
using Game.Core.World;
using Game.Items.Guitar;
using Game.Items.Tools;

namespace Game.Ui.Guitar;

/// <summary>
/// The guitar on the local player's screen and keyboard: 1 takes the guitar out or puts it away; while it is held
/// the play button shows (4 on the keyboard), and while it is played the strum pad, the chord ring and the drum
/// button show, V and I strum down and up, J held mutes with the palm and 0 switches the drums. The mouse plays the
/// pad and the ring as the one pointer. Main thread.
/// </summary>
public sealed class GuitarControls : Behaviour
{
    /// <summary>The tool the guitar key takes out.</summary>
    public const string GuitarTool = "Guitar";

    /// <summary>The speed a key's stroke is played at.</summary>
    public const float KeyStrokeSpeed = 0.8f;

    public GameObject? playButton;
    public GameObject? playArea;
    public UIStrumPad? pad;

    public static GuitarControls? Instance => HostSingleton<GuitarControls>.Live();

    /// <summary>The local player's tool module, or null.</summary>
    public static ToolBehaviour? LocalTools() =>
        WorldManager.Instance?.LocalCharacter is { IsDestroyed: false } root && root.Modules.Count > ToolBehaviour.Index
            ? root.Modules[ToolBehaviour.Index] as ToolBehaviour
            : null;

    /// <summary>Takes the guitar out, or puts it away when it is in hand.</summary>
    public static void ToggleGuitar(ToolBehaviour? tools)
    {
        if (tools is null)
        {
            return;
        }

        if (tools.CurrentTool is GuitarItem { puttingIn: false })
        {
            tools.ClearTool();
        }
        else if (ToolData.LoadToolData(GuitarTool) is { } data)
        {
            tools.EquipTool(data);
        }
    }

    protected override void Awake() => HostSingleton<GuitarControls>.Claim(this);

    protected override void OnDestroy() => HostSingleton<GuitarControls>.Release(this);

    protected override void Update()
    {
        var tools = LocalTools();
        if (Input.GetKeyDown(KeyCode.Alpha1))
        {
            ToggleGuitar(tools);
        }

        var guitar = tools?.CurrentTool as GuitarItem;
        var held = guitar is { puttingIn: false };
        var playing = held && guitar!.Layout == guitar.playLayout;
        SetActive(playButton, held);
        SetActive(playArea, playing);
        if (InputSystemManager.Instance is not { } input)
        {
            return;
        }

        if (held && Key(KeyCode.Alpha4))
        {
            input.GetFunction(GuitarPlayMode.PlayInput).AddValue1D(1f);
        }

        if (!playing || pad is null || !EngineObject.IsAlive(pad))
        {
            return;
        }

        if (Key(KeyCode.Alpha0))
        {
            input.GetFunction(GuitarPlayMode.BeatInput).AddValue1D(1f);
        }

        if (Input.GetKeyDown(KeyCode.V))
        {
            pad.KeyStroke(-KeyStrokeSpeed);
        }
        else if (Input.GetKeyDown(KeyCode.I))
        {
            pad.KeyStroke(KeyStrokeSpeed);
        }

        if (pad.PointerId == -1)
        {
            pad.SetPalm(Input.GetKey(KeyCode.J));
        }
    }

    // A key pressed and let go between two frames still went down: it counts for that frame.
    private static bool Key(KeyCode key) => Input.GetKey(key) || Input.GetKeyDown(key);

    private static void SetActive(GameObject? obj, bool on)
    {
        if (obj is not null && EngineObject.IsAlive(obj) && obj.ActiveSelf != on)
        {
            obj.SetActive(on);
        }
    }
}
