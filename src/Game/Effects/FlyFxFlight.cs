using System.Numerics;

namespace Game.Effects;

/// <summary>One stream of pieces from one endpoint to another, and what runs when the first lands and when all have.</summary>
public sealed class FlyFxFlight
{
    public FlyFxProfile profile = null!;
    public FlyFxEndpoint from;
    public FlyFxEndpoint to;

    /// <summary>Pieces in the stream.</summary>
    public int count;
    public int launched;
    public int arrived;

    /// <summary>Seconds since the launch.</summary>
    public float time;

    /// <summary>Horizontal unit vector from the source to the target.</summary>
    public Vector3 direction;

    /// <summary>The target position of this frame.</summary>
    public Vector3 target;

    /// <summary>The receiving character's animator, knocked by the first piece to land; none when the target is no character.</summary>
    public Game.Character.Animation.DynamicCharacterAnimator? targetAnimator;

    public Action? onArrive;
    public Action? onDone;

    /// <summary>Pieces still to launch.</summary>
    public int Pending => count - launched;
}
