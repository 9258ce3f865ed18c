using Engine;
using Engine.Core;

namespace Game.Core.Scene;

/// <summary>
/// Where the scene managers find the parts of the game scene that other systems own: the radio, the screens, the
/// phone-number screen and the water. Each owner sets its entry when it
/// comes; an entry left empty means that part is not there, and the managers skip what needs it. One per engine host.
/// Main thread.
/// </summary>
public sealed class GameScenePorts
{
    private static readonly ServiceKey<GameScenePorts> Slot = new("GameScenePorts");

    /// <summary>The ports of the current host.</summary>
    public static GameScenePorts Current => Slot.GetOrCreate(static () => new GameScenePorts());

    /// <summary>The scene's city radio, or null.</summary>
    public Func<IRadioCity?> Radio { get; set; } = static () => null;

    /// <summary>The screens, or null before the UI exists.</summary>
    public IGameSceneUi? Ui { get; set; }

    /// <summary>The phone-number screen while it is open, or null.</summary>
    public Func<IPhonenumberScreen?> PhonenumberScreen { get; set; } = static () => null;

    /// <summary>The water rendering, or null.</summary>
    public Func<IWaterLook?> Water { get; set; } = static () => null;
}
