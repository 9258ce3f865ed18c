/*
 * Checks how a character binds to things around it: held items, vehicle seats, teleports, dropped
 * resources, motions and the level table. Apart from the two static checks of exit pitch and name
 * length, a test opens a CharacterKit and takes a character from Person, which belongs to the
 * local player unless CharacterKit.Other is passed. Replicated values for a copy come in through
 * Receive and remote calls through Call, while Test.Step advances the world. Asset templates,
 * ShareResource.Instance and the catalog are shared outside the character, so a test fills them
 * before the action that reads them.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Character;
using Protocol.World;

namespace Game.Tests.Character;

/// <summary>Seats, teleports and held items of a character.</summary>
public sealed class RootCharacterBindingTests
{
    /// <summary>
    /// Puts a template with a CharacterEquippableItem under EquippableItemFolder plus the name.
    /// Tests that expect an item to appear must call this before equipping.
    /// </summary>
    private static void HeldItemTemplate(string name)
    {
        var template = GameObject.NewTemplate(name + " template");
        template.AddComponent<CharacterEquippableItem>();
        Assets.RegisterTemplate(RootCharacter.EquippableItemFolder + name, template);
    }

    /// <summary>
    /// Angles past 180 lose a full turn before the clamp: 350 becomes -10 and stays, while 290
    /// becomes -70 and is held at -50. Without the wrap, 350 would be clamped to 80. The edge value
    /// 180 is not turned negative, so it ends at 80.
    /// </summary>
    [Theory]
    [InlineData(350f, -10f)]
    [InlineData(100f, 80f)]
    [InlineData(290f, -50f)]
    [InlineData(30f, 30f)]
    [InlineData(180f, 80f)]
    public void TheExitPitchIsWrappedAndHeldToMinusFiftyToEighty(float camera, float pitch) =>
        Assert.Equal(pitch, RootCharacter.ExitPitch(camera), 3);

    [Fact]
    public void EquippingTwiceLeavesOneItemWithItsNameHashAndHolder()
    {
        using var kit = new CharacterKit();
        HeldItemTemplate("Guitar");
        var me = kit.Person();
        me.EquipItem("Guitar");
        me.EquipItem("Guitar");
        kit.Test.Step();
        var item = Assert.Single(me.InitEquippableItems);
        // The template is called "Guitar template", so this holds only if the equipped instance is
        // given the bare item name.
        Assert.Equal("Guitar", item.GameObject.Name);
        Assert.Equal(Zyvel.GameNetwork.General.NetworkObject.GetNameHash("Guitar"), item.itemId);
        Assert.Same(me, item.rootCharacter);
        Assert.Same(item, me.FindItem("Guitar"));
    }

    /// <summary>
    /// No template is registered for these names. The expected end state is the same for a name
    /// without content and for one with path characters: an empty list and a null lookup.
    /// </summary>
    [Theory]
    [InlineData("Gone")]
    [InlineData("../Mobile")]
    [InlineData("a/b")]
    [InlineData("/etc/passwd")]
    [InlineData("C:\\x")]
    public void AnItemWithoutContentOrWithAnUnsafeNameRemovesTheOldOneAndAddsNone(string name)
    {
        using var kit = new CharacterKit();
        var me = kit.Person();
        me.EquipItem(name);
        Assert.Empty(me.InitEquippableItems);
        Assert.Null(me.FindItem(name));
    }

    /// <summary>
    /// The limit is inclusive: 64 characters pass and 65 do not.
    /// </summary>
    [Fact]
    public void ANameOverSixtyFourCharactersIsRefused()
    {
        Assert.True(RootCharacter.IsSafeItemName(new string('a', 64)));
        Assert.False(RootCharacter.IsSafeItemName(new string('a', 65)));
    }

    [Fact]
    public void ACopyTakesOutThePhoneWhenTheOwnerSaysSoAndPutsItAwayAgain()
    {
        using var kit = new CharacterKit();
        HeldItemTemplate(RootCharacter.MobileItem);
        var copy = kit.Person(CharacterKit.Other);
        // The copy makes no request itself; the replicated bool alone attaches the item, before
        // any step runs.
        CharacterKit.Receive(copy.NetworkObject!, RootCharacter.MobileParam, WorldValue.FromBool(true));
        Assert.NotNull(copy.FindItem(RootCharacter.MobileItem));
        CharacterKit.Receive(copy.NetworkObject!, RootCharacter.MobileParam, WorldValue.FromBool(false));
        kit.Test.Step();
        Assert.Null(copy.FindItem(RootCharacter.MobileItem));
    }

    /// <summary>
    /// The request writes MobileParam on the owner's own object, and the item is there straight
    /// after, with no Receive and no step. The unequip is checked equally directly, so both changes
    /// must take effect inside the request.
    /// </summary>
    [Fact]
    public void TheOwnersPhoneRequestAttachesItThroughItsOwnChange()
    {
        using var kit = new CharacterKit();
        HeldItemTemplate(RootCharacter.MobileItem);
        var me = kit.Person();
        me.RequestEquip(RootCharacter.MobileItem);
        Assert.True(me.NetworkObject!.GetBool(RootCharacter.MobileParam, false));
        Assert.NotNull(me.FindItem(RootCharacter.MobileItem));
        me.RequestUnequip(RootCharacter.MobileItem);
        Assert.Null(me.FindItem(RootCharacter.MobileItem));
    }

    [Fact]
    public void HeldItemEventsReachEveryItemOfTheirIdAndNoOther()
    {
        using var kit = new CharacterKit();
        var copy = kit.Person(CharacterKit.Other);
        var heard = new List<string>();
        var a = new GameObject("a").AddComponent<EchoItem>();
        var b = new GameObject("b").AddComponent<EchoItem>();
        var c = new GameObject("c").AddComponent<EchoItem>();
        // Two items share id 7 so that the event has to reach both; id 8 is the one that must stay
        // silent.
        a.itemId = b.itemId = 7;
        c.itemId = 8;
        foreach (var item in new[] { a, b, c })
        {
            item.Heard = heard;
            copy.InitEquippableItems.Add(item);
        }

        // The first call matches a and b, and the second uses id 9, which no item has. The third
        // has a matching id but names the local player as sender, and nothing from it may show in
        // the list.
        CharacterKit.Call(copy, RootCharacter.ItemEmitIntCall, CharacterKit.Other, 7, 3);
        CharacterKit.Call(copy, RootCharacter.ItemEmitIntCall, CharacterKit.Other, 9, 3);
        CharacterKit.Call(copy, RootCharacter.ItemEmitStringCall, CharacterKit.Me, 7, "echo");
        Assert.Equal(["a 3", "b 3"], heard);
    }

    /// <summary>
    /// The only vehicle is 500, with seat ids 0 and 1. So -1 and 501 find no vehicle, 500 with seat
    /// 9 finds the vehicle but no seat, and just 500 with seat 1 binds. A half match leaves both
    /// Seat and Vehicle null.
    /// </summary>
    [Theory]
    [InlineData(-1, 1, false)]
    [InlineData(500, 9, false)]
    [InlineData(500, 1, true)]
    [InlineData(501, 1, false)]
    public void ACopyBindsOnlyToAKnownVehicleAndSeat(int vehicleId, int seatId, bool binds)
    {
        using var kit = new CharacterKit();
        var van = FakeVehicle.Make(500, CharacterKit.Other, 0, 1);
        var copy = kit.Person(CharacterKit.Other);
        // The seat id is delivered first, so it is already in place when the vehicle id arrives.
        CharacterKit.Receive(copy.NetworkObject!, RootCharacter.SeatIdParam, WorldValue.FromInt(seatId));
        CharacterKit.Receive(copy.NetworkObject!, RootCharacter.VehicleIdParam, WorldValue.FromInt(vehicleId));
        Assert.Equal(binds, copy.Seat is not null);
        Assert.Equal(binds ? van : null, copy.Vehicle);
        // Binding works in both directions: the seat must also name the copy as its occupant, and
        // must not do so when binding failed.
        Assert.Equal(binds, ReferenceEquals(van.SeatList[1].Occupant, copy));
    }

    [Fact]
    public void TheOwnerSeatsPublishesFollowsTheSeatAndLeaves()
    {
        using var kit = new CharacterKit();
        var van = FakeVehicle.Make(600, CharacterKit.Me, 0, 3);
        van.Transform.Position = new Vector3(10, 0, 5);
        var me = kit.Person();
        // SeatList is indexed by position, but the published value is the seat's id: position 1
        // here holds seat id 3.
        me.EnterVehicle(van, van.SeatList[1]);
        Assert.Equal(600, me.NetworkObject!.GetInt(RootCharacter.VehicleIdParam, 0));
        Assert.Equal(3, me.NetworkObject.GetInt(RootCharacter.SeatIdParam, 0));
        // A seated character holds one handler on the vehicle's removal. The count must be back at
        // 0 after leaving, or the vehicle would keep calling a character that no longer rides it.
        Assert.Equal(1, van.RemovedHandlers);
        // Following happens during the step, which is why the position is compared after it.
        kit.Test.Step();
        Assert.Equal(new Vector3(10, 0, 5), me.Transform.Position);

        me.ExitVehicle();
        // Leaving publishes -1 for both values, the same id that a copy treats as no vehicle.
        Assert.Equal(-1, me.NetworkObject.GetInt(RootCharacter.VehicleIdParam, 0));
        Assert.Equal(-1, me.NetworkObject.GetInt(RootCharacter.SeatIdParam, 0));
        Assert.Null(me.Seat);
        Assert.Null(van.SeatList[1].Occupant);
        Assert.Equal(0, van.RemovedHandlers);
    }

    [Fact]
    public void AVehicleLeavingTheWorldUnseatsItsRider()
    {
        using var kit = new CharacterKit();
        var van = FakeVehicle.Make(700, CharacterKit.Me, 0);
        var me = kit.Person();
        me.EnterVehicle(van, van.SeatList[0]);
        // No ExitVehicle call is made; the removal event alone clears the seat and the vehicle.
        // The handler count of 0 shows that the character also unsubscribes while it handles that
        // event.
        van.RaiseRemoved();
        Assert.Null(me.Seat);
        Assert.Null(me.Vehicle);
        Assert.Equal(0, van.RemovedHandlers);
    }

    [Fact]
    public void ATeleportMovesTheCharacterAndItsBody()
    {
        using var kit = new CharacterKit();
        var me = kit.Person();
        // The body is read below, so a step runs first, as in the other tests that use Body.
        kit.Test.Step();
        me.TeleportTo(new Vector3(4, 1, 2), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f));
        // No step follows the teleport, so the root's position and the body's rotation must both
        // be set within the call.
        Assert.Equal(new Vector3(4, 1, 2), me.Transform.Position);
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f), me.Body!.Transform.Rotation);
    }

    /// <summary>
    /// A miss gives back the origin unchanged, not the far end of the cast, so a caller can't tell
    /// a miss from the returned point being the origin.
    /// </summary>
    [Fact]
    public void ADropPointCastThatHitsNothingWithinTenMetresIsItsOrigin()
    {
        using var kit = new CharacterKit();
        var me = kit.Person();
        var origin = new Vector3(0, 50, 0);
        Assert.Equal(origin, me.CastDropPoint(origin, -Vector3.UnitY, 0.2f));
    }

    [Fact]
    public void ADropPointCastStopsAtTheGroundShortOfItByTheClearanceAndSkipsTriggers()
    {
        using var kit = new CharacterKit();
        var ground = new GameObject("ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var trigger = new GameObject("trigger");
        trigger.Transform.Position = new Vector3(0, 3, 0);
        var t = trigger.AddComponent<BoxCollider>();
        t.Size = new Vector3(20, 1, 20);
        t.IsTrigger = true;
        // Both boxes reach 10 units from the centre in x and z, so a character at x 30 stands
        // clear of the cast.
        var me = kit.Person(at: new Vector3(30, 0, 0));
        kit.Test.Step();
        var point = me.CastDropPoint(new Vector3(0, 6, 0), -Vector3.UnitY, 0.2f);
        // The ground box is 1 high and centred at 0, so its top is at 0.5, and the clearance of
        // 0.2 gives 0.7. The trigger's top is at 3.5, so counting it would give 3.7.
        Assert.Equal(0.7f, point.Y, 3);
    }

    /// <summary>A resource kind that records what a drop hands it.</summary>
    private sealed class RecordingResource : Game.Data.ResourceData_v2
    {
        /// <summary>
        /// Drop and Place are recorded in separate lists because one successful drop calls both,
        /// and the tests check their arguments apart.
        /// </summary>
        public List<(Vector3 Point, float Height)> Drops { get; } = new();

        public List<Vector3> Placed { get; } = new();

        public override void Drop(Vector3 point, float bodyHeight) => Drops.Add((point, bodyHeight));

        /// <summary>
        /// Reports success so that the drop runs to its end; the base method is not called.
        /// </summary>
        public override bool Place(Vector3 point)
        {
            Placed.Add(point);
            return true;
        }
    }

    /// <summary>
    /// The owner with 2 or 1 units loses one. The owner with none gets false and nothing is placed.
    /// A copy gets false too, and the 2 units stay in the backpack.
    /// </summary>
    [Theory]
    [InlineData(true, 2, true, 1)]
    [InlineData(true, 1, true, 0)]
    [InlineData(true, 0, false, 0)]
    [InlineData(false, 2, false, 2)]
    public void DroppingTakesOneUnitFromTheMainBackpackAndPlacesItOnlyForTheOwnerAndOnlyWhenOneIsHeld(bool owner, int held, bool dropped, int left)
    {
        using var kit = new CharacterKit();
        var backpack = new Game.Data.BackpackData { name = "main" };
        Game.Core.Shared.ShareResource.Instance.mainBackpack = backpack;
        var apple = new RecordingResource { name = "apple" };
        // The held count is written straight into the entry's node, and CountOf reads it back: the
        // copy's row sets 2 and expects 2.
        backpack.EntryFor(apple).Node.Child("count").SetInt(held);
        var character = kit.Person(owner ? CharacterKit.Me : CharacterKit.Other, at: new Vector3(0, 2, 0));
        kit.Test.Step();
        // Creating the character and stepping may already have queued messages, so just the
        // difference from here is compared.
        var before = CharacterKit.Queued();
        var stamp = default(Game.Character.Contracts.InteractionStamp);
        var point = new Vector3(1, 0.2f, 3);

        Assert.Equal(dropped, character.DropResource(apple, ref stamp, point));
        Assert.Equal(left, backpack.CountOf(apple));
        Assert.Equal(dropped ? [(point, 2f)] : [], apple.Drops);
        Assert.Equal(dropped ? [point] : [], apple.Placed);
        // The drop clip goes out through the replicated animation call.
        Assert.Equal(dropped ? 1 : 0, CharacterKit.Queued() - before);
        // The stamp started as default, so another value proves the call wrote it. It is written
        // for the owner even in the row where nothing is held and the drop fails.
        Assert.Equal(owner, stamp.WallClock != default);
    }

    [Fact]
    public void ADropWithoutAPointLandsOnTheGroundAheadAndAPointThatIsNotFiniteIsNotTaken()
    {
        using var kit = new CharacterKit();
        var ground = new GameObject("ground");
        // Half the box height below zero puts the ground's top at y 0, so a landing point with
        // clearance has y 0.2.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var backpack = new Game.Data.BackpackData { name = "main" };
        Game.Core.Shared.ShareResource.Instance.mainBackpack = backpack;
        var apple = new RecordingResource { name = "apple" };
        backpack.EntryFor(apple).Node.Child("count").SetInt(2);
        var me = kit.Person();
        kit.Test.Step();
        var stamp = Game.Character.Contracts.InteractionStamp.Now();
        Assert.True(me.DropResource(apple, ref stamp));
        // A point with NaN is treated like a missing one: the drop still succeeds and lands on the
        // ground ahead. Both units are used up by the two calls.
        Assert.True(me.DropResource(apple, ref stamp, new Vector3(float.NaN, 0, 0)));
        Assert.Equal(2, apple.Placed.Count);
        foreach (var p in apple.Placed)
        {
            Assert.Equal(0.2f, p.Y, 3);
            // This is the horizontal distance from the world origin; the range leaves room for the
            // drop distance to vary.
            Assert.InRange(new Vector2(p.X, p.Z).Length(), 0.8f, 2.3f);
        }
    }

    [Fact]
    public void AMotionClipReachesTheBodyWithItsLength()
    {
        using var kit = new CharacterKit();
        var me = kit.Person();
        kit.Test.Step();
        var wave = new Game.Data.MotionData { name = "wave", animationName = "Wave", duration = 2.5f };
        me.StartMotion(wave);
        Assert.Same(wave, me.Body!.Motion);
        // No step runs after StartMotion, so the timer is still 0, and the length is the motion's
        // own duration of 2.5.
        Assert.Equal((0f, 2.5f), (me.Body.MotionTimer, me.Body.MotionLength));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnlyTheOwnersBodyIsGivenTheSharedBehaviourStateMachine(bool owner)
    {
        using var kit = new CharacterKit();
        var clip = new Morik.StateMachine.Core.Data.StateMachineClip { name = "character" };
        // Set before the character exists, so the clip is there when its body is built.
        Game.Core.Shared.ShareResource.Instance.characterStateMachineClip = clip;
        var character = kit.Person(owner ? CharacterKit.Me : CharacterKit.Other);
        kit.Test.Step();
        // The null-conditional access lets the copy's row pass when its body has no director at
        // all.
        Assert.Equal(owner ? clip : null, character.Body!.GetComponent<Morik.StateMachine.StateMachineDirector>()?.clip);
    }

    /// <summary>
    /// The ten rows hold 0 to 900 in steps of 100, and the level is used directly as the index:
    /// level 3 reads 300. Level 12 is held to the last row, 900, and -4 to the first, 0.
    /// </summary>
    [Theory]
    [InlineData(3, 300)]
    [InlineData(12, 900)]
    [InlineData(-4, 0)]
    public void TheLevelValueIsTheLevelTablesExperienceOfTheLevelClampedToTheTable(int level, int value)
    {
        using var kit = new CharacterKit();
        var rows = Enumerable.Range(0, 10).Select(i => new Game.Data.Catalog.MainLevelupEntry { xp = i * 100 }).ToList();
        Game.Data.Catalog.CatalogStore.Catalog = new Game.Data.Catalog.ServerCatalog { economy = new Game.Data.Catalog.EconomyCatalogNode { mainLevelupData = rows } };
        try
        {
            var me = kit.Person();
            me.Level = level;
            Assert.Equal(value, me.LevelValue);
        }
        finally
        {
            // The catalog is static, so it is cleared even when the assertion fails; otherwise
            // later tests would read these rows.
            Game.Data.Catalog.CatalogStore.Catalog = null;
        }
    }
}
