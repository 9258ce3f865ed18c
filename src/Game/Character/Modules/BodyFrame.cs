using System.Numerics;
using Engine.Physics;

namespace Game.Character.Modules;

/// <summary>Where a character's feet and facing are, whatever height its root sits at in its collider. Main thread.</summary>
internal static class BodyFrame
{
    /// <summary>
    /// The feet's height relative to the root's origin: a capsule centred on the root (the city's people) has its
    /// feet half a height below it, one whose bottom sits at the origin none.
    /// </summary>
    public static float FeetOffset(RootCharacter root)
    {
        if (root.mainCollider is CapsuleCollider capsule)
        {
            return (capsule.Center.Y - capsule.Height * 0.5f) * root.Transform.LocalScale.Y;
        }

        return 0f;
    }

    public static Vector3 Feet(RootCharacter root) => root.Transform.Position + new Vector3(0, FeetOffset(root), 0);

    /// <summary>Puts the root so its feet stand at <paramref name="feet"/>, moving a kinematic body with it.</summary>
    public static void PlaceFeet(RootCharacter root, Vector3 feet)
    {
        var at = feet - new Vector3(0, FeetOffset(root), 0);
        root.Transform.Position = at;
        if (root.RigidBody is { IsKinematic: true } rb)
        {
            rb.Position = at;
        }
    }

    /// <summary>The way the body faces, flat; the root's when the body has not been built.</summary>
    public static Vector3 Facing(RootCharacter root)
    {
        var f = root.Body is { } b ? b.Transform.Forward : root.Transform.Forward;
        f.Y = 0f;
        return f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }

    /// <summary>Turns the body toward a flat direction by at most <paramref name="maxDegrees"/>.</summary>
    public static void TurnBody(RootCharacter root, Vector3 direction, float maxDegrees)
    {
        direction.Y = 0f;
        if (root.Body is not { } b || direction.LengthSquared() < 1e-8f)
        {
            return;
        }

        var want = Engine.Core.MathX.LookRotation(Vector3.Normalize(direction));
        b.Transform.Rotation = Engine.Core.MathX.RotateTowards(b.Transform.Rotation, want, maxDegrees);
    }
}
