using Game.Character;
using Game.Character.Contracts;
using Game.Core;
using Game.Data;
using Game.Data.Economy;
using Game.Ui.Hud;

namespace Game.Items.Cards;

/// <summary>The card that gives another player energy back; the energy itself is granted by the server. Main thread.</summary>
public sealed class HealCardAbility : InteractiveCardAbility
{
    public const string HealAnimation = "Heal";
    public const string HealEffect = "heart-care";
    public const string ScreenEffect = "healEffect";

    /// <summary>The energy one heal gives (from the catalog's "heal" effect).</summary>
    public int healEnergy { get; set; }

    public override bool CanUseOn(RootCharacter target)
    {
        if (!CardReach.IsNear(target))
        {
            return Refuse("heal_need_close_distance");
        }
        // A level without a table row gives no maximum: the server, which knows it, decides.
        var max = PlayerEconomy.LevelMaxEnergy(target.Level);
        if (max > 0 && target.Energy >= max)
        {
            return Refuse("energy_full_nickname", target.Nickname);
        }
        return true;
    }

    public override DataNode ApplyTo(RootCharacter target, InteractionStamp stamp)
    {
        if (Game.Core.World.WorldManager.Instance?.LocalCharacter is { } local)
        {
            local.CrossFadeAnimation(HealAnimation, 0.2f);
            CardEffects.Show(local, HealEffect);
        }
        return EmptyResult();
    }

    public override void OnApplied(RootCharacter user, DataNode result, InteractionStamp stamp) => UIScreenEffect.Instance?.ShowEffect(ScreenEffect);
}
