using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Game.Core;

namespace Game.CityEnvironment;

/// <summary>
/// A trigger volume that gives the ground inside it a surface kind (asphalt, grass, wood, shallow water): the
/// footstep and swim sounds of characters and the tint of tyre smoke. Bodies learn where they stand through their
/// <see cref="SurfaceTracker"/>. One area may be <see cref="global"/>: the kind wherever no other area holds a body.
/// Main thread (trigger calls).
/// </summary>
public sealed class SurfaceArea : Behaviour, ITriggerReceiver
{
    private static readonly ServiceKey<GlobalHolder> GlobalSlot = new("SurfaceArea.Global");

    /// <summary>The scene-wide fallback; it tracks no bodies.</summary>
    [SerializeField]
    public bool global;

    /// <summary>Footstep sound here; none keeps the walker's own.</summary>
    [SerializeField]
    public AudioClip? footstep;

    /// <summary>Swimming sound here; none keeps the swimmer's own.</summary>
    [SerializeField]
    public AudioClip? swim;

    [SerializeField]
    public bool tintTyreParticles;

    [SerializeField]
    public Color tyreParticleColor = Color.White;

    private readonly HashSet<SurfaceTracker> trackers = new();

    /// <summary>The current host's global area, or none.</summary>
    public static SurfaceArea? Global
    {
        get => GlobalSlot.Value?.Area is { IsDestroyed: false } area ? area : null;
        set => GlobalSlot.GetOrCreate(static () => new GlobalHolder()).Area = value;
    }

    /// <summary>The trackers whose bodies have a collider inside.</summary>
    public IReadOnlyCollection<SurfaceTracker> Trackers => trackers;

    /// <summary>What the scene builder does with a new area: its collider becomes a trigger on "Ignore Raycast" (nothing without one).</summary>
    public void PrepareVolume()
    {
        if (GetComponent<Collider>() is { } collider)
        {
            collider.IsTrigger = true;
            GameObject.Layer = GameLayers.IgnoreRaycast;
        }
    }

    void ITriggerReceiver.OnTriggerEnter(Collider other)
    {
        if (global || SurfaceTracker.GetOrAdd(other.AttachedRigidbody) is not { } tracker)
        {
            return;
        }

        trackers.Add(tracker);
        tracker.EnterArea(this);
    }

    void ITriggerReceiver.OnTriggerExit(Collider other)
    {
        if (global || SurfaceTracker.GetOrAdd(other.AttachedRigidbody) is not { } tracker)
        {
            return;
        }

        if (tracker.ExitArea(this))
        {
            trackers.Remove(tracker);
        }
    }

    protected override void OnEnable()
    {
        if (global)
        {
            Global = this;
        }
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(Global, this))
        {
            Global = null;
        }

        if (trackers.Count == 0)
        {
            return;
        }

        // No body keeps an area that is gone.
        var copy = new List<SurfaceTracker>(trackers);
        trackers.Clear();
        foreach (var tracker in copy)
        {
            if (EngineObject.IsAlive(tracker))
            {
                tracker.ForgetArea(this);
            }
        }
    }

    private sealed class GlobalHolder
    {
        public SurfaceArea? Area { get; set; }
    }
}
