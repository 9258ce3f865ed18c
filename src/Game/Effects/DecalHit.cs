using System.Numerics;
using Engine.Physics;
using Game.Character;

namespace Game.Effects;

/// <summary>What was hit, where and how: the input of <see cref="SurfaceDecal.Place"/>.</summary>
public struct DecalHit
{
    /// <summary>World position of the hit.</summary>
    public Vector3 point;

    /// <summary>Surface normal; need not be unit length.</summary>
    public Vector3 normal;

    /// <summary>Movement of the hitting object.</summary>
    public Vector3 direction;

    /// <summary>The speed at which the stretch reaches its full effect; 0 or less: no stretch.</summary>
    public float speed;

    /// <summary>The surface hit.</summary>
    public Collider? collider;

    /// <summary>The character hit, or none.</summary>
    public RootCharacter? character;

    /// <summary>The character's hit zone (a body part's name), or none.</summary>
    public string? hitZone;

    /// <summary>Passed on with the hit zone to the character's bone lookup.</summary>
    public bool flag;

    /// <summary>True when both a character and its hit zone are given.</summary>
    public readonly bool OnCharacter => character is not null && hitZone is not null;
}
