using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Game.Data;
using Game.Data.Economy;

namespace Game.Ui.Screens.Store;

/// <summary>What other screens use of the store's gems: the balance, and the store's answer to a shortage. Main thread.</summary>
public static class StoreGems
{
    private static readonly ServiceKey<Action> Handler = new("StoreGems.Handler");

    /// <summary>The gems the player holds now.</summary>
    public static int GemBalance => PlayerEconomy.Gems;

    /// <summary>
    /// Set by the store screen of the current host while it is in the scene: brings up its gem offer. Null while no
    /// store can answer.
    /// </summary>
    public static Action? NotEnoughGemsHandler
    {
        get => Handler.Value;
        set => Handler.Value = value;
    }

    /// <summary>What the store does when the player lacks gems for a purchase.</summary>
    public static void OnNotEnoughGems()
    {
        if (NotEnoughGemsHandler is { } handler)
        {
            handler();
            return;
        }
        Log.Warning("[Store] not enough gems, and no store in the scene offers any");
    }
}
