using System.Globalization;
using Engine.Rendering;
using Engine.Ui;
using Game.Core;
using Game.Data.Economy;

namespace Game.Data;

/// <summary>An avatar picture with its unlock rule, built from the picture's name (name_required_requiredData_costType_costAmount). Main thread.</summary>
public sealed class AvatarProfileData
{
    public string name { get; set; } = "";

    public Sprite? icon { get; set; }

    /// <summary>The kind of requirement.</summary>
    public string required { get; set; } = "";

    /// <summary>The requirement's value as text; see <see cref="RequiredValue"/>.</summary>
    public string requiredData { get; set; } = "";

    /// <summary>The currency word of the price: "gem" or "coin".</summary>
    public string costType { get; set; } = "";

    public int costAmount { get; set; }

    /// <summary>"avatar" / "list" / name.</summary>
    public DataNode StateNode => PlayerState.Root.Child("avatar").Child("list").Child(name);

    public int CostAmount => costAmount;

    public string CostType => costType;

    /// <summary><see cref="requiredData"/> as a decimal integer; 0 when it is not one.</summary>
    public int RequiredValue =>
        int.TryParse(requiredData, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>The player's level is below <see cref="RequiredValue"/>.</summary>
    public bool LevelTooLow => PlayerEconomy.Level < RequiredValue;

    public bool IsUnlock => StateNode.Child("isUnlock").GetBool(false);

    public void SetUnlock(bool unlocked) => StateNode.Child("isUnlock").SetBool(unlocked);

    public bool IsLocked => !IsUnlock;

    public void SetLocked(bool locked) => SetUnlock(!locked);
}
