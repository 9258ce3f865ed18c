using System.Numerics;
using Engine.Core;
using Game.CityEnvironment;

namespace Game.Vehicles;

/// <summary>
/// A jet ski: it floats by itself (the water areas leave a listener's body alone) on four hull points that each
/// carry a quarter of its weight at <see cref="RestDepth"/>, a keel that stops it sliding sideways, a jet that
/// pushes it forward and a rudder that turns it while it moves. It throws a splash when it drops into the water
/// and trails the wake of the first water area it is in while under way. Main thread.
/// </summary>
public sealed class JetSki : VehicleBase, IWaterListener
{
    /// <summary>How deep each hull point sits at rest, in metres.</summary>
    public const float RestDepth = 0.18f;

    /// <summary>Top speed on the water in m/s when the record gives none.</summary>
    public const float DefaultTopSpeed = 18f;

    /// <summary>Speed under which the wake does not show, in m/s.</summary>
    public const float WakeSpeed = 2f;

    private static readonly Vector3[] HullPoints =
    [
        new(-0.4f, -0.25f, 1.0f), new(0.4f, -0.25f, 1.0f), new(-0.4f, -0.25f, -1.0f), new(0.4f, -0.25f, -1.0f),
    ];

    private readonly List<WaterArea> areas = new();
    private GameObject? wake;

    /// <summary>The water areas the jet ski is in, first entered first.</summary>
    public IReadOnlyList<WaterArea> Areas => areas;

    /// <summary>Whether it is in any water area.</summary>
    public bool InWater => areas.Count > 0;

    /// <summary>The wake trailing it, once it has been in water with a wake.</summary>
    public GameObject? Wake => wake;

    public float TopSpeed => Data is { } d && d.TopSpeed > 0f ? d.TopSpeed / 3.6f : DefaultTopSpeed;

    public void OnWaterEnter(WaterArea area)
    {
        if (area is null || areas.Contains(area))
        {
            return;
        }

        areas.Add(area);
        if (Body is { } rb && rb.Velocity.Y < -area.splashSpeed)
        {
            area.Splash(Transform.Position);
        }

        if (wake is null && areas[0].wakePrefab is { } prefab)
        {
            wake = GameObject.Instantiate(prefab, Transform);
            wake.Transform.LocalPosition = new Vector3(0f, -0.2f, -1.3f);
            wake.SetActive(false);
        }
    }

    public void OnWaterExit(WaterArea area) => areas.Remove(area);

    protected override void Simulate(in DriveInput step, float dt)
    {
        var rb = Body!;
        areas.RemoveAll(static a => !EngineObject.IsAlive(a));
        if (!InWater)
        {
            return;
        }

        var mass = rb.Mass;
        var share = mass * 9.81f / HullPoints.Length;
        var wet = 0;
        foreach (var local in HullPoints)
        {
            var point = Transform.TransformPoint(local);
            if (!WaterArea.TryGetWaterHeight(point, out var surface))
            {
                continue;
            }

            var depth = surface - point.Y;
            if (depth <= 0f)
            {
                continue;
            }

            wet++;
            var velocity = rb.GetPointVelocity(point);
            var lift = share * Math.Min(depth / RestDepth, 3f) - mass / HullPoints.Length * 3f * velocity.Y;
            rb.AddForceAtPosition(new Vector3(0f, Math.Max(lift, 0f), 0f), point);
        }

        if (wet == 0)
        {
            return;
        }

        var forward = Transform.Forward;
        var right = Transform.Right;
        var v = rb.Velocity;
        var along = Vector3.Dot(v, forward);
        var across = Vector3.Dot(v, right);
        // Keel and hull drag: sideways slip dies fast, forward motion slowly, more so the faster it goes.
        rb.AddForce(-right * across * mass * 3f - forward * along * mass * 0.15f);

        var top = TopSpeed;
        var push = step.Throttle * mass * 6f * (1f - Math.Clamp(along / top, 0f, 1f)) - step.Brake * mass * 3f * (along > -top / 4f ? 1f : 0f);
        rb.AddForce(forward * push);

        var turn = step.Steer * 1.6f * Math.Clamp(Math.Abs(along) / 4f, 0f, 1f) * MathF.Sign(along == 0f ? 1f : along);
        var spin = rb.AngularVelocity;
        var yaw = Vector3.Dot(spin, Vector3.UnitY);
        // A positive spin about up turns the nose toward the right, as a positive steer asks.
        rb.AngularVelocity = spin + Vector3.UnitY * ((turn - yaw) * Math.Min(4f * dt, 1f));
    }

    protected override float ComputeRevs(in DriveInput step) => 0.15f + 0.85f * Math.Max(step.Throttle, step.Brake * 0.5f);

    protected override void Update()
    {
        if (wake is not null && EngineObject.IsAlive(wake))
        {
            var moving = Body is { } rb && rb.Velocity.Length() > WakeSpeed;
            if (wake.ActiveSelf != (InWater && moving))
            {
                wake.SetActive(InWater && moving);
            }
        }
    }
}
