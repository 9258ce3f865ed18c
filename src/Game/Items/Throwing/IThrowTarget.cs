using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Game.Items.Throwing;

/// <summary>
/// A damageable thing other than a character that a throw can hit: a sphere of <see cref="ThrowHitRadius"/> around
/// <see cref="ThrowHitPoint"/>. Creatures put themselves in <see cref="ThrowTargets"/> while they live. Main thread.
/// </summary>
public interface IThrowTarget
{
    Vector3 ThrowHitPoint { get; }

    float ThrowHitRadius { get; }

    /// <summary>The collider a hit on the target is reported with.</summary>
    Collider? ThrowCollider { get; }

    /// <summary>A throw of the local player's hit it; <paramref name="source"/> is the thrower's object.</summary>
    void TakeThrowHit(GameObject? source, Vector3 point, Vector3 normal, float damage);
}
