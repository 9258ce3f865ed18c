using System.Numerics;
using Engine.Core;
using Game.Places.Wheel;

namespace Game.Content.City;

/// <summary>The fair stall's big wheel turns slowly while someone uses the stall here, and comes to rest when they leave.</summary>
public sealed class SpinWhileUsed : Behaviour
{
    /// <summary>Degrees a second while in use.</summary>
    public const float TurnRate = 90f;

    public WheelOfFortuneInteractive? place;

    private float speed;
    private float angle;

    protected override void Update()
    {
        var wanted = place is { Engaged: true } ? TurnRate : 0f;
        speed += (wanted - speed) * MathF.Min(1f, Time.DeltaTime * 1.5f);
        if (MathF.Abs(speed) < 0.01f)
        {
            return;
        }

        angle = (angle + speed * Time.DeltaTime) % 360f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle * MathF.PI / 180f);
    }
}
