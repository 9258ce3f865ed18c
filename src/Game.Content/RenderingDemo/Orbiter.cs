using System.Numerics;
using Engine;
using Engine.Core;

namespace Game.Content.RenderingDemo;

/// <summary>Flies its object round a centre, bobbing up and down: the ball that draws the trail.</summary>
public sealed class Orbiter : Behaviour
{
    private float angle;

    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 6f;

    /// <summary>Radians per second.</summary>
    public float Speed { get; set; } = 1.4f;

    public float Bob { get; set; } = 1.2f;

    /// <summary>Places the object where the orbit starts.</summary>
    public void Place()
    {
        angle = 0;
        Transform.Position = PositionAt(0);
    }

    protected override void Update()
    {
        angle += Speed * Time.DeltaTime;
        Transform.Position = PositionAt(angle);
    }

    private Vector3 PositionAt(float a) =>
        Center + new Vector3(MathF.Cos(a) * Radius, 1.5f + MathF.Sin(a * 2.3f) * Bob, MathF.Sin(a) * Radius);
}
