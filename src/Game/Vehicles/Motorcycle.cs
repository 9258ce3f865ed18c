using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Game.Character;

namespace Game.Vehicles;

/// <summary>
/// A motorcycle on two raycast wheels, front and rear: it drives like the car on its rear wheel, and a rider's
/// balance holds it up — it leans into a turn by the record's rider lean (more with speed) and stands upright at
/// rest. At start it finds the limb targets of its first seat by their goal, which the rider's hands and feet
/// take. Main thread.
/// </summary>
public sealed class Motorcycle : Car
{
    /// <summary>How fast the balance corrects a lean error, per second.</summary>
    public const float BalanceRate = 6f;

    /// <summary>The lean in degrees when the record gives none.</summary>
    public const float DefaultLean = 25f;

    /// <summary>
    /// The speed (m/s) into what it hits, along the contact's normal, from which a hit throws the rider off: a glancing
    /// scrape along a wall or a kerb taken at a roll keeps the rider on.
    /// </summary>
    public const float ThrowOffSpeed = 6f;

    /// <summary>Whether a hit at <paramref name="relativeVelocity"/> against a surface facing <paramref name="normal"/> throws the rider off.</summary>
    public static bool ThrowsRider(Vector3 relativeVelocity, Vector3 normal)
    {
        var into = MathF.Abs(Vector3.Dot(relativeVelocity, normal));
        return float.IsFinite(into) && into >= ThrowOffSpeed;
    }

    /// <summary>The simulating client sees the hit; a hard one throws everyone riding off, on every client.</summary>
    protected override void OnImpact(Collision collision)
    {
        if (Simulates && collision.ContactCount > 0 && ThrowsRider(collision.RelativeVelocity, collision.GetContact(0).Normal))
        {
            Root?.ThrowOffRiders();
        }
    }

    /// <summary>The rider's left hand target on the handlebar, or none.</summary>
    public CharacterIKHelper? LeftHand { get; private set; }

    /// <summary>The rider's right hand target on the handlebar, or none.</summary>
    public CharacterIKHelper? RightHand { get; private set; }

    /// <summary>The rider's left foot target on the peg, or none.</summary>
    public CharacterIKHelper? LeftFoot { get; private set; }

    /// <summary>The rider's right foot target on the peg, or none.</summary>
    public CharacterIKHelper? RightFoot { get; private set; }

    /// <summary>The handlebar, turned with the steering each frame.</summary>
    public Transform? Handlebar
    {
        get => handlebar;
        set => handlebar = value;
    }

    [SerializeField]
    private Transform? handlebar;

    /// <summary>The lean now in degrees; positive leans right.</summary>
    public float Lean { get; private set; }

    protected override void Start()
    {
        base.Start();
        if (Seats.Count > 0)
        {
            foreach (var helper in Seats[0].ikHelpers)
            {
                if (helper is null)
                {
                    continue;
                }

                switch (helper.iKGoal)
                {
                    case AvatarIKGoal.LeftHand: LeftHand = helper; break;
                    case AvatarIKGoal.RightHand: RightHand = helper; break;
                    case AvatarIKGoal.LeftFoot: LeftFoot = helper; break;
                    case AvatarIKGoal.RightFoot: RightFoot = helper; break;
                }
            }
        }
    }

    protected override void Simulate(in DriveInput step, float dt)
    {
        base.Simulate(step, dt);
        var rb = Body!;
        var speed = ForwardSpeed;
        var max = Data is { riderLeanMax: > 0f } d ? d.riderLeanMax : DefaultLean;
        var target = step.Steer * max * Math.Clamp(Math.Abs(speed) / 8f, 0f, 1f);

        // The balance works on the lean alone: the current lean about the forward axis is brought to the target
        // by setting the roll part of the spin, and the yaw and pitch parts are left to the wheels.
        var forward = Transform.Forward;
        var up = Transform.Up;
        var flatRight = Vector3.Cross(Vector3.UnitY, forward);
        if (flatRight.LengthSquared() < 1e-6f)
        {
            return;
        }

        flatRight = Vector3.Normalize(flatRight);
        var current = MathF.Asin(Math.Clamp(Vector3.Dot(up, flatRight), -1f, 1f)) * (180f / MathF.PI);
        Lean = current;
        var error = (target - current) * (MathF.PI / 180f);
        var spin = rb.AngularVelocity;
        var roll = Vector3.Dot(spin, forward);
        var wanted = -error * BalanceRate;
        rb.AngularVelocity = spin + forward * (wanted - roll);
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (Handlebar is { } bar && EngineObject.IsAlive(bar))
        {
            bar.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Steer * MaxSteerAngle * (MathF.PI / 180f));
        }
    }
}
