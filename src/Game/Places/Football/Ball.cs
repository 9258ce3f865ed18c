using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Character;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Places.Football;

/// <summary>
/// A football: a networked rigid body whose owner's game runs its physics (the other games follow the owner's pose).
/// A player who takes control of it asks its owner for it, so the dribbler's own game moves it without a round trip;
/// a kick from any other game is handed to the owner. Main thread.
/// </summary>
public sealed class Ball : Behaviour
{
    public const string TakeControlCall = "NetBallTakeControl";
    public const string KickCall = "NetBallKick";

    /// <summary>The fastest a kick may send the ball, metres a second; anything above is a broken or hostile value.</summary>
    public const float MaxSpeed = 40f;

    /// <summary>How long after one kick the same ball cannot be kicked again, so both feet of one stride do not double it, seconds.</summary>
    public const float KickGap = 0.15f;

    /// <summary>
    /// How long after asking the owner for the ball this game waits for the hand-over before a kick made meanwhile
    /// goes to the old owner after all, seconds.
    /// </summary>
    public const float HandOverWait = 0.75f;

    private Rigidbody? body;
    private Collider? ballCollider;
    private float lastKick = float.NegativeInfinity;
    private float handOverUntil = float.NegativeInfinity;
    private Vector3? heldKick;

    /// <summary>The character that controls the ball now, or null.</summary>
    public RootCharacter? Controller { get; private set; }

    /// <summary>The ball's collider (a sphere).</summary>
    public Collider? Collider => ballCollider ??= GetComponent<Collider>();

    public Rigidbody? Body => body ??= GetComponent<Rigidbody>();

    public NetworkObject? NetworkObject => GetComponent<NetworkObject>();

    /// <summary>Whether the ball's physics runs in this game: its owner's, or any game when it is not networked.</summary>
    public bool IsLocal => NetworkObject is not { Owner: not null } net || net.IsMine;

    /// <summary>The ball's own test of a kick: it is in play and was not kicked a moment ago.</summary>
    public bool CanKick(RootCharacter? by) =>
        by is not null && EngineObject.IsAlive(this) && GameObject.ActiveInHierarchy && Collider is not null && Time.TimeSinceStart - lastKick >= KickGap;

    /// <summary>
    /// <paramref name="by"/> now controls the ball. When another game owns it, that game is asked to hand it over, so
    /// the controlling game moves it from then on.
    /// </summary>
    public void TakeControl(RootCharacter by)
    {
        ArgumentNullException.ThrowIfNull(by);
        Controller = by;
        if (!IsLocal)
        {
            handOverUntil = Time.TimeSinceStart + HandOverWait;
            NetworkObject!.SendRpc(TakeControlCall, RemoteCallTarget.Owner);
        }
    }

    /// <summary>Lets go of the ball when <paramref name="by"/> controls it.</summary>
    public void Release(RootCharacter by)
    {
        if (ReferenceEquals(Controller, by))
        {
            Controller = null;
        }
    }

    /// <summary>Sends the ball off with <paramref name="velocity"/>; another game's ball is asked of its owner. A value that is not a number is refused.</summary>
    public void SetVelocity(Vector3 velocity)
    {
        if (!Finite(velocity))
        {
            Engine.Diagnostics.Log.Warning("[Football] a kick with a velocity that is not a number was dropped.");
            return;
        }

        velocity = Limit(velocity);
        lastKick = Time.TimeSinceStart;
        if (IsLocal)
        {
            heldKick = null;
            Apply(velocity);
            return;
        }

        // While the ball is on its way to this game, the old owner is giving it away: it would drop the kick, or its
        // flight would end where this game's copy stood when the hand-over lands. The kick waits for the ball here.
        if (Time.TimeSinceStart < handOverUntil)
        {
            heldKick = velocity;
            return;
        }

        NetworkObject!.SendRpc(KickCall, RemoteCallTarget.Owner, velocity);
    }

    /// <summary>A kick held for the hand-over is made once the ball is here, or sent to the owner when it never came.</summary>
    protected override void Update()
    {
        if (heldKick is null && handOverUntil < Time.TimeSinceStart)
        {
            return;
        }

        if (IsLocal)
        {
            handOverUntil = float.NegativeInfinity;
            if (heldKick is { } velocity)
            {
                heldKick = null;
                Apply(velocity);
            }
        }
        else if (heldKick is { } late && Time.TimeSinceStart >= handOverUntil)
        {
            heldKick = null;
            NetworkObject!.SendRpc(KickCall, RemoteCallTarget.Owner, late);
        }
    }

    /// <summary>The owner hands the ball to the player whose character took control of it.</summary>
    [NetRpc]
    public void NetBallTakeControl(NetPlayer sender)
    {
        if (NetworkObject is not { IsMine: true } net || sender is null || sender.IsLocal || GameNetworkHandler.Existing is not { IsJoined: true } world)
        {
            return;
        }

        Controller = null;
        world.Request<bool>(WorldRequestNames.SetOwner, null, net.NetworkId, sender.PlayerId);
    }

    /// <summary>The owner applies a kick another game made.</summary>
    [NetRpc]
    public void NetBallKick(NetPlayer sender, Vector3 velocity)
    {
        if (NetworkObject is not { IsMine: true } net || !RemoteCallGuard.Finite(net, KickCall, velocity))
        {
            return;
        }

        lastKick = Time.TimeSinceStart;
        Apply(Limit(velocity));
    }

    private void Apply(Vector3 velocity)
    {
        if (Body is { } rb)
        {
            rb.IsKinematic = false;
            rb.Velocity = velocity;
            rb.WakeUp();
        }
    }

    private static Vector3 Limit(Vector3 v) => v.LengthSquared() > MaxSpeed * MaxSpeed ? Vector3.Normalize(v) * MaxSpeed : v;

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
