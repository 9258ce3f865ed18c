/*
 * Tests the component that adds movement on top of a character's animation: a spring that bends
 * the upper body after a push, hand and foot targets, a held item, and one-shot items that briefly
 * take its place. Animated builds a character with the component and a figure for a body. Knock
 * tests then call Knock and StepKnock by hand with chosen frame lengths, while item tests register
 * templates first and let kit steps run the frames. The character's InitEquippableItems list is
 * the shared state through which items show that the hands are in use.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Game.Character;
using Game.Character.Animation;
using Game.Character.Body;
using Game.Character.Items;
using Game.Content.Items;
using Game.Core.Shared;
using Game.Data;
using Game.Tests.Character.Items;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Character.Animation;

/// <summary>The knock spring on the upper body, the held picture item, one-shot item animations over "NetPlay" and the pose targets.</summary>
public sealed class DynamicCharacterAnimatorTests
{
    /// <summary>
    /// The key names the item template and the state names the animation inside it. NetPlay sends
    /// the two as separate arguments.
    /// </summary>
    private const string OneShot = "Eat";
    private const string OneShotState = "eat";

    /// <summary>
    /// The component is added before the body is adopted, so the adoption finds it in place, and
    /// the remote call handlers are registered last, once the component that answers NetPlay
    /// exists. With no owner given the character acts as the local player's own. The bones listed
    /// in without are left out of the figure.
    /// </summary>
    private static DynamicCharacterAnimator Animated(CharacterKit kit, NetPlayer? owner = null, params HumanBone[] without)
    {
        var root = kit.Person(owner);
        var animator = root.GameObject.AddComponent<DynamicCharacterAnimator>();
        root.AdoptBody(FigureKit.Figure(true, without).GameObject);
        root.NetworkObject!.RegisterRpcHandlers();
        return animator;
    }

    /// <summary>
    /// The rotation angle in degrees, from 0 to 180. Taking the absolute value of W makes q and -q,
    /// which are the same rotation, give the same angle, and the arctangent stays accurate for the
    /// very small bends measured here.
    /// </summary>
    private static float Degrees(Quaternion q) => 2f * MathF.Atan2(new Vector3(q.X, q.Y, q.Z).Length(), MathF.Abs(q.W)) * 180f / MathF.PI;

    // ---- Knock ----

    [Theory]
    // Spine and head only: the spine takes the whole bend, the head half.
    [InlineData(new[] { HumanBone.Chest }, new[] { 1f, 0.5f })]
    // Spine, chest and head: the body's share is split, the head still takes half.
    [InlineData(new HumanBone[0], new[] { 0.5f, 0.5f, 0.5f })]
    public void AKnockBendsEachBoneByItsShareAndTheHeadByHalf(HumanBone[] without, float[] shares)
    {
        using var kit = new CharacterKit();
        var animator = Animated(kit, null, without);
        animator.Knock(Vector3.UnitZ * 40f);
        Assert.True(animator.knockActive);
        animator.StepKnock(0.02f);
        // v = 40 − 40·11·0.02 = 31.2 °/s, offset = 31.2·0.02 = 0.624°.
        Assert.Equal(0.624f, animator.knockOffset.X, 4);
        Assert.Equal(0f, animator.knockOffset.Y, 4);
        Assert.Equal(shares.Length, animator.KnockBones.Count);
        for (var i = 0; i < shares.Length; i++)
        {
            // Each bone's rotation is compared with its share of the one common offset, so a half
            // share of 0.624° reads as 0.312°.
            Assert.Equal(0.624f * shares[i], Degrees(animator.KnockBones[i].Rotation), 3);
        }

        // The head must be last in the list, because it is the bone that takes the half share.
        Assert.Equal(HumanBones.NameOf(HumanBone.Head), animator.KnockBones[^1].GameObject.Name);
    }

    [Fact]
    public void AForwardKnockBendsAboutTheBodysRightAndASideKnockAboutItsForward()
    {
        using var kit = new CharacterKit();
        var animator = Animated(kit);
        var body = animator.rootCharacter!.Body!;
        // A push to the body's right goes wholly into the second component, with its sign turned,
        // and leaves the forward bend at zero.
        animator.Knock(body.Transform.Right * 10f);
        Assert.Equal(0f, animator.knockVelocity.X, 5);
        Assert.Equal(-10f, animator.knockVelocity.Y, 5);
        animator.StepKnock(0.02f);
        var spine = animator.KnockBones[0].Rotation;
        var axis = Vector3.Normalize(new Vector3(spine.X, spine.Y, spine.Z));
        // The vector part of a quaternion points along its axis. The absolute value accepts either
        // direction, as only the line of the axis matters here.
        Assert.True(MathF.Abs(Vector3.Dot(axis, body.Transform.Forward)) > 0.999f, $"turned about {axis}");
    }

    [Theory]
    [InlineData(new[] { HumanBone.Chest, HumanBone.Head })]
    [InlineData(new[] { HumanBone.Spine, HumanBone.Chest })]
    public void WithFewerThanTwoKnockBonesThereIsNoKnock(HumanBone[] without)
    {
        using var kit = new CharacterKit();
        // Without a spine the figure is no humanoid at all.
        kit.Test.Errors.Expect("lacks bones");
        // The first row leaves only the spine and the second only the head. One bone is not enough
        // to share a bend, so Knock must leave the animator idle.
        var animator = Animated(kit, null, without);
        animator.Knock(Vector3.UnitZ * 40f);
        Assert.False(animator.knockActive);
        Assert.Empty(animator.KnockBones);
    }

    [Fact]
    public void TwoOppositeKnocksInOneFrameCancelAndTheKnockEnds()
    {
        using var kit = new CharacterKit();
        var animator = Animated(kit);
        animator.Knock(new Vector3(3f, 0f, 20f));
        animator.Knock(new Vector3(-3f, 0f, -20f));
        // Pushes add to the velocity, so two equal and opposite ones leave exactly zero. The next
        // step finds neither speed nor offset and ends the knock with the bones in their rest
        // rotation.
        Assert.Equal(Vector2.Zero, animator.knockVelocity);
        animator.StepKnock(0.02f);
        Assert.False(animator.knockActive);
        Assert.All(animator.KnockBones, b => Assert.Equal(Quaternion.Identity, b.LocalRotation));
    }

    [Fact]
    public void AKnockSettlesEndsAndLeavesTheRestPose()
    {
        using var kit = new CharacterKit();
        var animator = Animated(kit);
        animator.Knock(Vector3.UnitZ * 40f);
        var peak = 0f;
        var frames = 0;
        // The frame counter only guards against a spring that never settles. The real limit is the
        // check below, 300 frames or five seconds at this step.
        while (animator.knockActive && frames++ < 1000)
        {
            animator.StepKnock(1f / 60f);
            peak = MathF.Max(peak, animator.knockOffset.Length());
        }

        Assert.False(animator.knockActive);
        Assert.True(frames < 300, $"settled after {frames} frames");
        Assert.InRange(peak, 1f, 30f);
        // The offset is exactly zero and not just small, so ending the knock must clear it;
        // otherwise a small lean would be left on the body.
        Assert.Equal(Vector2.Zero, animator.knockOffset);
        Assert.All(animator.KnockBones, b => Assert.True(Degrees(b.LocalRotation) < 0.01f));
    }

    [Theory]
    [InlineData(1000f, 0.05f)]
    [InlineData(1000f, 1f)]
    public void TheKnockIsCappedAndALongFrameCountsAsAFiftiethOfASecond(float push, float frame)
    {
        using var kit = new CharacterKit();
        var animator = Animated(kit);
        animator.Knock(Vector3.UnitZ * push);
        animator.StepKnock(frame);
        Assert.True(animator.knockOffset.Length() <= 30f + 1e-4f);
        // Both rows expect the same result, because a frame longer than 0.05 s is stepped as 0.05
        // s. The speed becomes 1000 - 1000·11·0.05 = 450 °/s and the offset 450·0.05 = 22.5°,
        // which is under the 30° limit.
        var v = push - push * 11f * 0.05f;
        Assert.Equal(MathF.Min(v * 0.05f, 30f), animator.knockOffset.X, 3);
    }

    [Fact]
    public void ABoneTheAnimationWroteIsBentFromItsNewPoseAndOneItDidNotIsNotBentTwice()
    {
        using var kit = new CharacterKit();
        var animator = Animated(kit, null, HumanBone.Chest);
        animator.Knock(Vector3.UnitZ * 40f);
        animator.StepKnock(0.02f);
        var posed = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var spine = animator.KnockBones[0];
        var head = animator.KnockBones[1];
        // Stands in for the animation writing the bone between two steps. The spring must notice
        // the new rotation and take it as the base for its next bend.
        spine.LocalRotation = posed;
        animator.StepKnock(0.02f);
        var offset = animator.knockOffset.X;
        var bend = Quaternion.CreateFromAxisAngle(Vector3.UnitX, offset * MathF.PI / 180f);
        // The right-hand factor of a quaternion product is applied first, so this is the pose and
        // then the bend about the x axis. With the chest left out the spine carries the whole
        // offset, hence no share factor. A dot product near 1 means the two rotations agree.
        Assert.True(Quaternion.Dot(Quaternion.Normalize(bend * posed), spine.Rotation) > 0.99999f);
        // The head was not written: its bend is this frame's only, not last frame's added on.
        Assert.Equal(offset * 0.5f, Degrees(head.Rotation), 3);
    }

    [Fact]
    public void ANewBodyDropsTheKnock()
    {
        using var kit = new CharacterKit();
        var animator = Animated(kit);
        animator.Knock(Vector3.UnitZ * 40f);
        // The bones held by the knock belong to the old body, so they must be let go; bending them
        // further would move a figure the character no longer uses.
        animator.rootCharacter!.AdoptBody(FigureKit.Figure().GameObject);
        animator.StepKnock(0.02f);
        Assert.False(animator.knockActive);
        Assert.Empty(animator.KnockBones);
        // The new body is knocked afresh.
        animator.Knock(Vector3.UnitZ * 40f);
        Assert.True(animator.knockActive);
        Assert.Same(animator.rootCharacter.Body!.Animator!.GetBoneTransform(HumanBone.Spine), animator.KnockBones[0]);
    }

    // ---- Pose targets ----

    [Fact]
    public void PoseTargetsWithWeightBecomeRequestsUntilCleared()
    {
        using var kit = new CharacterKit();
        var animator = Animated(kit);
        var arbiter = new HandIKArbiter();
        animator.SubmitPoseTargets(arbiter);
        Assert.Equal(0, arbiter.Count(AvatarIKGoal.LeftHand));
        // Index 2 is the left hand. Of the two targets after it, one has no weight and the other
        // has an index that names no goal, and neither may produce a request or an error.
        animator.SetPoseTarget(2, new Vector3(1, 2, 3), Quaternion.Identity, Vector3.UnitY, 350, 0.5f);
        animator.SetPoseTarget(1, Vector3.One, Quaternion.Identity, Vector3.Zero, 350, 0f);
        animator.SetPoseTarget(7, Vector3.One, Quaternion.Identity, Vector3.Zero, 350, 1f);
        animator.SubmitPoseTargets(arbiter);
        // Its place and its hint.
        Assert.Equal(2, arbiter.Count(AvatarIKGoal.LeftHand));
        Assert.Equal(0, arbiter.Count(AvatarIKGoal.RightFoot));
        arbiter.Apply(null);
        animator.ClearPoseTargets();
        Assert.False(animator.poseTargetsActive);
        // The same arbiter is used again, so the final zero also needs the two earlier requests to
        // be gone by now.
        animator.SubmitPoseTargets(arbiter);
        Assert.Equal(0, arbiter.Count(AvatarIKGoal.LeftHand));
    }

    [Fact]
    public void TheRootsBodyTakesTheAnimatorAsItsDynamicAnimator()
    {
        using var kit = new CharacterKit();
        var animator = Animated(kit);
        // The body gets its reference to the animator only once a frame has run, so the step is
        // needed before the check.
        kit.Test.Step(0.02);
        Assert.Same(animator, animator.rootCharacter!.Body!.DynamicAnimator);
    }

    // ---- Held picture item and one-shot items ----

    private static ResourceData_v2 Apple()
    {
        var apple = new ResourceData_v2 { name = "apple" };
        ShareResource.Instance.AllResources.Add(apple);
        return apple;
    }

    /// <summary>
    /// Builds the one-shot from the picture item's template and registers it under the item folder
    /// plus its key, the address at which a key is looked up. The clip lasts one second, so
    /// normalized time equals seconds, and inHandFrom is the point where playback starts if an item
    /// was already held.
    /// </summary>
    private static void RegisterItems()
    {
        HeldItemTemplates.Register();
        var oneShot = HeldItemTemplates.BuildPicture();
        oneShot.Name = OneShot;
        var item = oneShot.GetComponent<HeldItem>()!;
        item.inHandFrom = 0.4f;
        item.animator!.Controller!.Layers[0].AddState(OneShotState, new AnimationClip(OneShotState) { Length = 1f });
        Assets.RegisterTemplate(RootCharacter.EquippableItemFolder + OneShot, oneShot);
    }

    /// <summary>
    /// Steps the kit in frames of 0.05 s unless told otherwise, so twenty of them make a second of
    /// item animation.
    /// </summary>
    private static void Frames(CharacterKit kit, int count, double seconds = 0.05)
    {
        for (var i = 0; i < count; i++)
        {
            kit.Test.Step(seconds);
        }
    }

    [Fact]
    public void AOneShotOverAHeldItemStartsInTheHandAndTheHeldItemComesBackTakingOut()
    {
        using var kit = new CharacterKit();
        RegisterItems();
        var animator = Animated(kit);
        var held = animator.ShowHeldItem(HeldItemTemplates.PictureItem, null, 0.2f)!;
        Assert.NotNull(held);
        Assert.Contains(held, animator.rootCharacter!.InitEquippableItems);
        Frames(kit, 2);
        animator.PlayItemLocal(OneShot, OneShotState, Apple());
        Assert.True(animator.HasTemporaryItem());
        // The held item is hidden and taken off the list but not destroyed, since the same object
        // has to return when the one-shot ends.
        Assert.False(held.GameObject.ActiveSelf);
        Assert.DoesNotContain(held, animator.rootCharacter.InitEquippableItems);
        kit.Test.Step(0.05);
        var info = animator.temporaryItem!.animator!.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName(OneShotState));
        // Playback starts at 0.4 because the hand was already raised, and one frame adds 0.05,
        // giving about 0.45.
        Assert.InRange(info.NormalizedTime, 0.4f, 0.5f);
        Assert.True(animator.temporaryStarted);
        // Fourteen more frames bring the clip to 0.4 + 15·0.05 = 1.15, past its end, so the
        // one-shot removes itself and the held item is shown again.
        Frames(kit, 14);
        Assert.False(animator.HasTemporaryItem());
        Assert.True(held.GameObject.ActiveSelf);
        Assert.Contains(held, animator.rootCharacter.InitEquippableItems);
        Assert.True(held.IsTakingOut);
    }

    [Fact]
    public void AOneShotWithoutAHeldItemStartsFromTheBeginning()
    {
        using var kit = new CharacterKit();
        RegisterItems();
        var animator = Animated(kit);
        animator.PlayItemLocal(OneShot, OneShotState, Apple());
        kit.Test.Step(0.05);
        // With nothing held, inHandFrom is not used: after one frame the clip is at about 0.05.
        Assert.InRange(animator.temporaryItem!.animator!.GetCurrentAnimatorStateInfo(0).NormalizedTime, 0f, 0.1f);
    }

    [Fact]
    public void BusyHandsForLessThanThePutAwayTimeNeverHideTheItem()
    {
        using var kit = new CharacterKit();
        RegisterItems();
        var animator = Animated(kit);
        var held = animator.ShowHeldItem(HeldItemTemplates.PictureItem, null, 0.2f)!;
        Frames(kit, 2);
        // Any other item on the list counts as busy hands, and a bare component is enough for
        // that.
        var busy = new GameObject("Tool").AddComponent<CharacterEquippableItem>();
        animator.rootCharacter!.InitEquippableItems.Add(busy);
        kit.Test.Step(0.05);
        Assert.True(animator.puttingAway);
        Assert.True(animator.IsPuttingAway());
        Assert.True(held.IsPlaying(HeldItem.PutInState));
        // Together with the step above this makes five frames or 0.25 s, short of the time needed
        // to put the item away. It must stay visible throughout and start taking out again as soon
        // as the hands are free.
        Frames(kit, 4);
        animator.rootCharacter.InitEquippableItems.Remove(busy);
        kit.Test.Step(0.05);
        Assert.False(animator.puttingAway);
        Assert.True(held.GameObject.ActiveSelf);
        Assert.True(held.IsTakingOut);
    }

    [Fact]
    public void BusyHandsLongerHideTheItemUntilTheyAreFree()
    {
        using var kit = new CharacterKit();
        RegisterItems();
        var animator = Animated(kit);
        var held = animator.ShowHeldItem(HeldItemTemplates.PictureItem, null, 0.2f)!;
        Frames(kit, 2);
        var busy = new GameObject("Tool").AddComponent<CharacterEquippableItem>();
        animator.rootCharacter!.InitEquippableItems.Add(busy);
        // Sixteen frames are 0.8 s, long enough for the put-away to finish. IsPuttingAway is then
        // false because the item is already hidden, and it stays so until the list is free again.
        Frames(kit, 16);
        Assert.False(held.GameObject.ActiveSelf);
        Assert.False(animator.IsPuttingAway());
        animator.rootCharacter.InitEquippableItems.Remove(busy);
        kit.Test.Step(0.05);
        Assert.True(held.GameObject.ActiveSelf);
        Assert.True(held.IsTakingOut);
    }

    [Fact]
    public void AHeldItemMadeWhileTheHandsAreBusyStartsHiddenAndAnotherKeyReplacesIt()
    {
        using var kit = new CharacterKit();
        RegisterItems();
        var animator = Animated(kit);
        animator.rootCharacter!.InitEquippableItems.Add(new GameObject("Tool").AddComponent<CharacterEquippableItem>());
        var held = animator.ShowHeldItem(HeldItemTemplates.PictureItem, null, 0.2f)!;
        // The flag is set from the start, although the item is inactive at once and has nothing to
        // put away. It is what brings the item back later.
        Assert.True(animator.puttingAway);
        Assert.False(held.GameObject.ActiveSelf);
        var other = animator.ShowHeldItem(OneShot, null, 0.2f);
        Assert.NotSame(held, other);
        Assert.Equal(OneShot, animator.heldItemKey);
        // An unknown key returns null and also drops the item held before, together with its key,
        // so nothing stale stays in the hand.
        Assert.Null(animator.ShowHeldItem("NoSuchItem", null, 0.2f));
        Assert.Null(animator.GetHeldItem());
        Assert.Null(animator.heldItemKey);
    }

    [Theory]
    [InlineData("../x", "apple", false)]
    [InlineData("a/b", "apple", false)]
    [InlineData("NoSuchItem", "apple", false)]
    [InlineData(OneShot, "pear", false)]
    [InlineData(OneShot, "apple", true)]
    public void NetPlayFromAPeerShowsOnlyAKnownItemWithAKnownResource(string key, string resource, bool shown)
    {
        using var kit = new CharacterKit();
        using var log = new LogLines();
        RegisterItems();
        Apple();
        var animator = Animated(kit, CharacterKit.Other);
        // The call is made twice on purpose: a refused key must not fill the log, and an accepted
        // one must not leave two items in the hands.
        CharacterKit.Call(animator.rootCharacter!, DynamicCharacterAnimator.PlayCall, CharacterKit.Other, key, OneShotState, resource);
        CharacterKit.Call(animator.rootCharacter!, DynamicCharacterAnimator.PlayCall, CharacterKit.Other, key, OneShotState, resource);
        Assert.Equal(shown, animator.HasTemporaryItem());
        // Keys with a slash could lead out of the item folder, so they are refused with a log
        // line, and only one line for the two calls. An unknown item or resource is ignored
        // without one.
        Assert.Equal(key.Contains('/') ? 1 : 0, log.With("[Character] NetPlay").Count);
        // The second call replaced the first one's item.
        Assert.Equal(shown ? 1 : 0, animator.rootCharacter!.InitEquippableItems.Count);
    }

    [Fact]
    public void NetPlayThatComesBackToItsSenderDoesNothing()
    {
        using var kit = new CharacterKit();
        RegisterItems();
        Apple();
        var animator = Animated(kit);
        // The owner has already shown the item when it sent the call, so its own message must not
        // start the animation a second time.
        CharacterKit.Call(animator.rootCharacter!, DynamicCharacterAnimator.PlayCall, CharacterKit.Me, OneShot, OneShotState, "apple");
        Assert.False(animator.HasTemporaryItem());
    }

    [Fact]
    public void PlayItemOnTheOwnerShowsAndSendsButACopySendsNothing()
    {
        using var kit = new CharacterKit();
        RegisterItems();
        var apple = Apple();
        // The figure has no body clip of that name: the cross-fade is asked for all the same.
        kit.Test.Errors.Expect("has no state 'eating'");
        var copy = Animated(kit, CharacterKit.Other);
        // The queue length is taken before the copy plays, so an unchanged count proves that a
        // character owned by someone else sends nothing.
        var before = CharacterKit.Queued();
        copy.PlayItem(OneShot, OneShotState, apple, "eating");
        Assert.False(copy.HasTemporaryItem());
        Assert.Equal(before, CharacterKit.Queued());

        var owner = Animated(kit);
        // Without a resource even the owner shows nothing. Only the second call, with the apple,
        // shows the item, starts the body's cross-fade and adds to the send queue.
        owner.PlayItem(OneShot, OneShotState, null, null);
        Assert.False(owner.HasTemporaryItem());
        owner.PlayItem(OneShot, OneShotState, apple, "eating");
        Assert.True(owner.HasTemporaryItem());
        Assert.Equal("eating", owner.rootCharacter!.LastCrossFade);
        Assert.True(CharacterKit.Queued() > before);
    }

    [Fact]
    public void FindResourceNamesOnlyASharedResource()
    {
        using var kit = new CharacterKit();
        var apple = Apple();
        Assert.Same(apple, DynamicCharacterAnimator.FindResource("apple"));
        Assert.Null(DynamicCharacterAnimator.FindResource("pear"));
        Assert.Null(DynamicCharacterAnimator.FindResource(null));
    }

    [Fact]
    public void DestroyingTheAnimatorDestroysItsItems()
    {
        using var kit = new CharacterKit();
        RegisterItems();
        var animator = Animated(kit);
        var held = animator.ShowHeldItem(HeldItemTemplates.PictureItem, null, 0.2f)!;
        animator.PlayItemLocal(OneShot, OneShotState, Apple());
        // The references are taken before the destroy, because the fields of a destroyed component
        // are no place to look for them afterwards.
        var temporary = animator.temporaryItem!;
        var root = animator.rootCharacter!;
        GameObject.Destroy(animator);
        // Destruction takes effect when the frame runs. By then the item hidden behind the
        // one-shot must be gone as well, and the list empty, or the character would go on counting
        // dead items as busy hands.
        kit.Test.Step(0.02);
        Assert.False(EngineObject.IsAlive(held));
        Assert.False(EngineObject.IsAlive(temporary));
        Assert.Empty(root.InitEquippableItems);
    }
}
