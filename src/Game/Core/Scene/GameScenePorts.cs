using Engine;

namespace Game.Core.Scene;

/// <summary>
/// Where the scene managers find the parts of the game scene that other systems own: the local character, the
/// radio, the screens, the phone-number screen, the camera rig and the water. Each owner sets its entry when it
/// comes; an entry left empty means that part is not there, and the managers skip what needs it. One per engine host.
/// Main thread.
/// </summary>
public sealed class GameScenePorts
{
    private static readonly ServiceKey<GameScenePorts> Slot = new("GameScenePorts");

    /// <summary>The ports of the current host.</summary>
    public static GameScenePorts Current => Slot.GetOrCreate(static () => new GameScenePorts());

    /// <summary>The local player's character, or null while there is none.</summary>
    public Func<ILocalCharacter?> LocalCharacter { get; set; } = static () => null;

    /// <summary>The scene's city radio, or null.</summary>
    public Func<IRadioCity?> Radio { get; set; } = static () => null;

    /// <summary>The screens, or null before the UI exists.</summary>
    public IGameSceneUi? Ui { get; set; }

    /// <summary>The phone-number screen while it is open, or null.</summary>
    public Func<IPhonenumberScreen?> PhonenumberScreen { get; set; } = static () => null;

    /// <summary>The camera rig, or null.</summary>
    public Func<ICameraRig?> CameraRig { get; set; } = static () => null;

    /// <summary>The world manager's list of volumes in which the player's position is not saved, or null.</summary>
    public ISavePositionZones? SaveZones { get; set; }

    /// <summary>Whether an object is the character this device plays: by default, whether it carries the local character.</summary>
    public Func<GameObject, bool> IsOwnCharacter { get; set; } = static o => o.GetComponent<ILocalCharacter>() is not null;

    /// <summary>The water rendering, or null.</summary>
    public Func<IWaterLook?> Water { get; set; } = static () => null;
}
