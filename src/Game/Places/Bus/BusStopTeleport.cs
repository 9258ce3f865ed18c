using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Diagnostics;
using Game.Core;
using Game.Core.World;

namespace Game.Places.Bus;

/// <summary>
/// The ride between two bus stops: the bus takes off at the departure ("Fly"), flies along an eased path to the
/// destination ("Move") while the local character waits there unseen, lands ("Land"), hands the view back to the
/// player and announces the end of the ride ("teleport.busStop.end"). The scene's timing of the three stages calls
/// <see cref="EventMove"/>, <see cref="ActivePlayerCamera"/> and <see cref="End"/>. Main thread.
/// </summary>
public sealed class BusStopTeleport : TeleportBase
{
    public const string EndEvent = "teleport.busStop.end";
    public const string FlyState = "Fly";
    public const string MoveState = "Move";
    public const string LandState = "Land";

    /// <summary>Seconds from the take-off to the start of the flight.</summary>
    public float flySeconds = 1.2f;

    /// <summary>Seconds from the landing to the player's view coming back.</summary>
    public float landSeconds = 1.1f;

    public AnimationCurve? moveTransitionCurve;
    public float moveSpeed = 50f;
    public GameObject? rideCamera;

    /// <summary>The bus the ride shows, under this object: shown only during a ride.</summary>
    public GameObject? ride;

    /// <summary>How high the bus climbs as it takes off, and comes down from as it lands.</summary>
    public float rideHeight = 14f;

    private BusStop? departure;
    private BusStop? destination;
    private float progress;
    private bool active;
    private bool flying;
    private bool waitingForPlayer;
    private float rate;
    private float stageClock = -1f;
    private string state = string.Empty;

    // Collaborators, resolved once (again only if the one found has gone).
    private WorldManager? world;

    public static BusStopTeleport? Instance => HostSingleton<BusStopTeleport>.Live();

    public bool Active => active;

    public bool Flying => flying;

    public float Progress => progress;

    public BusStop? Departure => departure;

    public BusStop? Destination => destination;

    /// <summary>The stage the ride shows ("Fly", "Move", "Land", or "" before the first).</summary>
    public string State => state;

    /// <summary>Seconds the flight takes at <see cref="moveSpeed"/>, from the distance the ride covers.</summary>
    public float FlightSeconds => FlightSecondsFor(departure, destination, moveSpeed);

    /// <summary>Raised as the ride's camera takes over (true) and gives the view back (false).</summary>
    public event Action<BusStopTeleport, bool>? CameraHandover;

    private WorldManager? World => world is { } found && EngineObject.IsAlive(found) ? found : world = WorldManager.Instance;

    public static float FlightSecondsFor(BusStop? from, BusStop? to, float speed)
    {
        if (from is null || to is null || speed <= 0)
        {
            return 0f;
        }

        var distance = MathF.Max(1f, Vector3.Distance(from.Transform.Position, to.Transform.Position));
        return distance / speed;
    }

    protected override void Awake() => HostSingleton<BusStopTeleport>.Claim(this);

    protected override void OnDestroy()
    {
        ReleaseRider();
        HostSingleton<BusStopTeleport>.Release(this);
    }

    /// <summary>The character whose walking input this ride holds, or none.</summary>
    public Game.Character.RootCharacter? Rider => rider;

    private Game.Character.RootCharacter? rider;

    private void ReleaseRider()
    {
        if (rider is not null && EngineObject.IsAlive(rider))
        {
            rider.ReleaseMoveInput(this);
        }

        rider = null;
    }

    public void StartRide(BusStop from, BusStop to)
    {
        departure = from;
        destination = to;
        active = true;
        ride?.SetActive(true);
        rideCamera?.SetActive(true);
        if (World is { } w)
        {
            w.LocalCharacter?.SetCameraActive(false);
            w.PlayerCameraActive = false;
            // The passenger rides: the player's stick walks nobody away from the bus until it has landed.
            rider = w.LocalCharacter;
            rider?.HoldMoveInput(this);
        }

        SafeRaise.Raise(CameraHandover, this, true, "[Places] bus camera");
        Transform.Position = from.Transform.Position;
        Transform.Rotation = from.Transform.Rotation;
        CrossFade(FlyState);
        stageClock = 0f;
    }

    public void EventMove()
    {
        if (departure is null || destination is null)
        {
            return;
        }

        CrossFade(MoveState);
        var distance = MathF.Max(1f, Vector3.Distance(departure.Transform.Position, destination.Transform.Position));
        var point = destination.characterPoint ?? destination.Transform;
        World?.LocalCharacter?.TeleportTo(point.Position, point.Rotation);
        progress = 0f;
        rate = moveSpeed / distance;
        flying = true;
        stageClock = -1f;
    }

    /// <summary>The flight's advance by <paramref name="deltaTime"/> seconds.</summary>
    public void Step(float deltaTime)
    {
        if (stageClock >= 0f)
        {
            stageClock += deltaTime;
            if (state == FlyState && stageClock >= flySeconds)
            {
                EventMove();
            }
            else if (state == LandState && stageClock >= landSeconds)
            {
                stageClock = -1f;
                ActivePlayerCamera();
                End();
            }

            return;
        }

        if (flying && departure is not null && destination is not null)
        {
            progress = MathF.Min(1f, progress + deltaTime * rate);
            var k = moveTransitionCurve?.Evaluate(progress) ?? SmoothStep(progress);
            Transform.Position = Vector3.Lerp(departure.Transform.Position, destination.Transform.Position, k);
            Transform.Rotation = Quaternion.Slerp(departure.Transform.Rotation, destination.Transform.Rotation, k);
            if (progress >= 1f)
            {
                flying = false;
                var point = destination.characterPoint ?? destination.Transform;
                var at = point.Position;
                WorldManager.SaveSpawnPosition(at.X, at.Y, at.Z);
                Log.Info("Waiting to seen player.");
                waitingForPlayer = true;
            }

            return;
        }

        if (waitingForPlayer && World?.LocalCharacter is not null)
        {
            waitingForPlayer = false;
            Log.Info("Shown player .");
            CrossFade(LandState);
            stageClock = 0f;
        }
    }

    protected override void Update()
    {
        Step(Time.DeltaTime);
        Lift();
    }

    // The bus climbs through the take-off, stays up through the flight and comes down through the landing.
    private void Lift()
    {
        if (ride is null || !active)
        {
            return;
        }

        var up = state switch
        {
            FlyState when stageClock >= 0f => SmoothStep(Math.Clamp(stageClock / MathF.Max(0.01f, flySeconds), 0f, 1f)),
            LandState when stageClock >= 0f => 1f - SmoothStep(Math.Clamp(stageClock / MathF.Max(0.01f, landSeconds), 0f, 1f)),
            LandState => 0f,
            _ => 1f,
        };
        ride.Transform.LocalPosition = new Vector3(0, up * rideHeight, 0);
    }

    public void ActivePlayerCamera()
    {
        if (World is { } w)
        {
            w.PlayerCameraActive = true;
            w.LocalCharacter?.SetCameraActive(true);
        }

        rideCamera?.SetActive(false);
        SafeRaise.Raise(CameraHandover, this, false, "[Places] bus camera");
    }

    public void End()
    {
        if (!active)
        {
            return;
        }

        active = false;
        ReleaseRider();
        flying = false;
        waitingForPlayer = false;
        stageClock = -1f;
        ride?.SetActive(false);
        EventManager.Instance.Raise(EndEvent, this);
    }

    private void CrossFade(string next) => state = next;

    private static float SmoothStep(float t) => t * t * (3f - 2f * t);
}
