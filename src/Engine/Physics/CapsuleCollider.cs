using System.Numerics;
using Engine.Core;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A capsule collider: a cylinder with half-sphere ends, <see cref="Height"/> long in total (ends
/// included) along the local axis <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z), around <see cref="Center"/>. Main thread.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField]
    private Vector3 center;

    [SerializeField]
    private float radius = 0.5f;

    [SerializeField]
    private float height = 2f;

    [SerializeField]
    private int direction = 1;

    /// <summary>The capsule's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set => SetShapeValue(ref center, value);
    }

    /// <summary>Radius of the cylinder and of the end caps, in local space.</summary>
    public float Radius
    {
        get => radius;
        set => SetShapeValue(ref radius, value);
    }

    /// <summary>Total length including both caps, in local space; never less than twice the radius in effect.</summary>
    public float Height
    {
        get => height;
        set => SetShapeValue(ref height, value);
    }

    /// <summary>The local axis the capsule lies along: 0 = X, 1 = Y, 2 = Z.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not 0, 1 or 2.</exception>
    public int Direction
    {
        get => direction;
        set
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)value, 2u, nameof(value));
            if (value == direction)
            {
                return;
            }
            direction = value;
            ShapeChanged();
        }
    }

    /// <summary>Scaled radius and scaled length of the straight part for the given scale.</summary>
    internal void Scaled(Vector3 scale, out float scaledRadius, out float straightLength)
    {
        var s = Abs(scale);
        float axis, across;
        switch (direction)
        {
            case 0:
                axis = s.X;
                across = Math.Max(s.Y, s.Z);
                break;
            case 2:
                axis = s.Z;
                across = Math.Max(s.X, s.Y);
                break;
            default:
                axis = s.Y;
                across = Math.Max(s.X, s.Z);
                break;
        }
        scaledRadius = Math.Max(Math.Abs(radius) * across, PhysicsWorld.MinimumExtent);
        straightLength = Math.Max(Math.Abs(height) * axis - 2f * scaledRadius, 0f);
    }

    /// <summary>The rotation that lays the Y-aligned capsule along <see cref="Direction"/>.</summary>
    internal Quaternion AxisRotation => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override void BuildShapes(Vector3 scale, Quaternion rotation, Vector3 translation, List<RigidBodyShape> into)
    {
        Scaled(scale, out var r, out var length);
        var capsule = new OwnedCapsuleShape(this, r, length);
        into.Add(Place(capsule, rotation * AxisRotation, translation + Vector3.Transform(center * scale, rotation)));
    }

    internal override float GetVolume(Vector3 scale, out Vector3 centroid)
    {
        centroid = center * scale;
        Scaled(scale, out var r, out var length);
        return MathF.PI * r * r * length + 4f / 3f * MathF.PI * r * r * r;
    }
}
