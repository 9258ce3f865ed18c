using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Game.Character.Animation;
using Game.Core.Shared;
using Game.Data;
using Game.Places.Drops;
using Zyvel.GameNetwork.General;

namespace Game.Character.Modules;

/// <summary>
/// Dropping and picking up resources as the body shows it: a dropped unit is swung out of the hand and flies to the
/// ground (on every game, the same flight), and a picked-up one is held up in the hand for a moment. The owner's game
/// starts a drop and tells the others with the module's vector event. Main thread.
/// </summary>
public sealed class ItemDropBehaviour : CharacterBehaviour
{
    /// <summary>Position of this module in the root's list.</summary>
    public const byte Index = 9;

    /// <summary>The vector event of a drop: the resource's name hash and the point it is dropped toward.</summary>
    public const byte DropEvent = 1;

    /// <summary>How long a picked-up unit stays in the hand, seconds.</summary>
    public const float HoldSeconds = 3f;

    /// <summary>When, after the drop began, the unit leaves the hand, and when the drop is over, seconds.</summary>
    public const float ReleaseAt = 0.23f;
    public const float DropEnds = 0.43f;

    /// <summary>How far ahead and how high the point a drop aims at lies, metres.</summary>
    public const float DropAhead = 1.2f;
    public const float DropHeight = 0.6f;

    /// <summary>How long the unit flies from the hand to the aimed point, seconds.</summary>
    public const float FlightToPoint = 0.35f;

    public const string HeldKey = "Item";
    public const float HeldSize = 0.25f;

    private DynamicCharacterAnimator? dynamicAnimator;
    private ThrowBehaviour? throwBehaviour;
    private ResourceData_v2? shown;
    private float startTime;
    private float shownUntil = float.NegativeInfinity;
    private Vector3 dropPoint;
    private float dropTime = float.NegativeInfinity;
    private ResourceData_v2? dropping;
    private bool released;
    private bool ownDrop;

    public ItemDropBehaviour(RootCharacter owner)
        : base(owner)
    {
    }

    /// <summary>A resource the screens chose to drop next; <see cref="StartDrop"/> without an argument drops it.</summary>
    public ResourceData_v2? pending { get; set; }

    /// <summary>The resource held up in the hand after a pick-up, or null.</summary>
    public ResourceData_v2? Shown => shown;

    /// <summary>The resource being dropped right now, or null.</summary>
    public ResourceData_v2? Dropping => dropping;

    /// <summary>The last flight this module started, for the view and the tests.</summary>
    public DropFlight? LastFlight { get; private set; }

    /// <summary>What the module shows is seen on every client, so its frame hooks run on copies too.</summary>
    public override bool RunsOnCopies() => true;

    public override void OnStart()
    {
        // The hand's thrown resource and the dropped one share the hand; the throw module is the one that aims.
        throwBehaviour = Owner?.Modules is { Count: > ThrowBehaviour.Index } modules ? modules[ThrowBehaviour.Index] as ThrowBehaviour : null;
    }

    /// <summary>A pick-up of this character's player has begun.</summary>
    public void OnPickBegan() => startTime = Time.TimeSinceStart;

    /// <summary>Holds a collected resource up in the hand for <see cref="HoldSeconds"/>.</summary>
    public void ShowCollected(ResourceData_v2 resource)
    {
        ArgumentNullException.ThrowIfNull(resource);
        shown = resource;
        shownUntil = Time.TimeSinceStart + HoldSeconds;
        Animator()?.ShowHeldItem(HeldKey, resource.icon, HeldSize);
        Enabled = true;
    }

    /// <summary>
    /// The owner drops one unit of <paramref name="resource"/> (or the pending one) toward a point ahead of the
    /// character; the other games hear of it. False on a copy, without a resource, or while aiming a throw.
    /// </summary>
    public bool StartDrop(ResourceData_v2? resource = null)
    {
        resource ??= pending;
        if (Owner is not { IsDestroyed: false } root || !root.IsOwner() || resource is null || throwBehaviour?.IsAiming() == true)
        {
            return false;
        }

        pending = null;
        var forward = (root.Body?.Transform ?? root.Transform).Forward;
        if (forward.LengthSquared() > 0.0001f * 0.0001f)
        {
            forward = Vector3.Normalize(forward);
        }

        var point = root.Transform.Position + (forward * DropAhead) + (Vector3.UnitY * DropHeight);
        DropAt(resource, point, own: true);
        SendVector(DropEvent, NetworkObject.GetNameHash(resource.name), point);
        return true;
    }

    /// <summary>The first resource the main backpack holds a unit of that can go on the ground (a throwable one), or null.</summary>
    public static ResourceData_v2? FirstDroppable()
    {
        if (ShareResource.IfPresent is not { mainBackpack: { } backpack } shared)
        {
            return null;
        }

        foreach (var kind in shared.AllResources)
        {
            if (kind is { throwable: true } && backpack.CountOf(kind) > 0)
            {
                return kind;
            }
        }

        return null;
    }

    public override void OnBehaviourVector(NetPlayer sender, byte code, int value, Vector3 vector)
    {
        if (code != DropEvent || sender is null || sender.IsLocal || Owner is not { IsDestroyed: false } root
            || !RemoteCallGuard.Finite(root.NetworkObject, "NetBehaviourVector", vector))
        {
            return;
        }

        var kind = ShareResource.IfPresent?.AllResources.FirstOrDefault(r => r is not null && NetworkObject.GetNameHash(r.name) == value);
        if (kind is null)
        {
            Engine.Diagnostics.Log.Warning($"[Places] a drop event names no known resource (hash {value}); nothing flies.");
            return;
        }

        DropAt(kind, vector, own: false);
    }

    public override void OnUpdate()
    {
        if (Owner is not { IsDestroyed: false } root)
        {
            return;
        }

        var now = Time.TimeSinceStart;
        if (shown is not null && now > shownUntil)
        {
            shown = null;
            if (Animator() is { } animator)
            {
                animator.PlayHeldItemState("put_in");
                animator.RemoveHeldItem();
            }
        }

        if (dropping is { } kind)
        {
            var t = now - dropTime;
            if (!released && t >= ReleaseAt)
            {
                released = true;
                var from = Hand(root);
                LastFlight = DropFlight.Spawn(kind, from, Launch(from, dropPoint), root.Transform, ownDrop ? root : null);
            }

            if (t >= DropEnds)
            {
                dropping = null;
            }
        }

        if (shown is null && dropping is null)
        {
            Enabled = false;
        }
    }

    /// <summary>The start velocity that carries a unit from <paramref name="from"/> to <paramref name="to"/> in <see cref="FlightToPoint"/>.</summary>
    public static Vector3 Launch(Vector3 from, Vector3 to) =>
        ((to - from) / FlightToPoint) + (Vector3.UnitY * (0.5f * DropFlight.Gravity * FlightToPoint));

    private void DropAt(ResourceData_v2 kind, Vector3 point, bool own)
    {
        dropping = kind;
        dropPoint = point;
        dropTime = Time.TimeSinceStart;
        released = false;
        ownDrop = own;
        Owner?.Body?.Animator?.CrossFadeInFixedTime("drop", 0.15f, 1, 0.27f);
        Enabled = true;
    }

    private DynamicCharacterAnimator? Animator()
    {
        if (dynamicAnimator is null || !EngineObject.IsAlive(dynamicAnimator))
        {
            dynamicAnimator = OwnerComponentInChildren<DynamicCharacterAnimator>();
        }

        return dynamicAnimator;
    }

    private static Vector3 Hand(RootCharacter root) =>
        root.Body?.Animator?.GetBoneTransform(HumanBone.RightHand) is { } hand ? hand.Position : root.Transform.Position + (Vector3.UnitY * 1.1f);
}
