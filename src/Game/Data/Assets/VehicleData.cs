using Game.Core;
using Game.Core.Shared;
using Game.Data.Economy;

namespace Game.Data;

/// <summary>
/// A vehicle of the content: its driving values, its upgrade curve over ten levels and its per-player state under
/// "vehicles" / name. Main thread.
/// </summary>
public sealed class VehicleData : UpgradableItemData_v2
{
    /// <summary>The highest level; the curves stop there.</summary>
    public const int MaxLevel = 10;

    /// <summary>Top speed gained per level.</summary>
    public const float SpeedPerLevel = 5;

    public float speed { get; set; }

    public float speed_upgrade_max { get; set; }

    public SfxData? introductionSfx { get; set; }

    public bool HasRadio { get; set; } = true;

    public bool HasInDoor { get; set; } = true;

    public bool HasHorn { get; set; } = true;

    public bool HasLights { get; set; } = true;

    public float mass { get; set; }

    public float torque { get; set; }

    public float torque_upgrade_max { get; set; }

    public float acceleration { get; set; }

    public float acceleration_upgrade_max { get; set; }

    public float handling { get; set; }

    public float handling_upgrade_max { get; set; }

    public float healthBase { get; set; }

    public float steering { get; set; }

    public float steering_upgrade_max { get; set; }

    public float fuelConsumption { get; set; }

    public int fuelCap { get; set; }

    public float breakPower { get; set; }

    /// <summary>The character needed to use the vehicle; empty when none.</summary>
    public string requiredCharacter { get; set; } = "";

    /// <summary>The card level the required character must have.</summary>
    public int requiredLevel { get; set; }

    /// <summary>The price in coins, and the base of the upgrade prices.</summary>
    public int coinCost { get; set; }

    public int carDriveType { get; set; }

    public int gearCount { get; set; }

    public int passengerCap { get; set; }

    public float throttleRevs { get; set; } = 0.15f;

    public float launchRevs { get; set; }

    public float donutSpeed { get; set; } = 90;

    public float riderLeanMin { get; set; }

    public float riderLeanMax { get; set; }

    public float character_scale_factor { get; set; } = 1;

    public float characterInfoYOffset { get; set; }

    public float cameraDistance { get; set; } = 3.4f;

    public float cameraHeightOffset { get; set; }

    public bool hasDoor { get; set; } = true;

    /// <summary>The content address of the vehicle's model.</summary>
    public string resourceAddress { get; set; } = "";

    /// <summary>"vehicles" / name.</summary>
    public override DataNode StateNode => PlayerState.Root.Child("vehicles").Child(name);

    /// <summary>The tank's fill, 1 (full) when never stored.</summary>
    public float Fuel => StateNode.Child("fuel").GetFloat(1);

    public bool IsUnlocked => StateNode.Child("isUnlocked").GetBool(false);

    public int Level => StateNode.Child("level").GetInt(1);

    public int Health => StateNode.Child("health").GetInt(100);

    /// <summary>How far the current level is along the upgrade curve: 0 at level 1, 1 at level 10.</summary>
    public float Progress => Math.Clamp(Level - 1, 0, MaxLevel) / 9f;

    public float NextProgress => Math.Clamp(Level, 0, MaxLevel) / 9f;

    public float TopSpeed => speed + SpeedPerLevel * Math.Clamp(Level - 1, 0, MaxLevel - 1);

    public float NextTopSpeed => speed + SpeedPerLevel * Math.Clamp(Level, 0, MaxLevel - 1);

    public float MaxTopSpeed => speed + SpeedPerLevel * (MaxLevel - 1);

    /// <summary>The fastest the vehicle backs up: a third of its top speed at the current level.</summary>
    public float ReverseSpeed => TopSpeed / 3f;

    public float CurrentTorque => Lerp(torque, torque_upgrade_max, Progress);

    public float NextTorque => Lerp(torque, torque_upgrade_max, NextProgress);

    public float CurrentAcceleration => Lerp(acceleration, acceleration_upgrade_max, Progress);

    public float NextAcceleration => Lerp(acceleration, acceleration_upgrade_max, NextProgress);

    public float CurrentHandling => Lerp(handling, handling_upgrade_max, Progress);

    public float NextHandling => Lerp(handling, handling_upgrade_max, NextProgress);

    public float CurrentSteering => Lerp(steering, steering_upgrade_max, Progress);

    public float NextSteering => Lerp(steering, steering_upgrade_max, NextProgress);

    /// <summary>
    /// The coins of the next upgrade: <see cref="coinCost"/> times the price multiplier of the upgrade table's row at
    /// the current level, rounded. A level past the table's end (or no table at all) has no upgrade and costs 0.
    /// </summary>
    public int UpgradeCoinCost
    {
        get
        {
            var table = PlayerEconomy.UpgradeTable;
            var level = Level;
            if (level < 0 || level >= table.Count)
            {
                return 0;
            }
            return (int)MathF.Round(coinCost * table[level].upgradePriceNormal);
        }
    }

    /// <summary>The character needed to drive; null when none is named or the named one is not in the content.</summary>
    public CharacterData_v2? RequiredCharacterData =>
        string.IsNullOrEmpty(requiredCharacter) ? null : ShareResource.Instance.GetCharacter(requiredCharacter);

    public int RequiredLevel => requiredLevel;

    /// <summary>Locked while the required character is not owned or its card is below <see cref="RequiredLevel"/>.</summary>
    public bool LockedByRequirement =>
        RequiredCharacterData is { } character && (!character.IsOwned || (character.main_card?.Level ?? 0) < RequiredLevel);

    /// <summary>Vehicles upgrade with coins, not cards: always ready.</summary>
    public override bool UpgradeReady => true;

    /// <summary>A vehicle is locked until it is bought.</summary>
    public override bool IsLocked => !IsUnlocked;

    /// <summary>"level" and the selected item of every stored "prob" slot.</summary>
    public override DataNode SaveSnapshot()
    {
        var snapshot = new DataNode();
        snapshot.Child("level").SetInt(Level);
        var state = StateNode;
        if (!state.Has("prob"))
        {
            return snapshot;
        }
        var prob = state.Child("prob");
        foreach (var key in prob.Keys.ToArray())
        {
            var slot = prob.Child(key);
            snapshot.Child("prob").Child(key).Child("selected").SetString(slot.Has("selected") ? slot.Child("selected").GetString("") : "");
        }
        return snapshot;
    }

    private static float Lerp(float from, float to, float t) => from + (to - from) * Math.Clamp(t, 0, 1);
}
