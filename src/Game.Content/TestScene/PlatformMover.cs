using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;

namespace Game.Content.TestScene;

/// <summary>
/// Moves a kinematic platform back and forth between two points, placing it once a physics step: riders are carried
/// by their platform trackers, not dragged by the solver. Main thread (physics steps).
/// </summary>
public sealed class PlatformMover : Behaviour
{
    private Rigidbody? body;
    private double time;

    public Vector3 From { get; set; }

    public Vector3 To { get; set; }

    /// <summary>Seconds for one way.</summary>
    public float Period { get; set; } = 4f;

    /// <summary>Where the platform is at <paramref name="seconds"/> into its run: an eased swing between the two points.</summary>
    public Vector3 At(double seconds)
    {
        var u = 0.5f - (0.5f * MathF.Cos((float)(seconds * Math.PI / Period)));
        return Vector3.Lerp(From, To, u);
    }

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        time += Engine.Core.Time.FixedDeltaTime;
        var p = At(time);
        if (body is not null)
        {
            body.Position = p;
        }
        else
        {
            Transform.Position = p;
        }
    }
}
