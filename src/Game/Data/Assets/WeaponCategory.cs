namespace Game.Data;

/// <summary>The kinds of weapons; the catalog names them with exactly these letters.</summary>
public enum WeaponCategory
{
    Pistol,
    SMG,
    AssaultRifle,
    Shotgun,
    Sniper,
}
