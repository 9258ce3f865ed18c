/*
 * Checks items held by a character. ComputePivots is the centre of the placement tests: it returns
 * the two pivots and also moves the item to the blend between them, then applies offsets and
 * clearances. Further tests cover the palm shift and hold offset, calls emitted by an item over
 * the network, the picture item's size and hand weights, and equipping by name. Positions are
 * compared with FigureKit's pose, whose figure stands unrotated at the origin.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Game.Character;
using Game.Character.Items;
using Game.Tests.Core;
using Protocol.World;

namespace Game.Tests.Character.Items;

/// <summary>Where a held item sits on the figure, how it keeps clear of the body, and the picture item's sizing and hands.</summary>
public sealed class HeldItemTests
{
    private static T Item<T>(BaseCharacter figure) where T : CharacterEquippableItem, new()
    {
        var item = new GameObject("Item").AddComponent<T>();
        item.character = figure;
        // A negative clearance keeps the push out of the body from disturbing the placement tests;
        // the test of that push sets its own value.
        item.handBodyClearance = -1f;
        return item;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void TheBlendPlacesTheItemAtPivotAPivotBOrHalfway(float blend)
    {
        using var host = new TestHost();
        var figure = FigureKit.Figure();
        var item = Item<CharacterEquippableItem>(figure);
        item.characterPivotBoneA = HumanBone.RightHand;
        item.characterPivotBoneB = HumanBone.LeftHand;
        item.characterPivot_blend = blend;
        // Just the left hand is turned, by 90°, so the item's angle shows how far the rotation is
        // blended: 45° at a blend of 0.5, where the position is midway at (0, 1.45, 0).
        figure.Animator!.GetBoneTransform(HumanBone.LeftHand)!.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        item.ComputePivots(figure, out var a, out var b);
        Assert.Equal(FigureKit.Pose[HumanBone.RightHand], a);
        Assert.Equal(FigureKit.Pose[HumanBone.LeftHand], b);
        var expected = Vector3.Lerp(a, b, blend);
        Assert.True(Vector3.Distance(expected, item.Transform.Position) < 1e-4f);
        // The angle of a rotation is 2·acos(|w|). The absolute value treats q and -q as the same
        // rotation, and the clamp keeps a w slightly above 1 from giving NaN.
        var angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(item.Transform.Rotation.W), 0f, 1f)) * 180f / MathF.PI;
        Assert.Equal(90f * blend, angle, 2);
    }

    [Fact]
    public void AnAnchorWithoutABodySetupFallsBackToTheBone()
    {
        using var host = new TestHost();
        var item = Item<CharacterEquippableItem>(FigureKit.Figure(withSetup: false));
        // The chest anchor needs the body setup. Without it the pivot comes from the item's bone
        // A, which is the right hand when left unset.
        item.anchorA = ItemAnchor.Chest;
        item.ComputePivots(item.character!, out var a, out _);
        Assert.Equal(FigureKit.Pose[HumanBone.RightHand], a);

        var anchored = Item<CharacterEquippableItem>(FigureKit.Figure());
        anchored.anchorA = ItemAnchor.Chest;
        anchored.ComputePivots(anchored.character!, out var c, out _);
        Assert.True(c.Z > 0.1f && MathF.Abs(c.X) < 1e-4f, $"in front of the chest: {c}");
    }

    /// <summary>
    /// The waist's front is at 0.17 m. At 0.05 m the item is inside and gets moved, at 0.5 m it is
    /// clear, and a negative clearance turns the check off even for an item inside.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.05f, false)]
    [InlineData(0f, 0.05f, true)]
    [InlineData(0f, 0.5f, false)]
    public void BellyClearanceMovesTheItemOnlyWhenOnAndInside(float clearance, float forward, bool moves)
    {
        using var host = new TestHost();
        var item = Item<CharacterEquippableItem>(FigureKit.Figure());
        item.characterPivotBoneA = item.characterPivotBoneB = HumanBone.Hips;
        item.localOffsetPos = new Vector3(0f, 0.05f, forward);
        item.bellyClearance = clearance;
        item.ComputePivots(item.character!, out var hips, out _);
        var unmoved = hips + item.localOffsetPos;
        Assert.Equal(moves, Vector3.Distance(unmoved, item.Transform.Position) > 1e-4f);
    }

    [Fact]
    public void HandsOnTheItemArePushedOutOfTheBodyAndTheItemGoesWithThem()
    {
        using var host = new TestHost();
        var item = Item<CharacterEquippableItem>(FigureKit.Figure());
        item.handBodyClearance = 0.04f;
        item.characterPivotBoneA = item.characterPivotBoneB = HumanBone.Hips;
        item.localOffsetPos = new Vector3(0f, 0.05f, 0.02f);
        var hand = new GameObject("hand");
        hand.Transform.SetParent(item.Transform, false);
        var helper = hand.AddComponent<CharacterIKHelper>();
        helper.iKGoal = AvatarIKGoal.RightHand;
        item.ikHelpers.Add(helper);
        // An empty slot in the list must be skipped, not break the placement.
        item.ikHelpers.Add(null!);
        // The hand sits at the item's origin, 0.02 m ahead of the hips and so inside the waist.
        // The item has to move forward with it, to at least 0.189 m.
        item.ComputePivots(item.character!, out _, out _);
        // The waist radius 0.15 plus 0.04 of clearance, in front of the hips.
        Assert.True(item.Transform.Position.Z >= 0.02f + 0.17f - 1e-3f, $"{item.Transform.Position}");
        Assert.Equal(1f, item.GetHandIKWeight(out var right));
        Assert.True(right);
    }

    [Fact]
    public void ThePalmShiftAveragesTheHandsAndTheHoldOffsetRaisesOnlyBoneHeldItems()
    {
        using var host = new TestHost();
        var figure = FigureKit.Figure();
        figure.data!.bodySetup!.holdYOffset = 0.1f;
        var item = Item<CharacterEquippableItem>(figure);
        // With weights 1 and 0.5 the opposite palm offsets do not cancel, so the right palm
        // dominates the average.
        foreach (var (goal, w) in new[] { (AvatarIKGoal.RightHand, 1f), (AvatarIKGoal.LeftHand, 0.5f) })
        {
            var h = new GameObject("h").AddComponent<CharacterIKHelper>();
            h.iKGoal = goal;
            h.positionWeight = w;
            item.ikHelpers.Add(h);
        }

        item.UpdatePalmShift();
        // (0.05 × 1 − 0.05 × 0.5) / 1.5 × 1 along x.
        Assert.Equal(0.025f / 1.5f, item.palmShift.X, 4);
        Assert.Equal(0.1f, item.GetHoldOffset().Y, 4);
        // An item on a body anchor is not held at a bone, so the hold offset no longer applies to
        // it.
        item.anchorA = ItemAnchor.Chest;
        Assert.Equal(Vector3.Zero, item.GetHoldOffset());
        item.SetPalmShift(1, 0f);
        Assert.Equal(Vector3.Zero, item.palmShift);
    }

    [Fact]
    public void EmitIntRunsOnceOnTheOwnerAndSendsTheCallOnlyFromTheOwner()
    {
        using var kit = new CharacterKit();
        var me = kit.Person();
        var item = new GameObject("Echo").AddComponent<EchoItem>();
        var heard = new List<string>();
        item.Heard = heard;
        item.itemId = 77;
        item.networkObject = me.NetworkObject;
        // The item must be in the character's list, as that is where an incoming call looks for
        // its item id.
        me.InitEquippableItems.Add(item);
        var before = CharacterKit.Queued();
        // The owner hears its own call at once, without waiting for the network, and queues
        // exactly one message.
        item.EmitInt(3);
        Assert.Equal(["Echo 3"], heard);
        Assert.Equal(before + 1, CharacterKit.Queued());
        // Its own echo coming back is not heard twice; another client's event is.
        CharacterKit.Call(me, CharacterEquippableItem.EmitIntCall, CharacterKit.Me, 77, 3);
        // This call comes from another client but names item 99, while the item here is 77, so it
        // is not heard either.
        CharacterKit.Call(me, CharacterEquippableItem.EmitIntCall, CharacterKit.Other, 99, 3);
        Assert.Equal(["Echo 3"], heard);

        // This character belongs to another client, so emitting from its item must not run the
        // call here.
        var copy = kit.Person(CharacterKit.Other);
        var theirs = new GameObject("Theirs").AddComponent<EchoItem>();
        theirs.Heard = heard;
        theirs.networkObject = copy.NetworkObject;
        theirs.EmitInt(3);
        theirs.EmitString("x");
        Assert.Equal(["Echo 3"], heard);
    }

    /// <summary>
    /// The scale is the size divided by the larger side: 0.5 / 2 = 0.25 for the wide picture and
    /// 0.6 / 3 = 0.2 for the tall one. Without a sprite the size itself is used.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    [InlineData(2f, 1f, 0.5f, 0.25f)]
    [InlineData(1f, 3f, 0.6f, 0.2f)]
    public void SetPictureScalesTheLargerSideToTheSize(float width, float height, float size, float scale)
    {
        using var host = new TestHost();
        var item = new GameObject("Item").AddComponent<HeldItem>();
        item.picture = new GameObject("Picture").AddComponent<SpriteRenderer>();
        // At 100 pixels per unit, a width of 2 needs a texture 200 pixels wide.
        var sprite = width > 0f ? Sprite.Create(new Texture2D((int)(width * 100), (int)(height * 100)), 100) : null;
        item.SetPicture(sprite, size);
        Assert.Equal(scale, item.picture.Transform.LocalScale.X, 4);
    }

    /// <summary>
    /// The caller's 0.3 is used unless palm sizing is on and the right middle finger bone exists to
    /// measure the palm by. Either result is then multiplied by pictureScale, giving 0.6 or 0.46.
    /// </summary>
    [Theory]
    [InlineData(false, true, 0.3f)]
    [InlineData(true, false, 0.3f)]
    [InlineData(true, true, 0.2f * 1.15f)]
    public void TheHoldSizeIsThePalmsWhenAskedAndKnown(bool palmSized, bool fingers, float expected)
    {
        using var host = new TestHost();
        var figure = fingers ? FigureKit.Figure() : FigureKit.Figure(true, HumanBone.RightMiddleProximal);
        var item = new GameObject("Item").AddComponent<HeldItem>();
        item.palmSized = palmSized;
        item.pictureScale = 2f;
        Assert.Equal(expected * 2f, item.GetHoldSize(figure, 0.3f), 4);
    }

    [Fact]
    public void HandsOffAndOnAgainRestoreTheHelpersWeightsAsTheyWereAtCreation()
    {
        using var host = new TestHost();
        var template = GameObject.NewTemplate("Item");
        var item = template.AddComponent<HeldItem>();
        var h = new GameObject("hand");
        h.Transform.SetParent(template.Transform, false);
        var helper = h.AddComponent<CharacterIKHelper>();
        // Two uneven weights show that the stored values come back, not a plain 1, and that they
        // are not swapped.
        helper.positionWeight = 0.7f;
        helper.rotationWeight = 0.3f;
        item.ikHelpers.Add(helper);
        item.ikHelpers.Add(null!);
        // The weights are remembered when the copy is created, so they must be set on the template
        // before this line.
        var held = GameObject.Instantiate(template).GetComponent<HeldItem>()!;
        var hand = held.ikHelpers[0];
        held.handsOn = true;
        // The switch is applied during a step, so the weights are read after one.
        host.Step();
        Assert.Equal((0.7f, 0.3f), (hand.positionWeight, hand.rotationWeight));
        held.handsOn = false;
        host.Step();
        Assert.Equal((0f, 0f), (hand.positionWeight, hand.rotationWeight));
        held.handsOn = true;
        host.Step();
        Assert.Equal((0.7f, 0.3f), (hand.positionWeight, hand.rotationWeight));
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("NoSuchItem")]
    public void AnUnknownOrUnsafeItemNameHoldsNothingAndWarnsOnce(string prefix)
    {
        using var kit = new CharacterKit();
        using var log = new LogLines();
        var me = kit.Person();
        // A fresh random ending gives a name not used before, so an earlier test cannot already
        // have used up its one warning.
        var name = prefix + Guid.NewGuid().ToString("N")[..8];
        me.EquipItem(name);
        // The second try with the same name must fail quietly, leaving a single log line for both.
        me.EquipItem(name);
        Assert.Empty(me.InitEquippableItems);
        Assert.Single(log.With(name));
    }
}
