using Engine.Rendering;
using Engine.Ui;
using Game.Core;
using Game.Core.Shared;

namespace Game.Data;

/// <summary>A motion (emote) a character can play; its unlock lives under "motions" / name. Main thread.</summary>
public sealed class MotionData
{
    public string name { get; set; } = "";

    public Sprite? icon { get; set; }

    public string? title { get; set; }

    /// <summary>The energy one play costs.</summary>
    public int energy { get; set; }

    /// <summary>The player level from which the motion is offered.</summary>
    public int requiredLevel { get; set; }

    /// <summary>The animation state played.</summary>
    public string animationName { get; set; } = "";

    public float duration { get; set; }

    /// <summary>Unlocked for every player from the start.</summary>
    public bool DefaultUnlock { get; set; }

    /// <summary>The character needed to play it; empty when none.</summary>
    public string requiredCharacter { get; set; } = "";

    /// <summary>The main card level the required character must have.</summary>
    public int requiredCharacterLevel { get; set; }

    /// <summary>"motions" / name.</summary>
    public DataNode StateNode => PlayerState.Root.Child("motions").Child(name);

    /// <summary>Unlocked when stored so, else when unlocked by default.</summary>
    public bool IsUnlock => StateNode.Child("isUnlock").GetBool(false) || DefaultUnlock;

    public void SetUnlock(bool unlocked) => StateNode.Child("isUnlock").SetBool(unlocked);

    /// <summary>The shared character the motion needs; null when it needs none or the content has no such one.</summary>
    public CharacterData_v2? RequiredCharacterData =>
        string.IsNullOrEmpty(requiredCharacter)
            ? null
            : ShareResource.Instance.characters.FirstOrDefault(c => c is not null && c.name == requiredCharacter);

    /// <summary>No character needed; or the needed one is owned with its card at <see cref="requiredCharacterLevel"/>.</summary>
    public bool RequirementMet
    {
        get
        {
            if (string.IsNullOrEmpty(requiredCharacter))
            {
                return true;
            }
            if (RequiredCharacterData is not { IsOwned: true } character)
            {
                return false;
            }
            return (character.main_card?.Level ?? 0) >= requiredCharacterLevel;
        }
    }
}
