using System.Numerics;
using Engine.Core;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A sphere collider of <see cref="Radius"/> around <see cref="Center"/>; the radius scales with the largest scale axis. Main thread.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField]
    private Vector3 center;

    [SerializeField]
    private float radius = 0.5f;

    /// <summary>The sphere's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set => SetShapeValue(ref center, value);
    }

    /// <summary>Radius in the object's local space.</summary>
    public float Radius
    {
        get => radius;
        set => SetShapeValue(ref radius, value);
    }

    /// <summary>The radius in world units for the given scale.</summary>
    internal float ScaledRadius(Vector3 scale)
    {
        var s = Abs(scale);
        return Math.Max(Math.Abs(radius) * Math.Max(s.X, Math.Max(s.Y, s.Z)), PhysicsWorld.MinimumExtent);
    }

    internal override void BuildShapes(Vector3 scale, Quaternion rotation, Vector3 translation, List<RigidBodyShape> into)
    {
        var sphere = new OwnedSphereShape(this, ScaledRadius(scale));
        into.Add(Place(sphere, Quaternion.Identity, translation + Vector3.Transform(center * scale, rotation)));
    }

    internal override float GetVolume(Vector3 scale, out Vector3 centroid)
    {
        centroid = center * scale;
        var r = ScaledRadius(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }
}
