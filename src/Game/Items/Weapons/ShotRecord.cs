using System.Numerics;
using Game.Character;
using Game.Data;

namespace Game.Items.Weapons;

/// <summary>What a shot met.</summary>
public enum ShotHitKind
{
    Nothing = 0,
    Surface = 1,
    Character = 2,
}

/// <summary>One shot as its shooter saw it: where it started, what it met and where.</summary>
public readonly record struct ShotRecord(
    WeaponData Weapon,
    Vector3 Origin,
    Vector3 HitPoint,
    Vector3 HitNormal,
    ShotHitKind Kind,
    RootCharacter? HitCharacter,
    HitZoneSpec? HitZone);
