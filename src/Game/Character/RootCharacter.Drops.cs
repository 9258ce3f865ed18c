using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Character.Contracts;
using Game.Data;

namespace Game.Character;

/// <summary>Where a dropped resource lands in front of the character.</summary>
public sealed partial class RootCharacter
{
    /// <summary>How far a drop point is looked for.</summary>
    public const float DropCastDistance = 10f;

    /// <summary>The layers a dropped resource can land on.</summary>
    public int dropResourceLayer = Physics.DefaultRaycastLayers;

    private readonly RaycastHit[] dropHits = new RaycastHit[16];

    /// <summary>
    /// The owner drops one unit of <paramref name="resource"/> from the main backpack: the unit leaves the backpack,
    /// the drop clip plays on every client, and the resource falls and is placed at <paramref name="point"/> (or at
    /// <see cref="FindDropPoint"/> without one), with its drop sound. False, with nothing changed, on a copy, without
    /// a main backpack, or when the backpack holds no unit of it: a unit that is not there is never created.
    /// </summary>
    public bool DropResource(ResourceData_v2 resource, ref InteractionStamp stamp, Vector3? point = null)
    {
        ArgumentNullException.ThrowIfNull(resource);
        if (!IsOwner() || Game.Core.Shared.ShareResource.IfPresent?.mainBackpack is not { } backpack)
        {
            return false;
        }

        stamp = InteractionStamp.Now();
        if (!backpack.RemoveOne(resource))
        {
            return false;
        }

        var at = point is { } given && float.IsFinite(given.X) && float.IsFinite(given.Y) && float.IsFinite(given.Z) ? given : FindDropPoint();
        RunAnimation("drop", 0.2f, 1);
        resource.Drop(at, (Body?.Transform ?? Transform).Position.Y);
        resource.Place(at);
        if (!string.IsNullOrEmpty(resource.dropAudioFx))
        {
            Game.Core.AudioManager.Instance.PlaySfx(resource.dropAudioFx, 1f);
        }

        return true;
    }

    /// <summary>Hands a timed motion clip to the body; nothing without a body.</summary>
    public void StartMotion(MotionData motion)
    {
        ArgumentNullException.ThrowIfNull(motion);
        Body?.StartMotion(motion);
    }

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
