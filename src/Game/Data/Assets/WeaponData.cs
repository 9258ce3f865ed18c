using Engine;
using Engine.Core;
using Game.Core;
using Game.Data.Catalog;

namespace Game.Data;

/// <summary>
/// A weapon of the content, kept under "Weapons": its firing and spread values, the catalog's level rows, and its
/// per-player state under "weapons" / name. Main thread.
/// </summary>
public sealed class WeaponData : UpgradableItemData_v2
{
    /// <summary>The content folder of the weapons.</summary>
    public const string Folder = "Weapons";

    public const int MaxLevel = 10;

    /// <summary>The range a weapon without one gets.</summary>
    public const float DefaultRange = 50;

    private WeaponLevelEntry[] levels = [];

    /// <summary>The weapon kind (a <see cref="WeaponCategory"/> value).</summary>
    public int weaponCategory { get; set; }

    /// <summary>The template carrying the held weapon component.</summary>
    public GameObject? prefab { get; set; }

    public int magazine { get; set; }

    public float damageRange { get; set; }

    public float damage { get; set; }

    public float recoil { get; set; }

    public float fireRate { get; set; }

    public float reloadTime { get; set; }

    public bool automatic { get; set; }

    public int coinCost { get; set; }

    public float aimZoomFov { get; set; }

    public float handling { get; set; }

    public float hipSpread { get; set; } = 2.5f;

    public float aimSpread { get; set; } = 0.5f;

    public float recoilSide { get; set; } = 0.25f;

    public float walkSpread { get; set; } = 3;

    public float jumpSpread { get; set; } = 4;

    public float turnSpread { get; set; } = 1.2f;

    public float shotBloom { get; set; } = 1.5f;

    public float bloomRecovery { get; set; } = 3;

    public float maxSpread { get; set; } = 12;

    public SfxData? fireSfx { get; set; }

    public SfxData? reloadSfx { get; set; }

    public SfxData? emptySfx { get; set; }

    /// <summary>The catalog's level rows of this weapon (empty until a catalog sets them).</summary>
    public IReadOnlyList<WeaponLevelEntry> Levels => levels;

    /// <summary>"weapons" / name.</summary>
    public override DataNode StateNode => PlayerState.Root.Child("weapons").Child(name);

    public bool IsUnlocked => StateNode.Child("isUnlocked").GetBool(false);

    /// <summary>The stored level (1 when none), kept within 1 to 10.</summary>
    public int Level => Math.Clamp(StateNode.Child("level").GetInt(1), 1, MaxLevel);

    /// <summary>A weapon is locked until it is bought.</summary>
    public override bool IsLocked => !IsUnlocked;

    /// <summary>Replaces the level rows; null rows are left out.</summary>
    public void SetLevels(IEnumerable<WeaponLevelEntry?>? rows) =>
        levels = rows is null ? [] : rows.Where(r => r is not null).Select(r => r!).ToArray();

    /// <summary>
    /// The values at level <paramref name="n"/>: the asset's, with the first catalog row of that level over them;
    /// a magazine or fire rate of 0 or less reads as 1 and a range of 0 or less as 50.
    /// </summary>
    public WeaponStats StatsAtLevel(int n)
    {
        var mag = magazine;
        var range = damageRange;
        var dmg = damage;
        var rec = recoil;
        var rate = fireRate;
        var reload = reloadTime;
        var upgrade = 0;
        foreach (var row in levels)
        {
            if (row.level == n)
            {
                (mag, range, dmg, rec, rate, reload, upgrade) =
                    (row.magazine, row.range, row.damage, row.recoil, row.fireRate, row.reloadTime, row.upgradeCoinCost);
                break;
            }
        }
        return new WeaponStats(
            n,
            mag <= 0 ? 1 : mag,
            range <= 0 ? DefaultRange : range,
            dmg,
            rec,
            rate <= 0 ? 1 : rate,
            reload,
            upgrade,
            automatic,
            aimZoomFov,
            handling > 0 ? handling : 1,
            hipSpread,
            aimSpread,
            recoilSide,
            walkSpread,
            jumpSpread,
            turnSpread,
            shotBloom,
            bloomRecovery,
            maxSpread);
    }
}
