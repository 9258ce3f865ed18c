using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Zyvel.GameNetwork.General;

namespace Game.Pets;

/// <summary>
/// The parrot: chatters and fidgets on the shoulder, takes off once its owner has stood still for a while, circles
/// above the owner or flies to a spot nearby and rests there, flies back and lands, and now and then lets a dropping
/// go. Mode 0 is the perch, 1 the flight, 2 resting on a spot. The owner's client runs the timers and the flight;
/// every client animates and voices it from the base's hooks and drops its own copy of each dropping. Main thread.
/// </summary>
public sealed class ParrotPet : PetBase
{
    public const int FlyingMode = 1;
    public const int RestingMode = 2;

    public const uint FlapEvent = 1;
    public const uint DroppingEvent = 2;

    public const float CircleRadius = 1.3f;
    public const float CircleHeight = 2.15f;
    public const float CircleBob = 0.2f;
    public const float OrbitSpeed = 1.9f;

    /// <summary>How near the spot counts as arrived, and how near the perch ends the way home, in metres.</summary>
    public const float SpotArrival = 0.5f;

    public const float PerchArrival = 0.06f;

    /// <summary>Longest a leg to a spot or home may last, in seconds.</summary>
    public const float MaxLeg = 5f;

    /// <summary>The top speed of the way to a spot, which may be several metres off; the others are not limited.</summary>
    public const float SpotSpeed = 6f;

    public const float LeaveDistanceSq = 144f;

    public const float FlightSmoothTime = 0.3f;

    /// <summary>How long the owner's busy state lasts before the parrot flaps at it.</summary>
    public const float BusyFlapAfter = 0.6f;

    public const float DroppingSpeed = 0.25f;

    public static readonly int FlyHash = Animator.StringToHash("Fly");

    public Animator? animator;
    public AudioClip[]? talk;
    public AudioClip[]? squawk;
    public AudioClip[]? wings;
    public PetDroppingSettings? dropping;

    /// <summary>Where droppings appear.</summary>
    public Transform? tail;

    private bool busyFlapped;
    private float legStart;

    public ParrotFlight flight { get; private set; }

    public Vector3 spotPosition { get; private set; }

    public Vector3 spotFacing { get; private set; } = Vector3.UnitZ;

    public float stayTime { get; private set; }

    public float nextStayCheck { get; private set; }

    public float idleTimer { get; private set; }

    public float idleLimit { get; private set; }

    public float flightLimit { get; private set; }

    public float orbitAngle { get; private set; }

    public float droppingTimer { get; private set; }

    public Vector3 flightVelocity { get; private set; }

    public float chatterTimer { get; private set; }

    public float fidgetHold { get; private set; }

    /// <summary>The fidget last drawn by the chatter (1 to 4), 0 before the first.</summary>
    public int lastFidget { get; private set; }

    /// <summary>The spot search a take-off uses; the scene's own unless a test gives another.</summary>
    public SpotFinder FindSpot { get; set; } = ParrotPerchSpots.FindPerchSpot;

    /// <summary>The test of a resting spot; the scene's own unless a test gives another.</summary>
    public Func<Vector3, bool> SpotUsable { get; set; } = ParrotPerchSpots.IsSpotUsable;

    public delegate bool SpotFinder(Vector3 ownerPosition, Vector3 petPosition, out Vector3 spot, out Vector3 facing);

    /// <summary>The owner has started doing something, so a flying or resting parrot comes back.</summary>
    public bool OwnerWantsPetBack => IsOwnerMoving || IsOwnerBusy || IsOwnerSeated;

    /// <summary>The point the circling flight makes for: on a 1.3 m circle about 2.15 m above the owner, bobbing a little.</summary>
    public static Vector3 CircleTarget(Vector3 ownerPosition, float angle, float time) =>
        ownerPosition + Vector3.UnitY * (CircleHeight + CircleBob * MathF.Sin(1.7f * time))
        + CircleRadius * new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));

    protected override void OnAttached()
    {
        chatterTimer = Range(2, 6);
        idleLimit = Range(8, 18);
        droppingTimer = Range(70, 180);
    }

    protected override void OnTick(float dt)
    {
        if (IsOwned)
        {
            TickDropping(dt);
            TickIdle(dt);
        }
        TickChatter(dt);
    }

    private void TickDropping(float dt)
    {
        droppingTimer -= dt;
        if (droppingTimer <= 0)
        {
            droppingTimer = Range(70, 180);
            SendPetEvent(DroppingEvent, 0);
        }
    }

    private void TickIdle(float dt)
    {
        if (Mode != 0 || IsOffPerch)
        {
            return;
        }
        idleTimer = IsOwnerIdle ? idleTimer + dt : 0;
        if (idleTimer > idleLimit)
        {
            TakeOff();
        }
    }

    private void TickChatter(float dt)
    {
        if (Mode == 0 && !IsOffPerch)
        {
            chatterTimer -= dt;
            if (chatterTimer <= 0)
            {
                chatterTimer = Range(4, 10);
                fidgetHold = 0.3f;
                var n = Random.Next(1, 5);
                lastFidget = n;
                animator?.SetInteger(FidgetHash, n);
                // Only the beak-working fidget has the bird say something, and not every time.
                if (n == 3 && Random.NextDouble() < 0.25)
                {
                    PlayVoice(talk, 0.5f);
                }
            }
        }
        if (fidgetHold > 0)
        {
            fidgetHold -= dt;
            if (fidgetHold <= 0)
            {
                animator?.SetInteger(FidgetHash, 0);
            }
        }
    }

    public override void PlayJoy()
    {
        animator?.SetTrigger(JoyHash);
        PlayVoice(squawk, 0.6f);
        PlayVoice(wings, 0.4f);
    }

    public override void SetHold(int on) => animator?.SetBool(HoldHash, on != 0);

    public override void PlayFlap()
    {
        if (!IsOffPerch)
        {
            Flap();
        }
    }

    protected override void OnFreeTick(float t)
    {
        // The busy time is passed every frame; one flap per busy stretch, not one a frame.
        if (t <= BusyFlapAfter)
        {
            busyFlapped = false;
            return;
        }
        if (!busyFlapped)
        {
            busyFlapped = true;
            PlayFlap();
        }
    }

    protected override void OnModeChanged(int previous, int current)
    {
        legStart = 0;
        if (current == FlyingMode)
        {
            animator?.SetBool(FlyHash, true);
            if (previous == 0 && Random.NextDouble() < 0.4)
            {
                PlayVoice(squawk, 0.4f);
            }
            PlayVoice(wings, 0.6f);
        }
        else if (current == RestingMode)
        {
            animator?.SetBool(FlyHash, false);
        }
    }

    protected override void OnLanded() => animator?.SetBool(FlyHash, false);

    protected override void OnPetEvent(NetPlayer? sender, uint id, int value)
    {
        switch (id)
        {
            case FlapEvent:
                Flap();
                break;
            case DroppingEvent when Owner is { } owner:
                var from = tail ?? Transform;
                // Backwards out from under the tail.
                var back = -Vector3.Transform(Vector3.UnitZ, (BodyRoot ?? Transform).Rotation);
                PetDropping.Drop(dropping, from.Position, back * DroppingSpeed, owner.Transform);
                break;
        }
    }

    public void Flap()
    {
        animator?.SetTrigger(FlapHash);
        PlayVoice(wings, 0.5f);
    }

    public void SendFlap() => SendPetEvent(FlapEvent, 0);

    /// <summary>Asked by its owner, the parrot flaps its wings on every client; not while it is off the shoulder.</summary>
    public override bool Ask()
    {
        if (!IsOwned || IsOffPerch)
        {
            return false;
        }
        SendFlap();
        return true;
    }

    /// <summary>Leaves the shoulder (owner's client): to a spot near the owner when one is found, else to circle above.</summary>
    public void TakeOff()
    {
        idleTimer = 0;
        idleLimit = Range(8, 18);
        flightLimit = Range(5, 8);
        flightVelocity = PetDropping.InsideUnitSphere(Random);
        if (Owner is not { } owner)
        {
            return;
        }
        var ownerPosition = owner.Transform.Position;
        var here = (BodyRoot ?? Transform).Position;
        flight = ParrotFlight.Circling;
        if (Random.NextDouble() < 0.7 && FindSpot(ownerPosition, here, out var spot, out var facing))
        {
            spotPosition = spot;
            spotFacing = facing;
            flight = ParrotFlight.ToSpot;
        }
        stayTime = Range(8, 15);
        orbitAngle = MathF.Atan2(here.X - ownerPosition.X, here.Z - ownerPosition.Z);
        RequestMode(FlyingMode);
    }

    protected override void OnMove(int mode, float dt, ref Vector3 position, ref Quaternion rotation)
    {
        if (mode == RestingMode)
        {
            SitOnSpot(dt, ref position, ref rotation);
        }
        else if (mode == FlyingMode)
        {
            Fly(dt, ref position, ref rotation);
        }
    }

    private void Fly(float dt, ref Vector3 position, ref Quaternion rotation)
    {
        if (Owner is not { } owner)
        {
            return;
        }
        var ownerPosition = owner.Transform.Position;
        if (!EndLeg(position, ownerPosition))
        {
            return;
        }
        Vector3 target;
        if (flight == ParrotFlight.Circling)
        {
            orbitAngle += OrbitSpeed * dt;
            target = CircleTarget(ownerPosition, orbitAngle, Time.TimeSinceStart);
        }
        else
        {
            var destination = flight == ParrotFlight.ToSpot ? spotPosition : PerchPoint;
            // A longer way arcs higher.
            target = destination + Vector3.UnitY * MathF.Min(0.5f, 0.25f * Vector3.Distance(position, destination));
        }
        var velocity = flightVelocity;
        position = MathX.SmoothDamp(position, target, ref velocity, FlightSmoothTime, dt, flight == ParrotFlight.ToSpot ? SpotSpeed : float.PositiveInfinity);
        flightVelocity = velocity;
        var v = new Vector3(velocity.X, velocity.Y * 0.4f, velocity.Z);
        if (v.LengthSquared() > 0.04f)
        {
            var roll = flight == ParrotFlight.Circling ? -18f : 0f;
            var goal = MathX.LookRotation(v) * MathX.Euler(22f, 0f, roll);
            rotation = Quaternion.Slerp(rotation, goal, 1 - MathF.Exp(-9f * dt));
        }
    }

    /// <summary>Ends the current leg when it is over; false when the flight has handed over (to a spot or the perch).</summary>
    private bool EndLeg(Vector3 position, Vector3 ownerPosition)
    {
        var legTime = TimeInMode - legStart;
        switch (flight)
        {
            case ParrotFlight.Circling when TimeInMode > flightLimit || OwnerWantsPetBack:
                StartReturn();
                break;
            case ParrotFlight.ToSpot when OwnerWantsPetBack:
                StartReturn();
                break;
            case ParrotFlight.ToSpot when Vector3.DistanceSquared(position, spotPosition) < SpotArrival * SpotArrival:
                nextStayCheck = 0;
                RequestMode(RestingMode);
                return false;
            case ParrotFlight.ToSpot when legTime > MaxLeg:
                StartReturn();
                break;
            case ParrotFlight.Returning when Vector3.DistanceSquared(position, PerchPoint) < PerchArrival * PerchArrival || legTime > MaxLeg:
                ReturnToPerch();
                return false;
        }
        return true;
    }

    // The way home is a leg of its own: its time counts from here, not from the take-off.
    private void StartReturn()
    {
        flight = ParrotFlight.Returning;
        legStart = TimeInMode;
    }

    /// <summary>Mode 2: settles onto the spot and, once a second, decides whether to stay.</summary>
    public void SitOnSpot(float dt, ref Vector3 position, ref Quaternion rotation)
    {
        position = Vector3.Lerp(position, spotPosition, 1 - MathF.Exp(-12f * dt));
        rotation = Quaternion.Slerp(rotation, MathX.LookRotation(spotFacing), 1 - MathF.Exp(-6f * dt));
        if (TimeInMode <= nextStayCheck)
        {
            return;
        }
        nextStayCheck = TimeInMode + 1;
        var ownerFar = Owner is { } owner && Vector3.DistanceSquared(owner.Transform.Position, spotPosition) >= LeaveDistanceSq;
        if (TimeInMode >= stayTime || OwnerWantsPetBack || !SpotUsable(spotPosition) || ownerFar)
        {
            flight = ParrotFlight.Returning;
            flightVelocity = PetDropping.InsideUnitSphere(Random);
            RequestMode(FlyingMode);
        }
    }

    private float Range(float a, float b) => a + (b - a) * (float)Random.NextDouble();
}
