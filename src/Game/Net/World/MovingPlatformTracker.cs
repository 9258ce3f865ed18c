using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;

namespace Zyvel.GameNetwork.General;

/// <summary>
/// Lets a physics body ride on something that moves. From the rider's contacts it picks the surface below as its
/// platform, follows the platform's pose from physics step to physics step (or from frame to frame for platforms
/// whose pose this client does not simulate), moves the rider by the platform's displacement, and tells the
/// rider's network anchor which networked object it stands on, so other clients place it on the same object.
/// Main thread (contacts and physics steps in the engine's physics calls, the per-frame pass in the frame update).
/// </summary>
public sealed class MovingPlatformTracker : Behaviour, ICollisionReceiver
{
    private static readonly string[] IgnoredTags = ["Player", "Ball", "Npc"];

    /// <summary>Least upward component of a contact normal for the touched surface to count as ground.</summary>
    [SerializeField]
    public float minGroundNormalY = 0.4f;

    /// <summary>Seconds the rider may lose contact with its platform before it leaves it.</summary>
    [SerializeField]
    public float exitGraceTime = 0.3f;

    /// <summary>A platform displacement this long or longer is a teleport, not a motion, and is not applied.</summary>
    [SerializeField]
    public float maxStepDelta = 2f;

    private Rigidbody? body;
    private NetworkPhysics? networkBody;
    private IPlatformRider? character;
    private Rigidbody? platformBody;
    private Matrix4x4 lastStepPlatformMatrix = Matrix4x4.Identity;
    private float lastContactTime;
    private NetworkObject? platformNetworkObject;
    private Matrix4x4 lastFramePlatformMatrix = Matrix4x4.Identity;
    private bool hasFrameMatrix;
    private Transform? candidatePlatform;
    private Rigidbody? candidateBody;
    private Vector3 candidateNormal;

    /// <summary>The platform being ridden, or null.</summary>
    public Transform? currentPlatform { get; set; }

    /// <summary>Ground normal of the last platform contact; up when no platform is ridden.</summary>
    public Vector3 platformNormal { get; set; } = Vector3.UnitY;

    /// <summary>The per-frame pass carries the rider (true) or the physics-step pass does (false).</summary>
    public bool frameCarry { get; set; }

    /// <summary>The networked object of the platform, or null.</summary>
    public NetworkObject? PlatformNetworkObject => platformNetworkObject;

    void ICollisionReceiver.OnCollisionEnter(Collision collision) => ConsiderContact(collision);

    void ICollisionReceiver.OnCollisionStay(Collision collision) => ConsiderContact(collision);

    /// <summary>Records the contact as this step's candidate platform when it is better ground than the one seen so far.</summary>
    public void ConsiderContact(Collision contact)
    {
        var tag = contact.Tag;
        foreach (var ignored in IgnoredTags)
        {
            if (string.Equals(tag, ignored, StringComparison.Ordinal))
            {
                return;
            }
        }

        var threshold = candidatePlatform is not null ? candidateNormal.Y : minGroundNormalY;
        for (var i = 0; i < contact.ContactCount; i++)
        {
            var normal = contact.GetContact(i).Normal;
            if (normal.Y > threshold)
            {
                candidatePlatform = contact.Transform;
                candidateBody = contact.Rigidbody;
                candidateNormal = normal;
                threshold = normal.Y;
            }
        }
    }

    /// <summary>The platform's current pose: its body's pose with unit scale when it has one, else its transform's.</summary>
    public Matrix4x4 GetPlatformMatrix()
    {
        if (platformBody is not null && EngineObject.IsAlive(platformBody))
        {
            return Matrix4x4.CreateFromQuaternion(platformBody.Rotation) * Matrix4x4.CreateTranslation(platformBody.Position);
        }

        return currentPlatform?.LocalToWorldMatrix ?? Matrix4x4.Identity;
    }

    /// <summary>The networked object the transform belongs to, or null.</summary>
    public static NetworkObject? FindNetworkObject(Transform? platform) =>
        platform is null ? null : platform.GameObject.GetComponentInParent<NetworkObject>(includeInactive: true);

    /// <summary>Hands the rider's anchor the networked object of the platform (none without one).</summary>
    public void SyncAnchor()
    {
        if (networkBody?.Anchor is { } anchor)
        {
            anchor.SetCandidate(currentPlatform is null ? null : platformNetworkObject);
        }
    }

    /// <summary>
    /// The per-frame pass carries an unseated character whose own motion runs, on a platform that another client
    /// owns: that platform's pose is the received one, updated as it is read each frame rather than simulated here
    /// step by step. Everything else is carried in the physics step; a kinematic rider by neither.
    /// </summary>
    public bool UsesFrameCarry()
    {
        if (currentPlatform is null || body is null || body.IsKinematic)
        {
            return false;
        }

        if (character is null || character.HasSeat || character.MotionHeld)
        {
            return false;
        }

        return platformNetworkObject is not null && !platformNetworkObject.IsMine;
    }

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        networkBody = GetComponent<NetworkPhysics>();
        character = GetComponent<IPlatformRider>();
    }

    protected override void FixedUpdate()
    {
        if (candidatePlatform is not null)
        {
            if (!ReferenceEquals(candidatePlatform, currentPlatform))
            {
                currentPlatform = candidatePlatform;
                platformBody = candidateBody;
                platformNetworkObject = FindNetworkObject(currentPlatform);
                hasFrameMatrix = false;
                lastStepPlatformMatrix = GetPlatformMatrix();
                SyncAnchor();
            }

            platformNormal = candidateNormal;
            lastContactTime = Engine.Core.Time.TimeSinceStart;
        }
        else if (currentPlatform is not null && Engine.Core.Time.TimeSinceStart - lastContactTime > exitGraceTime)
        {
            Leave();
        }

        if (currentPlatform is not null && !EngineObject.IsAlive(currentPlatform.GameObject))
        {
            Leave();
        }

        if (currentPlatform is not null && body is not null && !UsesFrameCarry() && !body.IsKinematic)
        {
            var displacement = Displacement(lastStepPlatformMatrix, GetPlatformMatrix(), body.Position);
            if (displacement.LengthSquared() < maxStepDelta * maxStepDelta)
            {
                Carry(displacement);
            }
        }

        if (currentPlatform is not null)
        {
            lastStepPlatformMatrix = GetPlatformMatrix();
        }

        candidatePlatform = null;
        candidateBody = null;
    }

    protected override void Update()
    {
        frameCarry = UsesFrameCarry();
        if (!frameCarry || currentPlatform is null || body is null)
        {
            hasFrameMatrix = false;
            return;
        }

        var now = currentPlatform.LocalToWorldMatrix;
        if (hasFrameMatrix)
        {
            var displacement = Displacement(lastFramePlatformMatrix, now, body.Position);
            if (displacement.LengthSquared() < maxStepDelta * maxStepDelta)
            {
                body.Position += displacement;
            }
        }

        lastFramePlatformMatrix = now;
        hasFrameMatrix = true;
    }

    protected override void OnDisable()
    {
        currentPlatform = null;
        platformBody = null;
        platformNetworkObject = null;
        candidatePlatform = null;
        candidateBody = null;
        frameCarry = false;
        hasFrameMatrix = false;
        platformNormal = Vector3.UnitY;
        SyncAnchor();
    }

    /// <summary>Where the point would be now had it stayed fixed on the platform, minus where it is.</summary>
    private static Vector3 Displacement(Matrix4x4 before, Matrix4x4 now, Vector3 p)
    {
        if (!Matrix4x4.Invert(before, out var inverse))
        {
            return Vector3.Zero;
        }

        return Vector3.Transform(Vector3.Transform(p, inverse), now) - p;
    }

    private void Leave()
    {
        currentPlatform = null;
        platformBody = null;
        platformNetworkObject = null;
        platformNormal = Vector3.UnitY;
        SyncAnchor();
    }

    /// <summary>
    /// A character's controller sets its velocity every step, so it gets the platform's horizontal speed as velocity
    /// (and keeps it when it jumps off); any other body is moved by the whole displacement.
    /// </summary>
    private void Carry(Vector3 displacement)
    {
        var rb = body!;
        if (character is null)
        {
            rb.Position += displacement;
            return;
        }

        rb.Position += new Vector3(0, displacement.Y, 0);
        var dt = Engine.Core.Time.FixedDeltaTime;
        if (dt > 0f)
        {
            rb.Velocity += new Vector3(displacement.X / dt, 0, displacement.Z / dt);
        }
    }
}
