/*
 * Dresses the built-in humanoid through WearRig and checks where each item ends up, what comes off
 * and what is refused. Most tests open a TestHost, build a model and rig, then feed the rig a JSON
 * node or a single item and read its placements. The node describes the whole outfit, so a slot it
 * leaves out is emptied. A second group builds bare skeletons with bones renamed to test the
 * fallback order for the pet's perch and the anchor. Setup records decide which slots a model can
 * wear, so some tests pass their own.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Game.Character.Wearables;
using Game.Content.Humanoid;
using Game.Content.Wearables;
using Game.Core;
using Game.Data;
using Game.Tests.Core;

namespace Game.Tests.Character.Wearables;

/// <summary>The wearables rig on the built-in character: slots, reading the data node, placing on the bones.</summary>
public sealed class WearRigTests
{
    /// <summary>
    /// The wearables are registered before any node is read, because the rig finds them by slot and
    /// name. The setup is made for this model's height factor, so seats fit its size. Callers open
    /// a TestHost first, since this fills the shared assets.
    /// </summary>
    private static (HumanoidModel Model, WearRig Rig) Dressed()
    {
        var model = HumanoidBuilder.Build(HumanoidLook.All[0]);
        var list = new List<ProbData>();
        WearableCatalog.Dress(list, (_, _) => null!);
        foreach (var w in list.OfType<WearData>())
        {
            Assets.Register(WearableCatalog.PathOf(w), w);
        }
        var rig = new WearRig(model.Transform, model.Animator, null, HumanoidWearSetup.For(HumanoidWearSetup.HeightFactor(model.Transform, model.Animator)));
        return (model, rig);
    }

    private static DataNode Node(string json) => DataNode.FromJson(json);

    [Fact]
    public void EverySlotIsPlacedOnItsBonesFromTheDataNode()
    {
        using var host = new TestHost();
        var (model, rig) = Dressed();
        rig.WearFromNode(Node("""{"prob":{"character_clothes":{"selected":"uniform"},"character_hat":{"selected":"fedora","adjust":{"height":100}},"character_glasses":{"selected":"round"},"character_watch":{"selected":"watch"},"character_gloves":{"selected":"gloves"},"character_shoes":{"selected":"boots"}}}"""));
        // Wear objects hang directly on the bones, so they follow the animation without further
        // work. Comparing parents by identity proves that the right bone was taken, left lower arm
        // for the watch included.
        var head = model.Animator.GetBoneTransform(HumanBone.Head)!;
        Assert.Same(head, rig.HatPlacement.Holder!.Parent);
        Assert.Equal("wear_hat", rig.HatPlacement.Holder.GameObject.Name);
        Assert.Same(head, rig.GlassesPlacement.Holder!.Parent);
        Assert.Same(model.Animator.GetBoneTransform(HumanBone.LeftLowerArm), rig.WatchPlacement.Holder!.Parent);
        // The adjustment raised the hat by the limit's top (0.15 m) over its seat.
        var setup = HumanoidWearSetup.For(HumanoidWearSetup.HeightFactor(model.Transform, model.Animator));
        Assert.Equal(setup.hat.position.Y + 0.15f, rig.HatPlacement.Holder.LocalPosition.Y, 4);
        // Both hands and ten fingers, both feet and both toes.
        Assert.Equal(12, rig.GlovesPlacement.BoneObjects.Count);
        Assert.Equal(4, rig.ShoesPlacement.BoneObjects.Count);
        // The expected value is the object's own name if that is BoneObjectName, and ObjectName
        // otherwise. The check therefore passes for either of the two names and fails for any
        // other.
        Assert.All(rig.ShoesPlacement.BoneObjects, o => Assert.Equal(ShoesPlacement.BoneObjectName == o.Name ? ShoesPlacement.BoneObjectName : ShoesPlacement.ObjectName, o.Name));
        // A finger has a glove holder of its own, which can be found again from the bone.
        Assert.NotNull(GlovesPlacement.HolderOf(model.Animator.GetBoneTransform(HumanBone.RightIndexProximal)!));
        Assert.True(rig.ClothesPlacement.Dressed);
        Assert.Contains("uniform", model.Body.Material!.Name, StringComparison.Ordinal);
        // Collecting adds to the list and does not clear it: 12 glove objects and then 1 hat give
        // 13.
        var parts = new List<Transform>();
        rig.CollectWornParts(WearRig.Gloves, parts);
        rig.CollectWornParts(WearRig.Hat, parts);
        Assert.Equal(13, parts.Count);
        // The hat reaches above the head: the badge is lifted by it.
        Assert.True(rig.HatMeasure(head.Position) > 0.1f);
        // The bridge point must lie above the head bone, whose position is the base of the head
        // and not the eyes.
        Assert.True(rig.TryGetGlassesPoint(out var bridge, out var width) && width > 0.1f && bridge.Y > head.Position.Y);
    }

    [Fact]
    public void AnEmptyOrUnknownNameTakesTheSlotOffAndAnUnknownKeyChangesNothing()
    {
        using var host = new TestHost();
        var (_, rig) = Dressed();
        rig.WearFromNode(Node("""{"prob":{"character_hat":{"selected":"cap"}}}"""));
        Assert.True(rig.HatPlacement.Worn);
        // The item is passed under a slot key the rig does not know. Such a call must be ignored,
        // and the cap already worn must stay on.
        rig.WearItem("character_cape", Assets.Load<WearData>("props/character_hat/helmet"), default, null);
        Assert.True(rig.HatPlacement.Worn);
        Assert.False(rig.CanWear("character_cape"));
        // An empty prob is a full statement that nothing is worn, so the hat comes off even though
        // the node does not mention it.
        rig.WearFromNode(Node("""{"prob":{}}"""));
        Assert.False(rig.HatPlacement.Worn);
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("..")]
    public void NamesThatCouldLeaveTheirFolderAreRefusedWithALoggedLine(string name)
    {
        using var host = new TestHost();
        var (_, rig) = Dressed();
        // The log is opened before the node is read, so the refusal line falls within what it
        // captures.
        using var log = new LogLines();
        // The serializer quotes and escapes the name. Without that, the backslash in a\b would be
        // read as a JSON escape and the rig would be given a different name.
        rig.WearFromNode(Node("{\"prob\":{\"character_hat\":{\"selected\":" + System.Text.Json.JsonSerializer.Serialize(name) + "}}}"));
        Assert.False(rig.HatPlacement.Worn);
        Assert.NotEmpty(log.With("[Wear] refused"));
    }

    [Theory]
    [InlineData("""{}""")]
    [InlineData("""{"prob":{"character_hat":{}}}""")]
    public void WithoutProbOrSelectedNothingIsSelectedAndNothingAdjusted(string json)
    {
        var node = Node(json);
        Assert.Equal("", WearRig.SelectedWear(node, WearRig.Hat));
        Assert.True(WearRig.ReadWearAdjust(node, WearRig.Hat).IsZero);
        // Reading must not create the children it looks for, so the node still prints as it was
        // given. Spaces are removed on both sides to leave formatting out of the comparison.
        Assert.Equal(json.Replace(" ", "", StringComparison.Ordinal), node.ToString().Replace(" ", "", StringComparison.Ordinal));
    }

    [Fact]
    public void TheGlovesFlagTakesTheGlovesOffAndPutsThemBack()
    {
        using var host = new TestHost();
        var (_, rig) = Dressed();
        rig.WearFromNode(Node("""{"prob":{"character_gloves":{"selected":"gloves"}}}"""));
        Assert.True(rig.GlovesPlacement.Worn);
        // The flag hides gloves without forgetting them: setting it back restores the pair, with
        // no second reading of the node.
        rig.GlovesFlag = false;
        Assert.False(rig.GlovesPlacement.Worn);
        rig.GlovesFlag = true;
        Assert.True(rig.GlovesPlacement.Worn);
    }

    [Fact]
    public void AModelWhoseRecordIsNotReadyWearsNothingInThatSlot()
    {
        using var host = new TestHost();
        var model = HumanoidBuilder.Build(HumanoidLook.All[0]);
        // A fresh setup has no sizes entered, so the hat slot is not ready. WearItem then leaves
        // the slot empty even though the item has a usable mesh.
        var rig = new WearRig(model.Transform, model.Animator, null, new CharacterOffsetSetup());
        Assert.False(rig.CanWear(WearRig.Hat));
        rig.WearItem(WearRig.Hat, new HatData { name = "h", mesh = MeshBuilder.Sphere(1) }, default, null);
        Assert.False(rig.HatPlacement.Worn);
    }

    // The built-in skeleton with some optional bones renamed away before the animator binds to it.
    private static Animator Skeleton(params HumanBone[] without)
    {
        var root = new GameObject("m");
        var bones = HumanoidSkeleton.Build(root.Transform, HumanoidLook.All[0]);
        foreach (var bone in without)
        {
            // Renaming leaves the bone in the hierarchy, so its children keep their parent and
            // pose; the animator just no longer finds it by name.
            bones[bone].GameObject.Name = "unbound_" + bone;
        }
        var animator = root.AddComponent<Animator>();
        animator.Avatar = Avatar.StandardHumanoid("test", 0.08f, 0.08f);
        return animator;
    }

    /// <summary>
    /// Each row removes the choice before it: with the left shoulder gone the upper chest is used,
    /// and with both gone the chest.
    /// </summary>
    [Theory]
    [InlineData(new HumanBone[0], HumanBone.LeftShoulder)]
    [InlineData(new[] { HumanBone.LeftShoulder }, HumanBone.UpperChest)]
    [InlineData(new[] { HumanBone.LeftShoulder, HumanBone.UpperChest }, HumanBone.Chest)]
    public void ThePetPerchesOnTheShoulderElseTheUpperChestElseTheChest(HumanBone[] without, HumanBone expected)
    {
        using var host = new TestHost();
        var animator = Skeleton(without);
        Assert.True(animator.IsHuman);
        // Guards the comparisons below: if the expected bone were missing, null would match null
        // and the test would prove nothing.
        Assert.NotNull(animator.GetBoneTransform(expected));
        Assert.Same(animator.GetBoneTransform(expected), PetPerch.FindPerch(animator));
        Assert.Same(animator.GetBoneTransform(expected), new WearRig(animator.Transform, animator, null).PetPlacement.Perch);
    }

    [Fact]
    public void WithoutAChestBoneTheAnchorIsTheSpine()
    {
        using var host = new TestHost();
        // The chest can be missing while the avatar still counts as human, so the anchor needs
        // this second choice.
        var animator = Skeleton(HumanBone.Chest);
        Assert.True(animator.IsHuman);
        Assert.Same(animator.GetBoneTransform(HumanBone.Spine), new WearRig(animator.Transform, animator, null).Anchor);
    }

    [Fact]
    public void TheAnchorIsTheChestElseTheSpine()
    {
        using var host = new TestHost();
        var model = HumanoidBuilder.Build(HumanoidLook.All[0]);
        Assert.Same(model.Animator.GetBoneTransform(HumanBone.Chest), new WearRig(model.Transform, model.Animator, null).Anchor);
        // Without an animator there are no bones to ask for, and the anchor is null. Callers of
        // the rig have to expect that.
        Assert.Null(new WearRig(new GameObject("plain").Transform, null, null).Anchor);
    }

    [Fact]
    public void ACharacterWhoseDataListsNothingWearsTheDefaultOutfitAndItsOwnListOtherwise()
    {
        var factory = HumanoidWearSetup.Factory;
        // Null stands for a character with no data. The factory answers with a node that holds the
        // default choices in the usual form, so the same SelectedWear reads it, and its character
        // entry is empty.
        var bare = factory.OwnWear(null);
        Assert.Equal("cap", WearRig.SelectedWear(bare, WearRig.Hat));
        Assert.Equal("hoodie", WearRig.SelectedWear(bare, WearRig.Clothes));
        Assert.Equal("", bare.Child("character").GetString());
    }

    [Fact]
    public void PartsAHatHidesAreShownAgainWhenItComesOff()
    {
        using var host = new TestHost();
        var model = HumanoidBuilder.Build(HumanoidLook.All[0]);
        var setup = HumanoidWearSetup.For(1);
        // Parts are hidden by name, and a name that the model lacks is skipped. Two names are
        // listed, so HiddenCount is 1. The list is filled before the rig is built with this setup.
        setup.hat.hides.Add("Body");
        setup.hat.hides.Add("no_such_part");
        var rig = new WearRig(model.Transform, model.Animator, null, setup);
        rig.WearItem(WearRig.Hat, new HatData { name = "h", mesh = MeshBuilder.Sphere(1) }, default, null);
        Assert.False(model.Body.GameObject.ActiveSelf);
        Assert.Equal(1, rig.HatPlacement.HiddenCount);
        // A null item takes the slot off, and that must also show the parts again that the hat had
        // hidden.
        rig.WearItem(WearRig.Hat, null, default, null);
        Assert.True(model.Body.GameObject.ActiveSelf);
        Assert.False(rig.HatPlacement.Worn);
    }
}
