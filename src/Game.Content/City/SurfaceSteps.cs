using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Game.CityEnvironment;

namespace Game.Content.City;

/// <summary>
/// A person's footsteps: at each stride the footstep of the surface under them (asphalt, grass, the pier's planks,
/// a paddle in the water), played where they are. Main thread.
/// </summary>
public sealed class SurfaceSteps : Behaviour
{
    /// <summary>Metres between two steps.</summary>
    public const float Stride = 0.75f;

    public const float Volume = 0.45f;

    private CityWalker? walker;
    private SurfaceTracker? tracker;
    private float lastStepAt;

    /// <summary>Steps played so far, and the clip of the last.</summary>
    public int Steps { get; private set; }

    public AudioClip? LastClip { get; private set; }

    protected override void Start()
    {
        walker = GetComponent<CityWalker>();
        tracker = SurfaceTracker.GetOrAdd(GetComponent<Rigidbody>());
    }

    protected override void LateUpdate()
    {
        if (walker is null || tracker is null || !walker.IsGrounded || walker.DistanceWalked - lastStepAt < Stride)
        {
            return;
        }

        lastStepAt = MathF.Max(lastStepAt + Stride, walker.DistanceWalked - Stride);
        if (tracker.CurrentArea?.footstep is { } clip)
        {
            Steps++;
            LastClip = clip;
            AudioSource.PlayClipAtPoint(clip, Transform.Position, Volume);
        }
    }
}
