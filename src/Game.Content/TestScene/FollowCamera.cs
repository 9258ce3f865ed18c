using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Input;

namespace Game.Content.TestScene;

/// <summary>
/// Keeps its object behind and above <see cref="Target"/>, looking at it. The view turns around the
/// target while the right mouse button is held and the mouse moves sideways.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    public Transform? Target { get; set; }

    /// <summary>Horizontal distance behind the target, in metres.</summary>
    public float Distance { get; set; } = 9f;

    /// <summary>Height above the target's position, in metres.</summary>
    public float Height { get; set; } = 3.5f;

    /// <summary>Height above the target's position that the camera looks at.</summary>
    public float LookHeight { get; set; } = 0.8f;

    /// <summary>Direction (degrees about +Y) the camera looks along; 0 looks down +Z.</summary>
    public float Yaw { get; set; }

    /// <summary>Degrees per unit of the "Mouse X" axis.</summary>
    public float TurnRate { get; set; } = 12f;

    /// <summary>Degrees per screen pixel the on-screen look pad was dragged.</summary>
    public float PadTurnRate { get; set; } = 0.2f;

    /// <summary>How fast it catches up with the target (per second); higher is stiffer.</summary>
    public float Stiffness { get; set; } = 10f;

    /// <summary>Where the camera wants to be for the target's current position.</summary>
    public Vector3 DesiredPosition
    {
        get
        {
            var target = Target?.Position ?? Vector3.Zero;
            var back = Vector3.Transform(-Vector3.UnitZ, MathX.Euler(0, Yaw, 0));
            return target + back * Distance + Vector3.UnitY * Height;
        }
    }

    /// <summary>Jumps to the desired place at once (no easing).</summary>
    public void SnapToTarget()
    {
        Transform.Position = DesiredPosition;
        Aim();
    }

    protected override void LateUpdate()
    {
        if (Target is null || !EngineObject.IsAlive(Target))
        {
            return;
        }
        if (Input.GetMouseButton(1))
        {
            Yaw = MathX.Repeat(Yaw + Input.GetAxis("Mouse X") * TurnRate, 360f);
        }
        // The HUD's look pad feeds the drag of the frame, in pixels.
        if (Game.Core.InputSystemManager.rightStick is { } look && look.X != 0)
        {
            Yaw = MathX.Repeat(Yaw + look.X * PadTurnRate, 360f);
        }
        var t = 1f - MathF.Exp(-Stiffness * Time.DeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, DesiredPosition, t);
        Aim();
    }

    private void Aim()
    {
        var target = (Target?.Position ?? Vector3.Zero) + Vector3.UnitY * LookHeight;
        var direction = target - Transform.Position;
        if (direction.LengthSquared() > 1e-8f)
        {
            Transform.Rotation = MathX.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
        }
    }
}
