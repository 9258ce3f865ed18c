using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Character;
using Game.Effects;

namespace Game.Pets;

/// <summary>
/// A pet's dropping: falls under gravity from where the pet let it go, passes through the owner's own body, lands on
/// the first surface below, leaves a splat mark there (none on a character, whose body a mesh mark cannot follow),
/// splats audibly when the camera is near, and goes back to the host's pool. Purely local: every client drops its own
/// copy from the pet's event. Main thread.
/// </summary>
public sealed class PetDropping : Behaviour
{
    public const string ObjectName = "PetDropping";

    /// <summary>Seconds a dropping may fall without finding ground before it is given up.</summary>
    public const float MaxFallSeconds = 4f;

    /// <summary>The longest frame step: a long frame cannot carry a dropping through a surface.</summary>
    public const float MaxStep = 0.05f;

    public const float Gravity = 9.8f;

    private static readonly ServiceKey<Stack<PetDropping>> PoolSlot = new("PetDroppingPool");
    private static readonly ServiceKey<Random> RandomSlot = new("PetDroppingRandom");

    // The ray may meet the owner's body before the ground in the same step, so all hits along it are looked at.
    private readonly RaycastHit[] hits = new RaycastHit[8];

    public PetDroppingSettings? settings { get; private set; }

    /// <summary>The body it falls through (its owner's).</summary>
    public Transform? ignored { get; private set; }

    public Vector3 velocity { get; private set; }

    /// <summary>Seconds since it was dropped.</summary>
    public float age { get; private set; }

    public MeshRenderer? meshRenderer { get; private set; }

    public AudioSource? audioSource { get; private set; }

    /// <summary>Landed: the mesh is hidden and only the splat may still be heard.</summary>
    public bool Landed => meshRenderer is not { Enabled: true };

    /// <summary>The mark left by its last landing, or none (on a character, or refused).</summary>
    public SurfaceDecal? mark { get; private set; }

    /// <summary>The splat clip played at its last landing, or none (far from the camera, or no clip).</summary>
    public AudioClip? splatPlayed { get; private set; }

    /// <summary>The host's recycled droppings, shared by every pet.</summary>
    public static Stack<PetDropping> Pool => PoolSlot.GetOrCreate(static () => new Stack<PetDropping>());

    /// <summary>The host's draws of mark directions and splat clips.</summary>
    public static Random Random
    {
        get => RandomSlot.GetOrCreate(static () => new Random());
        set => EngineHost.Current?.Services.Set(RandomSlot, value);
    }

    /// <summary>
    /// Launches a dropping at <paramref name="position"/> with <paramref name="startVelocity"/>, falling through
    /// <paramref name="ignore"/>; returns it, or none when the settings or their mesh are missing.
    /// </summary>
    public static PetDropping? Drop(PetDroppingSettings? settings, Vector3 position, Vector3 startVelocity, Transform? ignore)
    {
        if (settings?.mesh is null)
        {
            return null;
        }
        var pool = Pool;
        PetDropping? dropping = null;
        while (dropping is null && pool.Count > 0)
        {
            var candidate = pool.Pop();
            if (EngineObject.IsAlive(candidate))
            {
                dropping = candidate;
            }
        }
        dropping ??= CreateDropping();
        dropping.Launch(settings, position, startVelocity, ignore);
        return dropping;
    }

    /// <summary>A new dropping object: its mesh renderer and a positional source heard from 1 m to 8 m.</summary>
    public static PetDropping CreateDropping()
    {
        var o = new GameObject(ObjectName);
        o.SetActive(false);
        var renderer = o.AddComponent<MeshRenderer>();
        var audio = o.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        audio.SpatialBlend = 1f;
        audio.MinDistance = 1f;
        audio.MaxDistance = 8f;
        audio.RolloffMode = AudioRolloffMode.Linear;
        var dropping = o.AddComponent<PetDropping>();
        dropping.meshRenderer = renderer;
        dropping.audioSource = audio;
        return dropping;
    }

    private void Launch(PetDroppingSettings newSettings, Vector3 position, Vector3 startVelocity, Transform? ignore)
    {
        settings = newSettings;
        ignored = ignore;
        velocity = startVelocity;
        age = 0;
        mark = null;
        splatPlayed = null;
        meshRenderer!.Mesh = newSettings.mesh;
        meshRenderer.Material = newSettings.material;
        meshRenderer.Enabled = true;
        Transform.Position = position;
        Transform.LocalScale = Vector3.One * newSettings.size;
        GameObject.SetActive(true);
    }

    protected override void Update() => Tick(Time.DeltaTime);

    /// <summary>One frame of <paramref name="frameTime"/> seconds (capped at <see cref="MaxStep"/>).</summary>
    public void Tick(float frameTime)
    {
        var dt = MathF.Min(frameTime, MaxStep);
        age += dt;
        if (Landed || age > MaxFallSeconds)
        {
            if (audioSource is not { IsPlaying: true })
            {
                Recycle();
            }
            return;
        }
        var v = velocity;
        v.Y -= Gravity * dt;
        velocity = v;
        var step = v * dt;
        var length = step.Length();
        if (length > 0 && FindSurface(Transform.Position, step / length, length + 0.01f, out var hit))
        {
            Land(hit);
            return;
        }
        Transform.Position += step;
    }

    /// <summary>The nearest hit along the ray that is not on the ignored body.</summary>
    private bool FindSurface(Vector3 from, Vector3 direction, float distance, out RaycastHit nearest)
    {
        nearest = default;
        var count = Physics.RaycastNonAlloc(from, direction, hits, distance, SurfaceDecal.DecalLayerMask, QueryTriggerInteraction.Ignore);
        var found = false;
        for (var i = 0; i < count; i++)
        {
            var h = hits[i];
            if (h.Collider is null || OnIgnored(h.Collider) || (found && h.Distance >= nearest.Distance))
            {
                continue;
            }
            nearest = h;
            found = true;
        }
        return found;
    }

    // The owner's colliders may sit on its bones or its body rather than on its root object.
    private bool OnIgnored(Collider collider)
    {
        if (ignored is null || ignored.IsDestroyed)
        {
            return false;
        }
        return collider.Transform.IsChildOf(ignored) || (collider.AttachedRigidbody is { } body && body.Transform == ignored);
    }

    /// <summary>Stops the fall at <paramref name="hit"/>: hides the mesh, marks the surface unless it is a character, splats near the camera.</summary>
    public void Land(RaycastHit hit)
    {
        meshRenderer!.Enabled = false;
        Transform.Position = hit.Point;
        var random = Random;
        if (hit.Collider is not null && hit.Collider.GetComponentInParent<RootCharacter>() is null)
        {
            mark = SurfaceDecal.Place(settings?.mark, new DecalHit
            {
                point = hit.Point,
                normal = hit.Normal,
                direction = InsideUnitSphere(random),
                speed = 0,
                collider = hit.Collider,
            });
        }
        var clips = settings?.splat;
        if (clips is { Length: > 0 } && PetBase.IsNearCamera(hit.Point))
        {
            var clip = clips[random.Next(clips.Length)];
            audioSource!.PlayOneShot(clip, 0.5f * (float)random.NextDouble());
            splatPlayed = clip;
        }
    }

    /// <summary>Back to the pool, inactive.</summary>
    public void Recycle()
    {
        GameObject.SetActive(false);
        ignored = null;
        Pool.Push(this);
    }

    /// <summary>A uniform draw inside the unit sphere.</summary>
    public static Vector3 InsideUnitSphere(Random random)
    {
        while (true)
        {
            var v = new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1);
            if (v.LengthSquared() <= 1)
            {
                return v;
            }
        }
    }
}
