using System.Numerics;
using Engine.Core;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A box collider: <see cref="Size"/> in the object's local axes around <see cref="Center"/>. Main thread.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField]
    private Vector3 center;

    [SerializeField]
    private Vector3 size = Vector3.One;

    /// <summary>The box's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set => SetShapeValue(ref center, value);
    }

    /// <summary>Full edge lengths in the object's local space (scaled by the transform). Negative values count as positive.</summary>
    public Vector3 Size
    {
        get => size;
        set => SetShapeValue(ref size, value);
    }

    internal override void BuildShapes(Vector3 scale, Quaternion rotation, Vector3 translation, List<RigidBodyShape> into)
    {
        var extent = Vector3.Max(Abs(size * scale), new Vector3(PhysicsWorld.MinimumExtent));
        var box = new OwnedBoxShape(this, PhysicsConvert.ToJitter(extent));
        into.Add(Place(box, rotation, translation + Vector3.Transform(center * scale, rotation)));
    }

    internal override float GetVolume(Vector3 scale, out Vector3 centroid)
    {
        centroid = center * scale;
        var e = Abs(size * scale);
        return e.X * e.Y * e.Z;
    }
}
