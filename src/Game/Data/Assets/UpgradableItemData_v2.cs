using Engine.Rendering;
using Engine.Ui;
using Game.Core;
using Game.Data.Economy;

namespace Game.Data;

/// <summary>
/// The base of the things a player owns and levels through a main card: characters, vehicles and weapons. The
/// name is the identifier (state key and catalog name). Main thread.
/// </summary>
public abstract class UpgradableItemData_v2
{
    public string name { get; set; } = "";

    public Sprite? icon { get; set; }

    /// <summary>The localization key of the shown name.</summary>
    public string? title { get; set; }

    /// <summary>The player level from which the item is available.</summary>
    public int unlockLevel { get; set; }

    /// <summary>The card that stands for the item: ownership and level come from it.</summary>
    public CardData? main_card { get; set; }

    /// <summary>The group of the item on screens.</summary>
    public string category { get; set; } = "";

    /// <summary>The item's node in the player's client data; the base has none and answers a new empty node.</summary>
    public virtual DataNode StateNode => new();

    /// <summary>A new node describing the item for saving or sending; the base describes nothing.</summary>
    public virtual DataNode SaveSnapshot() => new();

    /// <summary>Whether the item can be upgraded now; the base asks the main card.</summary>
    public virtual bool UpgradeReady => main_card?.CanUpgrade ?? false;

    /// <summary>The main card is owned.</summary>
    public bool IsOwned => main_card?.IsOwned ?? false;

    /// <summary>The player's level has reached <see cref="unlockLevel"/>.</summary>
    public bool LevelReached => PlayerEconomy.Level >= unlockLevel;

    /// <summary>The item is not yet the player's to use; a character is locked until its card is owned.</summary>
    public virtual bool IsLocked => !IsOwned;
}
