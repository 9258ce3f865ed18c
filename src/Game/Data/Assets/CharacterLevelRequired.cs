using Engine.Diagnostics;
using Game.Core;

namespace Game.Data;

/// <summary>Needs a character the player owns whose main card has reached a level. Main thread.</summary>
public sealed class CharacterLevelRequired : RequiredBase
{
    /// <summary>The event raised by a tap on an unmet requirement (payloads: the character, the level), for the HUD's toast.</summary>
    public const string NotMetEvent = "required.character.notMet";

    public CharacterData_v2? character { get; set; }

    public int level { get; set; }

    /// <summary>False for a character that is not owned, whatever its card level.</summary>
    public override bool IsMet =>
        character is { IsOwned: true } c && (c.main_card?.Level ?? 0) >= level;

    /// <summary>Announces which character and level are needed; nothing when the requirement is met.</summary>
    public override void Tap()
    {
        if (IsMet)
        {
            return;
        }
        Log.Info("[required] needs " + (character?.name ?? "a character") + " at card level " + level + ".");
        EventManager.Instance.Raise(NotMetEvent, character, level);
    }
}
