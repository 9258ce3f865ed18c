using System.Collections;
using Engine.Core;
using Game.Character;
using Game.Character.Contracts;
using Game.Core;
using Game.Core.Shared;
using Game.Ui.Framework;

namespace Game.Data;

/// <summary>
/// An ability card a character uses on another player standing nearby. The card screen asks the card whether it
/// may be used on a target, the server spends it, the card plays its effect on the user's side and its result
/// travels to the target's client, where the card handles it. Cards are shared assets: they keep no per-use
/// state. Main thread.
/// </summary>
public class InteractiveCardAbility : CardAttributeData, ICardAbilityEffect
{
    /// <summary>The character level from which the ability can be used.</summary>
    public int requiredCharacterLevel { get; set; }

    /// <summary>The energy one use costs.</summary>
    public int energy { get; set; }

    /// <summary>Whether a use counts as one of the day's tasks.</summary>
    public bool decreesTasks { get; set; }

    public int coinSalary { get; set; }

    public int star { get; set; }

    /// <summary>Whether the ability is offered in the tool box.</summary>
    public bool inToolbox { get; set; }

    /// <summary>The terms the player accepts before the first use; none when there are none.</summary>
    public TermsAndConditionData? termsAndCondition { get; set; }

    /// <summary>Uses left today: −1 when a use takes no task, else the tasks the character still has.</summary>
    public virtual int GetDutyCount(CharacterData_v2 data) => !decreesTasks ? -1 : data.RemainingTasks;

    public virtual int GetEnergyCost(CharacterData_v2 data) => energy;

    /// <summary>Whether the character's level allows the card; when not, says so in a toast.</summary>
    public bool CheckLevel(CharacterData_v2 data)
    {
        if (data.unlockLevel >= requiredCharacterLevel)
        {
            return true;
        }
        return Refuse("level_required_to_use_this_ability_card_is", data.title ?? data.name, requiredCharacterLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Whether the card may be used on <paramref name="target"/>; a card that refuses shows why in a toast.</summary>
    public virtual bool CanUseOn(RootCharacter target) => true;

    /// <summary>The user's side of the effect, once the server agreed; the result that travels to the target.</summary>
    public virtual DataNode ApplyTo(RootCharacter target, InteractionStamp stamp) => EmptyResult();

    /// <summary>The target's side, on the target's client, when the user's result arrives.</summary>
    public virtual void OnApplied(RootCharacter user, DataNode result, InteractionStamp stamp)
    {
    }

    /// <summary>Runs a timed step on the scene's game manager, so that it outlives the screen that started it; null without one.</summary>
    public static Coroutine? RunRoutine(IEnumerator routine) => GameManager.Current is { } manager ? manager.StartCoroutine(routine) : null;

    public static void StopRoutine(Coroutine? routine)
    {
        if (routine is not null && GameManager.Current is { } manager)
        {
            manager.StopCoroutine(routine);
        }
    }

    /// <summary>The result every card sends: an empty object.</summary>
    protected static DataNode EmptyResult() => DataNode.FromJson("{}");

    /// <summary>Shows the refusal <paramref name="key"/> with its arguments as a toast; always false.</summary>
    protected static bool Refuse(string key, params string?[] arguments)
    {
        var text = ShareResource.IfPresent is null ? key : ShareResource.Localize(key, arguments);
        UIToast.ShowToast(text);
        return false;
    }
}
