namespace Game.Data;

/// <summary>A weapon's values at one level: the asset's own, overridden by the catalog's row of that level.</summary>
public readonly record struct WeaponStats(
    int level,
    int magazine,
    float range,
    float damage,
    float recoil,
    float fireRate,
    float reloadTime,
    int upgradeCoinCost,
    bool automatic,
    float aimZoomFov,
    float handling,
    float hipSpread,
    float aimSpread,
    float recoilSide,
    float walkSpread,
    float jumpSpread,
    float turnSpread,
    float shotBloom,
    float bloomRecovery,
    float maxSpread);
