using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Character;

/// <summary>Where a dropped resource lands in front of the character.</summary>
public sealed partial class RootCharacter
{
    /// <summary>How far a drop point is looked for.</summary>
    public const float DropCastDistance = 10f;

    /// <summary>The layers a dropped resource can land on.</summary>
    public int dropResourceLayer = Physics.DefaultRaycastLayers;

    private readonly RaycastHit[] dropHits = new RaycastHit[16];

    /// <summary>A point on the ground a little ahead of the character, shifted at random so drops do not stack.</summary>
    public Vector3 FindDropPoint()
    {
        var position = Transform.Position;
        var start = position + Vector3.UnitY;
        var forward = (Body?.Transform ?? Transform).Forward;
        var ahead = position + (forward * 1.5f) + new Vector3(RandomHalf(), 0f, RandomHalf());
        var toAhead = ahead - start;
        var first = toAhead.LengthSquared() > 1e-8f ? CastDropPoint(start, Vector3.Normalize(toAhead), 0.2f) : start;
        return CastDropPoint(first + new Vector3(0, 0.1f, 0), -Vector3.UnitY, 0.2f);
    }

    /// <summary>
    /// The nearest hit within 10 m along the direction on the drop layers, skipping triggers and characters, moved
    /// back by the clearance; the origin when nothing is hit.
    /// </summary>
    public Vector3 CastDropPoint(Vector3 origin, Vector3 direction, float clearance)
    {
        if (direction.LengthSquared() < 1e-12f)
        {
            return origin;
        }

        direction = Vector3.Normalize(direction);
        var count = Physics.RaycastNonAlloc(origin, direction, dropHits, DropCastDistance, dropResourceLayer, QueryTriggerInteraction.Collide);
        var best = -1;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < count; i++)
        {
            var hit = dropHits[i];
            if (hit.Collider is null || hit.Collider.IsTrigger || hit.Rigidbody?.GetComponent<RootCharacter>() is not null)
            {
                continue;
            }

            var distance = Vector3.Distance(origin, hit.Point);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = i;
            }
        }

        return best < 0 ? origin : dropHits[best].Point - (direction * clearance);
    }

    private static float RandomHalf() => (float)(Random.Shared.NextDouble() - 0.5);
}
