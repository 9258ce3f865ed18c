using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Diagnostics;
using Game.Character.Body;
using Game.Character.Items;
using Game.Core.Shared;
using Game.Data;
using Zyvel.GameNetwork.General;

namespace Game.Character.Animation;

/// <summary>A goal the behaviour code wants a hand or foot at, handed to the body's arbiter each IK pass.</summary>
public struct PoseTarget
{
    public float weight;
    public Vector3 position;
    public Quaternion rotation;
    public Vector3 hint;
    public int priority;
}

/// <summary>
/// The procedural work on top of a character's animation, beside its root: a spring-damped bend of the upper spine
/// and head when the character is knocked, the held picture item kept in step with whether the hands are free, short
/// one-shot item animations with a resource's picture (sent to every client as "NetPlay"), and up to four pose targets
/// for the body's IK. Main thread.
/// </summary>
public sealed class DynamicCharacterAnimator : Behaviour, IDynamicBodyAnimator
{
    public const string PlayCall = "NetPlay";

    /// <summary>How long a put-away runs before the item is hidden.</summary>
    public const float PutAwayTime = 0.6f;

    public const float ItemCrossFade = 0.2f;

    /// <summary>The picture size asked for when the resource gives none.</summary>
    public const float DefaultPictureSize = 0.15f;

    public const int PoseTargetCount = 4;

    public float knockStiffness = 160f;
    public float knockDamping = 11f;

    /// <summary>Degrees.</summary>
    public float maxKnock = 30f;

    public RootCharacter? rootCharacter;
    public NetworkObject? networkObject;

    public HeldItem? heldItem;
    public string? heldItemKey;
    public HeldItem? temporaryItem;
    public string? temporaryState;
    public bool temporaryStarted;
    public bool puttingAway;
    public float putAwayEnd;

    public Vector2 knockOffset;
    public Vector2 knockVelocity;
    public bool knockActive;

    public readonly PoseTarget[] poseTargets = new PoseTarget[PoseTargetCount];
    public bool poseTargetsActive;

    private static readonly HumanBone[] KnockBoneOrder = [HumanBone.Spine, HumanBone.Chest, HumanBone.UpperChest, HumanBone.Head];

    private BaseCharacter? body;
    private Transform[] knockBones = [];
    private Quaternion[] restRotations = [];
    private Quaternion[] lastRotations = [];
    private bool knockReady;
    private bool unsafeKeyReported;

    /// <summary>The knocked bones, spine first and head last; empty before the first knock.</summary>
    public IReadOnlyList<Transform> KnockBones => knockBones;

    /// <summary>A one-shot item's clip holds the head still.</summary>
    public bool BlocksLook => HasTemporaryItem();

    protected override void Awake()
    {
        rootCharacter ??= GetComponent<RootCharacter>();
        networkObject ??= GetComponent<NetworkObject>();
    }

    protected override void OnDestroy()
    {
        if (temporaryItem is not null)
        {
            DestroyItem(temporaryItem);
            temporaryItem = null;
        }

        RemoveHeldItem();
    }

    protected override void LateUpdate()
    {
        // The body the root has now is the one whose IK pass hands in the pose targets.
        if (rootCharacter?.Body is { } b && b.DynamicAnimator is null)
        {
            b.DynamicAnimator = this;
        }

        StepHeldItem(Time.TimeSinceStart);
        StepTemporaryItem();
        StepKnock(Time.DeltaTime);
    }

    // ---- Knock ----

    /// <summary>Pushes the upper body along a world direction: forward bends it over, sideways tilts it.</summary>
    public void Knock(Vector3 direction)
    {
        if (!SetUpKnock() || body is null)
        {
            return;
        }

        var t = body.Transform;
        knockVelocity += new Vector2(Vector3.Dot(direction, t.Forward), -Vector3.Dot(direction, t.Right));
        knockActive = true;
    }

    private bool SetUpKnock()
    {
        if (knockReady)
        {
            return true;
        }

        if (rootCharacter?.Body is not { } b || b.Animator is not { IsHuman: true } animator)
        {
            return false;
        }

        var bones = new List<Transform>(KnockBoneOrder.Length);
        foreach (var bone in KnockBoneOrder)
        {
            if (animator.GetBoneTransform(bone) is { } t)
            {
                bones.Add(t);
            }
        }

        // One bone cannot spread the bend between body and head.
        if (bones.Count < 2)
        {
            return false;
        }

        body = b;
        knockBones = bones.ToArray();
        restRotations = new Quaternion[knockBones.Length];
        lastRotations = new Quaternion[knockBones.Length];
        for (var i = 0; i < knockBones.Length; i++)
        {
            restRotations[i] = lastRotations[i] = knockBones[i].LocalRotation;
        }

        knockOffset = Vector2.Zero;
        knockVelocity = Vector2.Zero;
        knockReady = true;
        return true;
    }

    /// <summary>One frame of the knock spring, after the animation has posed the bones.</summary>
    public void StepKnock(float frameTime)
    {
        if (!knockActive)
        {
            return;
        }

        if (body is null || !EngineObject.IsAlive(body) || !ReferenceEquals(rootCharacter?.Body, body))
        {
            DropKnock();
            return;
        }

        var dt = MathF.Min(frameTime, 0.05f);
        knockVelocity += (-knockOffset * knockStiffness - knockVelocity * knockDamping) * dt;
        knockOffset += knockVelocity * dt;
        if (knockOffset.Length() > maxKnock)
        {
            knockOffset = Vector2.Normalize(knockOffset) * maxKnock;
        }

        if (knockOffset.Length() < 0.01f && knockVelocity.Length() < 0.25f)
        {
            // Settled: the bones stay as the animation put them this frame; one it did not write loses the last bend.
            for (var i = 0; i < knockBones.Length; i++)
            {
                if (knockBones[i].LocalRotation == lastRotations[i])
                {
                    knockBones[i].LocalRotation = restRotations[i];
                }
            }

            knockActive = false;
            knockOffset = Vector2.Zero;
            knockVelocity = Vector2.Zero;
            return;
        }

        for (var i = 0; i < knockBones.Length; i++)
        {
            var current = knockBones[i].LocalRotation;
            if (current == lastRotations[i])
            {
                // Not written by the animation this frame: undo last frame's bend before bending again.
                knockBones[i].LocalRotation = restRotations[i];
            }
            else
            {
                restRotations[i] = current;
            }
        }

        var right = body.Transform.Right;
        var forward = body.Transform.Forward;
        var share = 1f / (knockBones.Length - 1);
        const float toRadians = MathF.PI / 180f;
        for (var i = 0; i < knockBones.Length; i++)
        {
            var w = i == knockBones.Length - 1 ? 0.5f : share;
            var turn = Quaternion.CreateFromAxisAngle(right, w * knockOffset.X * toRadians)
                * Quaternion.CreateFromAxisAngle(forward, knockOffset.Y * w * toRadians);
            var bone = knockBones[i];
            bone.Rotation = Quaternion.Normalize(turn * bone.Rotation);
            lastRotations[i] = bone.LocalRotation;
        }
    }

    private void DropKnock()
    {
        knockActive = false;
        knockReady = false;
        knockOffset = Vector2.Zero;
        knockVelocity = Vector2.Zero;
        knockBones = [];
        restRotations = [];
        lastRotations = [];
        body = null;
    }

    // ---- One-shot item animations ----

    /// <summary>The owner's one-shot item animation with a resource's picture, shown here and sent to every copy.</summary>
    public void PlayItem(string key, string state, ResourceData_v2? resource, string? animation)
    {
        if (resource is null || networkObject is not { IsMine: true, IsMirror: false } net)
        {
            return;
        }

        if (!string.IsNullOrEmpty(animation))
        {
            rootCharacter?.CrossFadeAnimation(animation, ItemCrossFade);
        }

        PlayItemLocal(key, state, resource);
        net.SendRpc(PlayCall, key ?? string.Empty, state ?? string.Empty, resource.name ?? string.Empty);
    }

    /// <summary>The one-shot item animation on this client only.</summary>
    public void PlayItemLocal(string key, string state, ResourceData_v2? resource)
    {
        if (resource is null)
        {
            return;
        }

        // A new one-shot replaces a running one even while the held item puts itself away.
        EndTemporaryItem(force: true);
        if (SpawnItem(key) is not { } item)
        {
            return;
        }

        temporaryItem = item;
        item.SetPicture(resource.icon, item.GetHoldSize(rootCharacter?.Body, PictureSize(resource)));
        var inHand = heldItem is not null && EngineObject.IsAlive(heldItem) && heldItem.GameObject.ActiveSelf && heldItem.PictureVisible;
        item.Play(state, inHand ? item.inHandFrom : 0f);
        temporaryState = state;
        temporaryStarted = false;
        if (heldItem is not null && EngineObject.IsAlive(heldItem) && heldItem.GameObject.ActiveSelf)
        {
            HideItem(heldItem);
        }
    }

    [NetRpc]
    public void NetPlay(NetPlayer sender, string key, string state, string resourceName)
    {
        if (sender.IsLocal)
        {
            return;
        }

        if (!RootCharacter.IsSafeItemName(key))
        {
            // Once per character: a peer repeating the call cannot fill the log.
            if (!unsafeKeyReported)
            {
                unsafeKeyReported = true;
                Log.Warning($"[Character] {PlayCall} on object {networkObject?.NetworkId} names an item that is no plain content name; such calls are dropped.");
            }

            return;
        }

        if (FindResource(resourceName) is not { } resource)
        {
            return;
        }

        PlayItemLocal(key, state ?? string.Empty, resource);
    }

    /// <summary>The shared resource kind of that name, or null (also without shared resources).</summary>
    public static ResourceData_v2? FindResource(string? name)
    {
        if (string.IsNullOrEmpty(name) || ShareResource.IfPresent is not { } shared)
        {
            return null;
        }

        foreach (var resource in shared.AllResources)
        {
            if (resource is not null && resource.name == name)
            {
                return resource;
            }
        }

        return null;
    }

    public bool HasTemporaryItem() => temporaryItem is not null && EngineObject.IsAlive(temporaryItem);

    private static float PictureSize(ResourceData_v2 resource) => resource.ThrowSize > 0f ? resource.ThrowSize : DefaultPictureSize;

    private void StepTemporaryItem()
    {
        if (temporaryItem is null)
        {
            return;
        }

        if (!EngineObject.IsAlive(temporaryItem))
        {
            temporaryItem = null;
            return;
        }

        if (temporaryItem.IsPlaying(temporaryState ?? string.Empty))
        {
            temporaryStarted = true;
        }
        else if (temporaryStarted)
        {
            EndTemporaryItem();
        }
    }

    private void EndTemporaryItem(bool force = false)
    {
        if (temporaryItem is null || (!force && IsPuttingAway()))
        {
            return;
        }

        DestroyItem(temporaryItem);
        temporaryItem = null;
        temporaryState = null;
        temporaryStarted = false;
        if (heldItem is not null && EngineObject.IsAlive(heldItem))
        {
            ShowItem(heldItem);
            heldItem.TakeOut();
        }
    }

    // ---- Held picture item ----

    /// <summary>The held item of that key (made or replaced), showing the picture at the size; null when it cannot be made.</summary>
    public HeldItem? ShowHeldItem(string key, Engine.Rendering.Sprite? picture, float size)
    {
        if (heldItem is not null && (!EngineObject.IsAlive(heldItem) || heldItemKey != key))
        {
            RemoveHeldItem();
        }

        if (heldItem is null)
        {
            if (SpawnItem(key) is not { } item)
            {
                return null;
            }

            heldItem = item;
            heldItemKey = key;
            puttingAway = HandsBusy();
            if (puttingAway || HasTemporaryItem())
            {
                HideItem(item);
            }
        }

        heldItem.SetPicture(picture, size);
        return heldItem;
    }

    public void PlayHeldItemState(string state)
    {
        if (heldItem is not null && EngineObject.IsAlive(heldItem) && !IsPuttingAway() && !HasTemporaryItem())
        {
            heldItem.Play(state, 0f);
        }
    }

    public void RemoveHeldItem()
    {
        if (heldItem is not null)
        {
            DestroyItem(heldItem);
        }

        heldItem = null;
        heldItemKey = null;
        puttingAway = false;
    }

    public HeldItem? GetHeldItem() => heldItem is not null && EngineObject.IsAlive(heldItem) ? heldItem : null;

    public bool IsPuttingAway() =>
        GetHeldItem() is { } item && item.GameObject.ActiveSelf && puttingAway && Time.TimeSinceStart < putAwayEnd;

    /// <summary>
    /// Whether the body's hands are taken: it aims, sits in a seat, or holds something other than a picture (the
    /// phone, a tool, a weapon).
    /// </summary>
    public bool HandsBusy()
    {
        if (rootCharacter is not { } root)
        {
            return false;
        }

        // A throw is aimed with the picture in hand; only other aims take the hands.
        if (root.Seat is not null || (root.Body?.IsAiming() == true && !ThrowAimHoldsPicture(root)))
        {
            return true;
        }

        var items = root.InitEquippableItems;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] is { } item && EngineObject.IsAlive(item) && item is not HeldItem && item.GameObject.ActiveSelf)
            {
                return true;
            }
        }

        return false;
    }

    private static bool ThrowAimHoldsPicture(RootCharacter root) =>
        root.Modules.Count > Modules.ThrowBehaviour.Index && root.Modules[Modules.ThrowBehaviour.Index] is Modules.ThrowBehaviour { Phase: not Modules.ThrowPhase.Idle }
        && root.Weapons?.IsAiming != true;

    /// <summary>The held item follows the hands: put in while they are busy, taken out when they are free.</summary>
    public void StepHeldItem(float now)
    {
        if (GetHeldItem() is not { } item)
        {
            return;
        }

        var busy = HandsBusy();
        var shown = item.GameObject.ActiveSelf && item.PictureVisible;
        if (busy && shown && !puttingAway)
        {
            puttingAway = true;
            putAwayEnd = now + PutAwayTime;
            item.Play(HeldItem.PutInState, 0f);
        }

        if (puttingAway && (busy || HasTemporaryItem()))
        {
            if (now >= putAwayEnd && item.GameObject.ActiveSelf)
            {
                HideItem(item);
            }
        }
        else if (puttingAway && !busy && !HasTemporaryItem())
        {
            puttingAway = false;
            ShowItem(item);
            item.TakeOut();
        }
    }

    // ---- Pose targets ----

    public void SetPoseTarget(int goal, Vector3 position, Quaternion rotation, Vector3 hint, int priority, float weight)
    {
        if ((uint)goal >= PoseTargetCount)
        {
            return;
        }

        poseTargets[goal] = new PoseTarget { weight = weight, position = position, rotation = rotation, hint = hint, priority = priority };
        poseTargetsActive = true;
    }

    public void ClearPoseTargets()
    {
        for (var i = 0; i < PoseTargetCount; i++)
        {
            poseTargets[i].weight = 0f;
        }

        poseTargetsActive = false;
    }

    /// <summary>Each target with weight becomes one request of this IK pass.</summary>
    public void SubmitPoseTargets(HandIKArbiter arbiter)
    {
        if (!poseTargetsActive)
        {
            return;
        }

        for (var i = 0; i < PoseTargetCount; i++)
        {
            ref var t = ref poseTargets[i];
            if (t.weight > 0f)
            {
                var goal = (AvatarIKGoal)i;
                arbiter.Request(goal, t.priority, t.position, t.weight, t.rotation, t.weight);
                arbiter.RequestHint(goal, t.priority, t.hint, t.weight);
            }
        }
    }

    public void UseArbiter(HandIKArbiter arbiter) => SubmitPoseTargets(arbiter);

    // ---- Item helpers ----

    /// <summary>Makes the item of that key under this object as the root equips one; null for an unsafe key or content without a picture item.</summary>
    public HeldItem? SpawnItem(string? key)
    {
        if (!RootCharacter.IsSafeItemName(key) || Assets.Load<GameObject>(RootCharacter.EquippableItemFolder + key) is not { } template)
        {
            return null;
        }

        var instance = GameObject.Instantiate(template, Transform);
        instance.Name = key!;
        instance.Transform.LocalPosition = Vector3.Zero;
        instance.Transform.LocalRotation = Quaternion.Identity;
        if (instance.GetComponent<HeldItem>() is not { } item)
        {
            GameObject.Destroy(instance);
            return null;
        }

        item.itemId = NetworkObject.GetNameHash(key!);
        item.rootCharacter = rootCharacter;
        item.networkObject = networkObject;
        rootCharacter?.InitEquippableItems.Add(item);
        return item;
    }

    private void DestroyItem(HeldItem item)
    {
        rootCharacter?.InitEquippableItems.Remove(item);
        if (EngineObject.IsAlive(item))
        {
            GameObject.Destroy(item.GameObject);
        }
    }

    private void HideItem(HeldItem item)
    {
        rootCharacter?.InitEquippableItems.Remove(item);
        item.GameObject.SetActive(false);
    }

    private void ShowItem(HeldItem item)
    {
        item.GameObject.SetActive(true);
        if (rootCharacter is { } root && !root.InitEquippableItems.Contains(item))
        {
            root.InitEquippableItems.Add(item);
        }
    }
}
