using System.Numerics;
using Engine;
using Engine.Core;

namespace Game.Character;

/// <summary>Spins its object about an axis of its own frame at a steady rate (the mine list's turning gem). Main thread.</summary>
public sealed class Rotator : Behaviour
{
    /// <summary>The rotation axis, in the object's own frame.</summary>
    public Vector3 axis = Vector3.UnitY;

    /// <summary>Degrees per second; negative turns the other way.</summary>
    public float speed;

    protected override void Update()
    {
        if (speed == 0f || !float.IsFinite(speed) || axis.LengthSquared() < 1e-12f)
        {
            return;
        }

        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), speed * Time.DeltaTime * (MathF.PI / 180f));
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * turn);
    }
}
