using System.Globalization;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Text;
using Engine.Ui;
using Game.Data;

namespace Game.Ui.Framework;

/// <summary>
/// The character-level part of the requirement banner: the required character's card, its title and the level
/// needed, with a shortcut to the character window. Main thread.
/// </summary>
public sealed class UIRequiredInfo_characterLevel : Behaviour
{
    public UICardViewer? uICardViewer;
    public UiText? titleText;
    public UiText? requiredLevelText;
    public Image? iconImage;

    /// <summary>Not written here; the scene's own label.</summary>
    public UiText? levelText;

    private static readonly ServiceKey<Action<CharacterData_v2?>> CharacterWindowOpenerKey = new("UIRequiredInfo_characterLevel.CharacterWindowOpener");

    /// <summary>Opens the character window on a character; the current host's character window sets it.</summary>
    /// <exception cref="InvalidOperationException">Set with no host current on this thread.</exception>
    public static Action<CharacterData_v2?>? CharacterWindowOpener
    {
        get => CharacterWindowOpenerKey.Value;
        set => CharacterWindowOpenerKey.Value = value;
    }

    public CharacterData_v2? character { get; private set; }

    public void ShowRequirement(CharacterLevelRequired requirement, string? title, Sprite? icon)
    {
        ArgumentNullException.ThrowIfNull(requirement);
        ShowCharacterLevel(requirement.character, requirement.level, title, icon);
    }

    public void ShowCharacterLevel(CharacterData_v2? character, int level, string? title, Sprite? icon)
    {
        if (uICardViewer is not null && character?.main_card is { } card)
        {
            uICardViewer.Show(new CardView(card, 0, character.IsOwned ? card.Level : 0, 0, 0));
        }
        this.character = character;
        if (iconImage is not null)
        {
            iconImage.GameObject.SetActive(icon is not null);
            if (icon is not null)
            {
                iconImage.Sprite = icon;
            }
        }
        UiTexts.SetPlain(titleText, title);
        UiTexts.SetPlain(requiredLevelText, level.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Bound to the banner's button.</summary>
    public void OpenCharacter() => CharacterWindowOpener?.Invoke(character);
}
