using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;

namespace Game.Content.TestScene;

/// <summary>
/// Moves a kinematic platform back and forth between two points, placing it once a physics step: riders are carried
/// by their platform trackers, not dragged by the solver. It may wait at each end, and it may run by a clock shared
/// with other players, so that it stands in the same place on every screen. Main thread (physics steps).
/// </summary>
public sealed class PlatformMover : Behaviour
{
    private Rigidbody? body;
    private double time;

    public Vector3 From { get; set; }

    public Vector3 To { get; set; }

    /// <summary>Seconds for one way.</summary>
    public float Period { get; set; } = 4f;

    /// <summary>Seconds the platform waits at each end before it sets off again.</summary>
    public float Dwell { get; set; }

    /// <summary>
    /// The seconds the run is timed by, when shared with others (NaN while that clock is not there yet); without one,
    /// or while it gives NaN, the platform counts its own physics steps.
    /// </summary>
    public Func<double>? Clock { get; set; }

    /// <summary>Seconds of one whole round: out, a wait, back, a wait.</summary>
    public double Round => 2.0 * (Period + Dwell);

    /// <summary>
    /// Where the platform is at <paramref name="seconds"/> into its run: an eased swing from <see cref="From"/> to
    /// <see cref="To"/>, a wait there, the swing back and a wait at the start.
    /// </summary>
    public Vector3 At(double seconds)
    {
        var t = seconds % Round;
        if (t < 0)
        {
            t += Round;
        }
        double along;
        if (t < Period)
        {
            along = t / Period;
        }
        else if (t < Period + Dwell)
        {
            along = 1;
        }
        else if (t < 2 * Period + Dwell)
        {
            along = 1 - ((t - Period - Dwell) / Period);
        }
        else
        {
            along = 0;
        }
        var u = 0.5f - (0.5f * MathF.Cos((float)(along * Math.PI)));
        return Vector3.Lerp(From, To, u);
    }

    /// <summary>Whether the platform stands at one of its ends at <paramref name="seconds"/>.</summary>
    public bool IsWaiting(double seconds)
    {
        var t = ((seconds % Round) + Round) % Round;
        return (t >= Period && t < Period + Dwell) || t >= 2 * Period + Dwell;
    }

    /// <summary>The run's time now: the shared clock when there is one, else the steps counted.</summary>
    public double Now => Clock?.Invoke() is { } shared && !double.IsNaN(shared) ? shared : time;

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        time += Engine.Core.Time.FixedDeltaTime;
        var p = At(Now);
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
