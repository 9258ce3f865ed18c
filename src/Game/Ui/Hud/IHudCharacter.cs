using Engine.Rendering;
using Engine.Ui;
using Game.Data;
using Game.Ui.Hud.Actions;

namespace Game.Ui.Hud;

/// <summary>
/// What the HUD reads of the local character and asks of it, offered by a component on the character: its three
/// action slots, crouching, motions, and its state in the water. Main thread.
/// </summary>
public interface IHudCharacter
{
    /// <summary>Number of action slots.</summary>
    public const int SlotCount = 3;

    /// <summary>The action the slot (0..2) holds now.</summary>
    HudActionKind ActionKind(int slot);

    /// <summary>The input function the slot's button feeds.</summary>
    string SlotInputName(int slot);

    /// <summary>The picture of a held tool or weapon for the kind, when the character has one; null otherwise.</summary>
    Sprite? ActionSprite(HudActionKind kind);

    /// <summary>Energy the kind's action costs now (0 for free actions).</summary>
    int ActionEnergyCost(HudActionKind kind);

    bool Crouched { get; }

    /// <summary>The character is busy playing a motion.</summary>
    bool PlayingMotion { get; }

    /// <summary>How far the motion has played, 0..1.</summary>
    float MotionProgress { get; }

    /// <summary>Plays <paramref name="motion"/>; the server has allowed it.</summary>
    void PlayMotion(MotionData motion);

    bool UnderWater { get; }

    /// <summary>Metres below the water's surface while under water.</summary>
    float Depth { get; }

    /// <summary>Breath left, 0..1 (1 is full).</summary>
    float Breath { get; }
}
