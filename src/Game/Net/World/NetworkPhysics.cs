using Engine;
using Engine.Core;
using Engine.Physics;

namespace Zyvel.GameNetwork.General;

/// <summary>
/// Shares a rigid body's motion: the owner publishes the body's pose into "__position" and "__rotation" every
/// physics step; every other client drives the body to the predicted received pose and holds its velocities at
/// zero so the solver cannot carry it away. Ownership is tested on every call, so a hand-over switches sides on the
/// next step. Main thread (frame and physics-step calls).
/// </summary>
public sealed class NetworkPhysics : Behaviour
{
    private NetworkObject? networkObject;
    private Rigidbody? body;
    private NetParam? positionParam;
    private NetParam? rotationParam;
    private PhysicsAnchor? anchor;

    /// <summary>When false the component neither publishes nor applies anything.</summary>
    [SerializeField]
    public bool apply = true;

    /// <summary>The anchor that lets the body ride on another networked object; null until set up.</summary>
    public PhysicsAnchor? Anchor => anchor;

    /// <summary>The object's networked identity.</summary>
    public NetworkObject? NetworkObject => networkObject;

    protected override void Awake() => SetUp();

    protected override void FixedUpdate()
    {
        if (!apply || !SetUp())
        {
            return;
        }

        var net = networkObject!;
        var rb = body!;
        if (net.IsMine)
        {
            positionParam!.Vector3 = rb.Position;
            rotationParam!.Quaternion = rb.Rotation;
            anchor!.Publish();
            return;
        }

        ApplyReceived(rb, inStep: true);
    }

    /// <summary>
    /// On other clients the received position is also placed once a frame, so the copy moves at the frame rate
    /// rather than in physics-step strides (the step still ends on the received pose).
    /// </summary>
    protected override void Update()
    {
        if (!apply || !SetUp() || networkObject!.IsMine)
        {
            return;
        }

        ApplyReceived(body!, inStep: false);
    }

    private void ApplyReceived(Rigidbody rb, bool inStep)
    {
        anchor!.Resolve();
        if (anchor.HasAnchor)
        {
            anchor.Apply(Transform);
        }
        else if (!positionParam!.IsDefault)
        {
            rb.Position = positionParam.Vector3;
        }

        // The rotation turns with the physics engine's kinematic move, once a step: a kinematic body then reports
        // the turn as its angular velocity, as any body turned by the scene does.
        if (inStep && !rotationParam!.IsDefault)
        {
            rb.MoveRotation(rotationParam.Quaternion);
        }

        if (inStep && !rb.IsKinematic)
        {
            rb.Velocity = System.Numerics.Vector3.Zero;
            rb.AngularVelocity = System.Numerics.Vector3.Zero;
        }
    }

    /// <summary>Finds the body and the network object and configures the pose parameters once both exist.</summary>
    private bool SetUp()
    {
        if (anchor is not null)
        {
            return true;
        }

        body ??= GetComponent<Rigidbody>();
        networkObject ??= GetComponent<NetworkObject>();
        if (body is null || networkObject is null)
        {
            return false;
        }

        networkObject.ConfigureParam(NetworkObject.PositionParam, 1, 10f, 0.01f);
        networkObject.ConfigureParam(NetworkObject.RotationParam, 1, 10f, 0.001f);
        positionParam = networkObject.GetParam(NetworkObject.PositionParam, true);
        rotationParam = networkObject.GetParam(NetworkObject.RotationParam, true);
        anchor = new PhysicsAnchor(networkObject, body, positionParam!);
        return true;
    }
}
