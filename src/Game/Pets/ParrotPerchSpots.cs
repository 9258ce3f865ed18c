using System.Numerics;
using Engine.Physics;
using Game.Character;
using Game.Effects;

namespace Game.Pets;

/// <summary>
/// Where a parrot may rest near its owner: a level, still surface a little above the owner's feet (a bench back, a
/// wall top, a car roof, a lamp box), not on a person, within a few metres. Candidates are looked for on two rings
/// around the owner, starting on the pet's side so it does not cross over its owner. Main thread; no allocations.
/// </summary>
public static class ParrotPerchSpots
{
    /// <summary>Radii of the rings searched, nearest first, in metres.</summary>
    public static readonly float[] Rings = [2.5f, 4.5f];

    public const int Directions = 8;

    /// <summary>The lowest and highest a spot may be above the owner's feet, in metres.</summary>
    public const float MinHeight = 0.5f;

    public const float MaxHeight = 3.2f;

    /// <summary>The least upward part of a spot's normal: about 35° of slope.</summary>
    public const float MinNormalY = 0.82f;

    /// <summary>How far below a resting spot the surface may have gone before it no longer holds the bird.</summary>
    public const float HoldDepth = 0.15f;

    private const float CastHeight = 4f;

    /// <summary>
    /// A spot near <paramref name="ownerPosition"/> for a bird now at <paramref name="petPosition"/>: true with its
    /// point and the horizontal direction it faces (towards the owner) when one was found.
    /// </summary>
    public static bool FindPerchSpot(Vector3 ownerPosition, Vector3 petPosition, out Vector3 spot, out Vector3 facing)
    {
        var away = new Vector3(petPosition.X - ownerPosition.X, 0, petPosition.Z - ownerPosition.Z);
        var start = away.LengthSquared() > 1e-4f ? MathF.Atan2(away.X, away.Z) : 0f;
        foreach (var radius in Rings)
        {
            for (var i = 0; i < Directions; i++)
            {
                // 0, +1, -1, +2, -2 ... steps away from the pet's side.
                var step = (i + 1) / 2 * (i % 2 == 0 ? -1 : 1);
                var angle = start + step * (2 * MathF.PI / Directions);
                var probe = ownerPosition + new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle)) * radius;
                if (Probe(probe, ownerPosition.Y, out spot))
                {
                    var toOwner = new Vector3(ownerPosition.X - spot.X, 0, ownerPosition.Z - spot.Z);
                    facing = toOwner.LengthSquared() > 1e-6f ? Vector3.Normalize(toOwner) : Vector3.UnitZ;
                    return true;
                }
            }
        }
        spot = default;
        facing = Vector3.UnitZ;
        return false;
    }

    /// <summary>Whether a bird resting at <paramref name="spot"/> still has something still to stand on there.</summary>
    public static bool IsSpotUsable(Vector3 spot)
    {
        if (!Physics.Raycast(spot + Vector3.UnitY * 0.2f, -Vector3.UnitY, out var hit, 0.2f + HoldDepth, SurfaceDecal.DecalLayerMask, QueryTriggerInteraction.Ignore))
        {
            return false;
        }
        return Holds(hit);
    }

    private static bool Probe(Vector3 probe, float feetY, out Vector3 spot)
    {
        spot = default;
        var from = new Vector3(probe.X, feetY + CastHeight, probe.Z);
        if (!Physics.Raycast(from, -Vector3.UnitY, out var hit, CastHeight + 1f, SurfaceDecal.DecalLayerMask, QueryTriggerInteraction.Ignore))
        {
            return false;
        }
        var height = hit.Point.Y - feetY;
        if (height < MinHeight || height > MaxHeight || !Holds(hit))
        {
            return false;
        }
        spot = hit.Point;
        return true;
    }

    // Level enough, not a person and not something that is pushed about.
    private static bool Holds(RaycastHit hit) =>
        hit.Collider is { } collider
        && hit.Normal.Y >= MinNormalY
        && collider.GetComponentInParent<RootCharacter>() is null
        && collider.AttachedRigidbody is not { IsKinematic: false };
}
