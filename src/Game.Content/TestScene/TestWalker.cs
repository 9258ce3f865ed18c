using System.Numerics;
using Engine;
using Engine.Input;

namespace Game.Content.TestScene;

/// <summary>
/// Walks its object over the ground with the "Horizontal" and "Vertical" axes (WASD, arrows),
/// relative to where <see cref="View"/> looks, and turns it to face the way it goes.
/// </summary>
public sealed class TestWalker : Behaviour
{
    /// <summary>Metres per second at full stick.</summary>
    public float Speed { get; set; } = 5f;

    /// <summary>Degrees per second it turns toward the way it walks.</summary>
    public float TurnSpeed { get; set; } = 720f;

    /// <summary>The camera the directions are taken from; the world axes without one.</summary>
    public Transform? View { get; set; }

    protected override void Update()
    {
        var input = new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
        if (input.LengthSquared() > 1f)
        {
            input = Vector2.Normalize(input);
        }
        if (input.LengthSquared() < 1e-6f)
        {
            return;
        }
        var forward = Flat(View is { } view && EngineObject.IsAlive(view) ? view.Forward : Vector3.UnitZ, Vector3.UnitZ);
        // Right of forward about +Y in our X-right, Z-forward world.
        var right = new Vector3(forward.Z, 0, -forward.X);
        var move = forward * input.Y + right * input.X;
        Transform.Position += move * (Speed * Time.DeltaTime);
        var facing = MathX.LookRotation(Vector3.Normalize(move), Vector3.UnitY);
        Transform.Rotation = MathX.RotateTowards(Transform.Rotation, facing, TurnSpeed * Time.DeltaTime);
    }

    private static Vector3 Flat(Vector3 v, Vector3 fallback)
    {
        v.Y = 0;
        return v.LengthSquared() < 1e-8f ? fallback : Vector3.Normalize(v);
    }
}
