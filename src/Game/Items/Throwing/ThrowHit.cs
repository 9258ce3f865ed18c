using System.Numerics;
using Engine.Physics;
using Game.Character;
using Game.Data;

namespace Game.Items.Throwing;

/// <summary>Where and on what a thrown thing ended: a surface, a character's hit zone, a creature or water.</summary>
public struct ThrowHit
{
    public Vector3 point;
    public Vector3 normal;

    /// <summary>The thing's velocity at the moment of the hit.</summary>
    public Vector3 velocity;

    public Collider? collider;

    /// <summary>The character hit, directly or through a surface of its own; null for none.</summary>
    public RootCharacter? character;

    public HitZoneSpec? zone;

    /// <summary>The zone test's mirror flag, passed on to the surface mark's bone lookup.</summary>
    public bool zoneFlag;

    /// <summary>A water surface was hit.</summary>
    public bool water;
}
