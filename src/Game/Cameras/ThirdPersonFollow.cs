using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;

namespace Game.Cameras;

/// <summary>
/// A follow camera over the shoulder of what it follows: behind <see cref="FollowTarget"/> along the target's look
/// (its yaw and pitch), moved sideways and up by <see cref="ShoulderOffset"/>, <see cref="CameraDistance"/> back.
/// It never passes through walls: a sphere of <see cref="CameraRadius"/> is cast from the target to the wanted
/// place and the camera stops short of the first thing it hits, so it never sits below the ground or behind a wall;
/// the colliders under <see cref="IgnoreRoot"/> (the followed character's own) are looked through. The camera
/// system places the rig from the live follow of highest <see cref="Priority"/> once a frame (<see cref="CameraBrain"/>).
/// Main thread.
/// </summary>
public sealed class ThirdPersonFollow : Behaviour
{
    /// <summary>What the collision cast keeps between the sphere and the surface it hit.</summary>
    public const float Skin = 0.02f;

    /// <summary>The most hits one collision cast looks at.</summary>
    private const int CastHits = 16;

    private readonly RaycastHit[] hits = new RaycastHit[CastHits];

    /// <summary>The pivot followed: its position is the look point, its rotation the look.</summary>
    public Transform? FollowTarget { get; set; }

    /// <summary>Sideways (x, to the right), upward (y) and forward (z) offset of the camera pivot in the look's frame.</summary>
    public Vector3 ShoulderOffset { get; set; } = new(0.39f, 1.02f, 0f);

    /// <summary>Metres behind the shoulder point, before collision.</summary>
    public float CameraDistance { get; set; } = 1.9f;

    /// <summary>The collision sphere's radius.</summary>
    public float CameraRadius { get; set; } = 0.15f;

    /// <summary>The lens's vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>The near clip plane the camera gets while this follow places it; 0 leaves the camera's own.</summary>
    public float NearClip { get; set; }

    /// <summary>The layers the camera collides with.</summary>
    public int CollisionMask { get; set; } = Physics.DefaultRaycastLayers;

    /// <summary>Colliders under this transform are looked through (the followed character's own).</summary>
    public Transform? IgnoreRoot { get; set; }

    /// <summary>Colliders under this transform are looked through as well (the vehicle the character rides).</summary>
    public Transform? RideRoot { get; set; }

    /// <summary>The follow of highest priority among the live ones places the camera.</summary>
    public int Priority { get; set; } = 10;

    /// <summary>Raised before each placing, with the frame time: the follow's solver sets offsets and distance here.</summary>
    public event Action<float>? Solving;

    /// <summary>The distance the collision left this frame (at most <see cref="CameraDistance"/>).</summary>
    public float SolvedDistance { get; private set; }

    /// <summary>The collision cut the camera short this frame.</summary>
    public bool Blocked { get; private set; }

    /// <summary>Where the camera wanted to be before collision.</summary>
    public Vector3 WantedPosition { get; private set; }

    protected override void OnEnable() => CameraBrain.Register(this);

    protected override void OnDisable() => CameraBrain.Unregister(this);

    /// <summary>Runs the solver, then puts <paramref name="rig"/> (and its camera, when given) where this follow says.</summary>
    public bool Place(Transform rig, Engine.Rendering.Camera? camera, float deltaTime)
    {
        Solving?.Invoke(deltaTime);
        if (FollowTarget is not { } target || !EngineObject.IsAlive(target))
        {
            return false;
        }
        var look = target.Rotation;
        var pivot = target.Position;
        var shoulder = pivot + Vector3.Transform(ShoulderOffset, look);
        var back = Vector3.Transform(-Vector3.UnitZ, look);
        var distance = MathF.Max(0f, float.IsFinite(CameraDistance) ? CameraDistance : 0f);
        WantedPosition = shoulder + (back * distance);
        // Two legs, pivot → shoulder → camera: a wall beside the head stops the shoulder point as well.
        var reachedShoulder = Cast(pivot, shoulder, out var shoulderBlocked);
        var at = Cast(reachedShoulder, reachedShoulder + (back * distance), out var backBlocked);
        Blocked = shoulderBlocked || backBlocked;
        SolvedDistance = Vector3.Distance(reachedShoulder, at);
        rig.Position = at;
        rig.Rotation = look;
        if (camera is not null)
        {
            if (float.IsFinite(FieldOfView) && FieldOfView > 1f)
            {
                camera.FieldOfView = Math.Clamp(FieldOfView, 1f, 179f);
            }
            if (NearClip > 0f)
            {
                camera.NearClipPlane = NearClip;
            }
        }
        return true;
    }

    /// <summary>How far the sphere gets from <paramref name="from"/> toward <paramref name="to"/>: the point it stops at.</summary>
    public Vector3 Cast(Vector3 from, Vector3 to, out bool blocked)
    {
        blocked = false;
        var path = to - from;
        var length = path.Length();
        if (!(length > 1e-4f) || !float.IsFinite(length))
        {
            return to;
        }
        var direction = path / length;
        var count = Physics.SphereCastNonAlloc(from, CameraRadius, direction, hits, length, CollisionMask, QueryTriggerInteraction.Ignore);
        var nearest = length;
        for (var i = 0; i < count; i++)
        {
            ref var hit = ref hits[i];
            if (hit.Collider is not { } collider || collider.IsTrigger || Ignored(collider))
            {
                continue;
            }
            if (hit.Distance < nearest)
            {
                nearest = hit.Distance;
                blocked = true;
            }
        }
        Array.Clear(hits, 0, count);
        return blocked ? from + (direction * MathF.Max(0f, nearest - Skin)) : to;
    }

    private bool Ignored(Collider collider) => Under(collider, IgnoreRoot) || Under(collider, RideRoot);

    private static bool Under(Collider collider, Transform? root) =>
        root is not null && EngineObject.IsAlive(root) && (collider.Transform == root || collider.Transform.IsChildOf(root));
}
