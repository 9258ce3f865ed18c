using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Game.Character.Items;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Character;

/// <summary>
/// The root of everything a character holds (the phone, a picture, tools, weapons), made from its content template
/// by name. Once a frame it places itself between two pivots on the holder's skeleton or body, applies its grip,
/// follows the palms and keeps itself and the hands clear of the body; its <see cref="ikHelpers"/> tell the hands
/// where to go. A small event channel carries an int or a text from the owning client to the same item on every
/// client. Main thread.
/// </summary>
public class CharacterEquippableItem : Behaviour
{
    public const string EmitIntCall = "NetEquippableItem_EmitInt";
    public const string EmitStringCall = "NetEquippableItem_EmitString";

    /// <summary>The hash of the item's name; item events are addressed by it.</summary>
    public int itemId;

    /// <summary>The character holding the item.</summary>
    public RootCharacter? rootCharacter;

    public HumanBone characterPivotBoneA = HumanBone.RightHand;
    public HumanBone characterPivotBoneB = HumanBone.RightHand;

    /// <summary>Body anchor of pivot A; none uses the bone.</summary>
    public ItemAnchor anchorA;
    public ItemAnchor anchorB;

    /// <summary>0 holds at pivot A only, 1 at pivot B only.</summary>
    public float characterPivot_blend;

    /// <summary>The transform placed each frame (the item's own when unset).</summary>
    public Transform? itemTransform;

    /// <summary>Its local position and rotation are the offset from pivot A.</summary>
    public Transform? pivotOffsetHelper_A;
    public Transform? pivotOffsetHelper_B;

    /// <summary>Extra offset in the blended pivot frame.</summary>
    public Vector3 localOffsetPos;

    /// <summary>Extra rotation after the pivot rotation, Euler degrees.</summary>
    public Vector3 localOffsetRot;

    /// <summary>The visible model, moved by the grip offset.</summary>
    public Transform? itemModel;
    public Vector3 gripOffsetPos;
    public Vector3 gripOffsetRot;

    /// <summary>Distance kept from the belly; negative is off.</summary>
    public float bellyClearance = -1f;

    /// <summary>Distance the hands on the item keep from the body; negative is off.</summary>
    public float handBodyClearance = 0.04f;

    public Transform? lookRotationHelper;
    public float lookRotationHelperWeight;

    /// <summary>Where the holder's hands go on the item.</summary>
    public List<CharacterIKHelper> ikHelpers = new();

    /// <summary>The default priority of the item's hand targets (over the character's own at 300).</summary>
    public int ikPriority = 400;

    public float pivotOffsetWeightA = 1f;
    public float pivotOffsetWeightB = 1f;

    /// <summary>The holder's networked object.</summary>
    public NetworkObject? networkObject;

    /// <summary>The holder's body, cached when the pivots are first computed.</summary>
    public BaseCharacter? character;

    /// <summary>World shift toward the palms, recomputed each frame and used the next.</summary>
    public Vector3 palmShift;

    private Transform Placed => itemTransform is not null && EngineObject.IsAlive(itemTransform) ? itemTransform : Transform;

    /// <summary>The cached body, else the holder's body, else null.</summary>
    public BaseCharacter? GetCharacter()
    {
        if (character is not null && EngineObject.IsAlive(character))
        {
            return character;
        }

        return rootCharacter is not null && EngineObject.IsAlive(rootCharacter) ? rootCharacter.Body : null;
    }

    /// <summary>Caches the body, resolves both pivots and places the item at once.</summary>
    public void ComputePivots(BaseCharacter body, out Vector3 pivotA, out Vector3 pivotB)
    {
        ArgumentNullException.ThrowIfNull(body);
        character = body;
        pivotA = pivotB = body.Transform.Position;
        if (body.Animator is not { } animator)
        {
            return;
        }

        ResolvePivot(animator, characterPivotBoneA, anchorA, pivotOffsetHelper_A, pivotOffsetWeightA, out pivotA, out _);
        ResolvePivot(animator, characterPivotBoneB, anchorB, pivotOffsetHelper_B, pivotOffsetWeightB, out pivotB, out _);
        PlaceAtPivots(animator);
    }

    /// <summary>One pivot: the body anchor when set and known, else the bone; the helper's local pose is the offset from it.</summary>
    public void ResolvePivot(Animator animator, HumanBone bone, ItemAnchor anchor, Transform? offsetHelper, float offsetWeight, out Vector3 position, out Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(animator);
        var helper = offsetHelper is not null && EngineObject.IsAlive(offsetHelper) ? offsetHelper : null;
        var local = (helper?.LocalPosition ?? Vector3.Zero) * offsetWeight;
        if (anchor != ItemAnchor.None && BodyAnchors.GetAnchor(GetCharacter(), anchor, out var at, out var turn))
        {
            position = at + Vector3.Transform(local, turn);
            rotation = turn;
        }
        else if (animator.GetBoneTransform(bone) is { } b)
        {
            position = b.TransformPoint(local);
            rotation = b.Rotation;
        }
        else
        {
            position = animator.Transform.TransformPoint(local);
            rotation = animator.Transform.Rotation;
        }

        rotation *= helper?.LocalRotation ?? Quaternion.Identity;
    }

    /// <summary>Places <see cref="itemTransform"/> between the pivots, then keeps it and the hands clear of the body.</summary>
    public void PlaceAtPivots(Animator animator)
    {
        ResolvePivot(animator, characterPivotBoneA, anchorA, pivotOffsetHelper_A, pivotOffsetWeightA, out var pa, out var ra);
        ResolvePivot(animator, characterPivotBoneB, anchorB, pivotOffsetHelper_B, pivotOffsetWeightB, out var pb, out var rb);
        var blend = characterPivot_blend;
        var position = blend <= 0f ? pa : blend >= 1f ? pb : Vector3.Lerp(pa, pb, blend);
        var rotation = blend <= 0f ? ra : blend >= 1f ? rb : Quaternion.Slerp(ra, rb, blend);
        position += Vector3.Transform(localOffsetPos, rotation);
        position += palmShift;
        var body = GetCharacter();
        if (bellyClearance >= 0f)
        {
            BodyAnchors.ClearBody(body, ref position, bellyClearance);
        }

        var placed = Placed;
        placed.Position = position;
        placed.Rotation = rotation * MathX.Euler(localOffsetRot);
        ClearHands(body);
        UpdatePalmShift();
    }

    /// <summary>Places the item on the holder's own skeleton when the holder is there and active.</summary>
    public void FollowPivots()
    {
        if (GetCharacter() is { } body && body.GameObject.ActiveInHierarchy && body.Animator is { } animator)
        {
            character = body;
            PlaceAtPivots(animator);
        }
    }

    /// <summary>Sets the model's grip pose and the palm shift.</summary>
    public void ApplyGrip(Vector3 shift)
    {
        if (itemModel is null || !EngineObject.IsAlive(itemModel))
        {
            palmShift = Vector3.Zero;
            return;
        }

        itemModel.LocalPosition = gripOffsetPos;
        itemModel.LocalRotation = MathX.Euler(gripOffsetRot);
        palmShift = shift;
        itemModel.LocalPosition += shift;
    }

    /// <summary>The palm shift of one hand (0 left, 1 right) at that weight; zero at a weight of 0 or less.</summary>
    public void SetPalmShift(int hand, float weight) =>
        palmShift = weight > 0f ? BodyAnchors.GetPalmOffset(GetCharacter(), hand) * weight : Vector3.Zero;

    /// <summary>The palm offsets of the hands on the item, averaged by their weights and scaled by the largest.</summary>
    public void UpdatePalmShift()
    {
        var body = GetCharacter();
        var sum = Vector3.Zero;
        float total = 0f, largest = 0f;
        for (var i = 0; i < ikHelpers.Count; i++)
        {
            if (HandWeight(ikHelpers[i], out var hand) is var w and > 0f)
            {
                sum += BodyAnchors.GetPalmOffset(body, hand) * w;
                total += w;
                largest = MathF.Max(largest, w);
            }
        }

        palmShift = total > 0f ? sum / total * largest : Vector3.Zero;
    }

    /// <summary>The strongest hand on the item (0..1) and whether it is the right one; 0 when no hand is on it.</summary>
    public float GetHandIKWeight(out bool isRight)
    {
        isRight = false;
        var best = 0f;
        for (var i = 0; i < ikHelpers.Count; i++)
        {
            if (HandWeight(ikHelpers[i], out var hand) is var w && w > best)
            {
                best = w;
                isRight = hand == 1;
            }
        }

        return MathX.Clamp01(best);
    }

    /// <summary>How far the character's hold offset raises the item: bone-held items rise by it, anchored ones do not.</summary>
    public virtual Vector3 GetHoldOffset()
    {
        var body = GetCharacter();
        if (BodyAnchors.Setup(body) is not { } setup || setup.holdYOffset == 0f)
        {
            return Vector3.Zero;
        }

        var h = 0f;
        for (var i = 0; i < ikHelpers.Count; i++)
        {
            if (ikHelpers[i] is { } helper && EngineObject.IsAlive(helper))
            {
                h = MathF.Max(h, helper.weight * helper.positionWeight);
            }
        }

        var anchored = MathX.Clamp01((anchorA != ItemAnchor.None ? 1f - characterPivot_blend : 0f) + (anchorB != ItemAnchor.None ? characterPivot_blend : 0f));
        return Vector3.UnitY * (h * setup.holdYOffset * body!.Transform.LossyScale.X * (1f - anchored));
    }

    /// <summary>The owner's item event: runs here at once, then reaches the same item on every other client.</summary>
    public void EmitInt(int value)
    {
        if (networkObject is not { IsMine: true } obj)
        {
            return;
        }

        OnItemInt(obj.Owner!, value);
        obj.SendRpc(EmitIntCall, RemoteCallTarget.All, itemId, value);
    }

    /// <summary>The text form of <see cref="EmitInt"/>.</summary>
    public void EmitString(string value)
    {
        if (networkObject is not { IsMine: true } obj)
        {
            return;
        }

        value ??= string.Empty;
        OnItemString(obj.Owner!, value);
        obj.SendRpc(EmitStringCall, RemoteCallTarget.All, itemId, value);
    }

    /// <summary>An int event of this item (the owner's own at once, others' when they arrive).</summary>
    public virtual void OnItemInt(NetPlayer sender, int value)
    {
    }

    /// <summary>A text event of this item.</summary>
    public virtual void OnItemString(NetPlayer sender, string value)
    {
    }

    protected override void LateUpdate() => FollowPivots();

    /// <summary>Two rounds of pushing the hands on the item out of the body; the item moves with them.</summary>
    private void ClearHands(BaseCharacter? body)
    {
        if (handBodyClearance < 0f || body is null)
        {
            return;
        }

        var shift = Vector3.Zero;
        for (var round = 0; round < 2; round++)
        {
            for (var i = 0; i < ikHelpers.Count; i++)
            {
                if (HandWeight(ikHelpers[i], out _) is var w and > 0f)
                {
                    var point = ikHelpers[i].Transform.Position + shift;
                    var pushed = point;
                    BodyAnchors.ClearBody(body, ref pushed, handBodyClearance);
                    shift += (pushed - point) * w;
                }
            }
        }

        if (shift != Vector3.Zero)
        {
            Placed.Position += shift;
        }
    }

    /// <summary>clamp01(weight × positionWeight) of a live hand helper, and its hand (0 left, 1 right); 0 for anything else.</summary>
    private static float HandWeight(CharacterIKHelper? helper, out int hand)
    {
        hand = 0;
        if (helper is null || !EngineObject.IsAlive(helper) || helper.iKGoal is not (AvatarIKGoal.LeftHand or AvatarIKGoal.RightHand))
        {
            return 0f;
        }

        hand = helper.iKGoal == AvatarIKGoal.RightHand ? 1 : 0;
        return MathX.Clamp01(helper.weight * helper.positionWeight);
    }
}
