using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Game.Core;

namespace Game.CityEnvironment;

/// <summary>
/// A small trigger body that follows the scene's audio listener (the camera), so the sound areas describe where the
/// listener is, not where the player's character walks. It moves by physics moves, so the areas register its
/// passage; a new listener (a camera switch) is looked for at most once a second and jumped to. Main thread.
/// </summary>
public sealed class AmbientListenerProbe : Behaviour
{
    public const string ObjectName = "AmbientListenerProbe";

    public const float Radius = 0.05f;

    /// <summary>Seconds between two searches for a lost listener.</summary>
    public const float SearchInterval = 1f;

    private AudioListener? listener;
    private Rigidbody? body;
    private float nextSearch;

    /// <summary>The listener followed, or none.</summary>
    public AudioListener? Listener => listener;

    public Rigidbody? Body => body;

    /// <summary>Makes the probe under <paramref name="parent"/>: a kinematic, gravity-free body with a small trigger sphere on "Ignore Raycast".</summary>
    public static AmbientListenerProbe Create(Transform? parent)
    {
        var holder = new GameObject(ObjectName) { Layer = GameLayers.IgnoreRaycast };
        holder.Transform.SetParent(parent, worldPositionStays: false);
        holder.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        var sphere = holder.AddComponent<SphereCollider>();
        sphere.Radius = Radius;
        sphere.IsTrigger = true;
        var rigidbody = holder.AddComponent<Rigidbody>();
        rigidbody.IsKinematic = true;
        rigidbody.UseGravity = false;
        var probe = holder.AddComponent<AmbientListenerProbe>();
        probe.body = rigidbody;
        return probe;
    }

    /// <summary>Whether <paramref name="other"/> is the probe, the one collider the sound areas react to.</summary>
    public static bool IsProbe(Collider other) => other.GetComponent<AmbientListenerProbe>() is not null;

    protected override void FixedUpdate()
    {
        if (body is null || body.IsDestroyed)
        {
            return;
        }

        if (listener is { IsDestroyed: false, IsActiveAndEnabled: true } followed)
        {
            body.MovePosition(followed.Transform.Position);
            return;
        }

        var now = Time.TimeSinceStart;
        if (now < nextSearch)
        {
            return;
        }

        nextSearch = now + SearchInterval;
        listener = GameObject.FindObjectOfType<AudioListener>();
        if (listener is not null)
        {
            // A new listener is jumped to, not swept to, so the areas between do not hear the probe pass.
            body.Position = listener.Transform.Position;
        }
    }
}
