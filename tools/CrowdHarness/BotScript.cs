using System.Numerics;
using Game.Character;
using Game.Character.Modules;
using Game.Vehicles;

namespace CrowdHarness;

/// <summary>
/// What a bot's character does besides walking, the same for wire and game bots: each <see cref="Cycle"/> seconds
/// it walks, then asks its parked car for the driver's seat, drives round its place once it is seated, asks to get
/// out, and once on foot again aims and throws a stone. Each step goes out as the messages the game sends for it (the
/// seat request to the car's owner, the owner's binding to everyone, the character's seat parameters, the throw's
/// call to everyone and its request to the server). A bot owns its car, so it answers its own seat requests as the
/// game's owner of a vehicle does. Bots start their cycles at different times (<see cref="Offset"/>) so that a crowd
/// does not get in all at once. One thread at a time.
/// </summary>
public sealed class BotScript
{
    /// <summary>Seconds of one round of walking, driving and throwing.</summary>
    public const double Cycle = 20;

    /// <summary>When in the cycle the bot asks for its seat.</summary>
    public const double EnterAt = 8;

    /// <summary>When in the cycle the bot asks to get out.</summary>
    public const double LeaveAt = 14;

    /// <summary>When in the cycle it raises the arm to aim.</summary>
    public const double AimAt = 16.5;

    /// <summary>When in the cycle the throw goes.</summary>
    public const double ThrowAt = 17;

    /// <summary>The car's template: the game's saloon, so the game draws it and seats a bot in it.</summary>
    public const string VehicleTemplate = "Vehicle car";

    /// <summary>What a bot throws: a throwable of the server's catalog.</summary>
    public const string ThrownResource = "stone";

    /// <summary>The driver's seat.</summary>
    public const int DriverSeat = 0;

    /// <summary>Where the car stands from the bot's place, metres.</summary>
    public static readonly Vector3 Parking = new(2.5f, 0, 0);

    /// <summary>The launch velocity of a bot's throw, m/s: forward and up, as a throw at something 10 m away.</summary>
    public static readonly Vector3 ThrowVelocity = new(0, 4.5f, 7f);

    // The names the game's own code sends: taken from it, so that a bot's traffic is the game's.
    public const string SeatRequestCall = VehicleRoot.SeatRequestCall;
    public const string BindCall = VehicleRoot.BindCall;
    public const string UnbindRequestCall = VehicleRoot.UnbindRequestCall;
    public const string ReleaseCall = VehicleRoot.ReleaseCall;
    public const string ThrowCall = CharacterBehaviourRunner.VectorCall;
    public const byte ThrowModule = ThrowBehaviour.Index;
    public const byte ThrowCode = ThrowBehaviour.ThrowCode;
    public const string ThrowRequest = ThrowBehaviour.ThrowRequest;
    public const string ThrowSource = ThrowBehaviour.RequestSource;
    public const string AimParam = ThrowBehaviour.ThrowAimParam;
    public const string VehicleIdParam = RootCharacter.VehicleIdParam;
    public const string SeatIdParam = RootCharacter.SeatIdParam;

    private readonly double offset;
    private readonly double speed;
    private long cycle = -1;
    private bool asked;
    private bool askedOut;
    private bool aimed;
    private bool thrown;

    /// <param name="offset">Seconds into the cycle the bot starts.</param>
    /// <param name="speed">How many times faster than the game the script runs (tests run whole cycles in a second or two).</param>
    public BotScript(double offset, double speed = 1)
    {
        this.offset = offset;
        this.speed = speed;
    }

    /// <summary>Whether the car's owner has bound the character to the driver's seat (and not released it since).</summary>
    public bool Seated { get; private set; }

    /// <summary>Seat requests sent, bindings taken, throws sent: for the tests and the totals.</summary>
    public int Entered { get; private set; }

    public int Thrown { get; private set; }

    /// <summary>A bot's own start in the cycle, from its place on the square: neighbours start seconds apart.</summary>
    public static double Offset(int index) => index * 7.3 % Cycle;

    /// <summary>
    /// What is due at <paramref name="seconds"/> (of the bot's walking time): each step once a cycle, in order. A
    /// seat request is repeated no sooner than the next cycle when no binding came; getting out is asked only when
    /// seated; a bot still seated at the throw stays in the car and throws next cycle.
    /// </summary>
    public BotStep Next(double seconds)
    {
        var shifted = seconds * speed + offset;
        var now = (long)Math.Floor(shifted / Cycle);
        if (now != cycle)
        {
            cycle = now;
            asked = askedOut = aimed = thrown = false;
        }

        var t = shifted - (now * Cycle);
        if (t >= EnterAt && t < LeaveAt && !asked && !Seated)
        {
            asked = true;
            return BotStep.AskSeat;
        }

        if (t >= LeaveAt && Seated && !askedOut)
        {
            askedOut = true;
            return BotStep.AskLeave;
        }

        if (t >= AimAt && !Seated && !aimed)
        {
            aimed = true;
            return BotStep.Aim;
        }

        if (t >= ThrowAt && aimed && !thrown)
        {
            thrown = true;
            Thrown++;
            return BotStep.Throw;
        }

        return BotStep.None;
    }

    /// <summary>The car's owner bound the character to a seat.</summary>
    public void Bound()
    {
        if (!Seated)
        {
            Seated = true;
            Entered++;
        }
    }

    /// <summary>The car's owner let the character out.</summary>
    public void Released() => Seated = false;

    /// <summary>Where the car is <paramref name="seconds"/> into a drive round <paramref name="parked"/>: a 6 m circle at 5 m/s.</summary>
    public static Vector3 DriveAt(Vector3 parked, double seconds)
    {
        const float Radius = 6, Speed = 5;
        var angle = (float)(seconds % 100000) * (Speed / Radius);
        return parked + new Vector3(MathF.Cos(angle) * Radius - Radius, 0, MathF.Sin(angle) * Radius);
    }
}

/// <summary>A step of a bot's script.</summary>
public enum BotStep
{
    None,
    AskSeat,
    AskLeave,
    Aim,
    Throw,
}
