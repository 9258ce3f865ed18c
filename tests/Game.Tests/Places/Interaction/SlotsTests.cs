/*
 * Exercises the vehicle slot, the drop slot, the auto-hide timer they inherit, and the tap and
 * walk rules shared between slots. The nested Kit adds both slots to a PlaceKit and makes cars and
 * drops around a local character who stands at the origin. Vehicle slots are shown and hidden by
 * direct calls, while drops are found by distance when a frame is stepped. Network effects are
 * checked from two sides: outgoing messages by comparing the queue length before and after,
 * incoming ones by delivering a call straight to the drop.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Character;
using Game.Core;
using Game.Core.Shared;
using Game.Data;
using Game.Places.Drops;
using Game.Places.Slots;
using Game.Tests.Character;
using Game.Vehicles;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Places.Interaction;

/// <summary>The vehicle slot (fare badge, access, a vehicle that goes), the drop slot, the slot base's timer and the shared tap step.</summary>
public sealed class SlotsTests
{
    /// <summary>A vehicle body with seats and nothing to drive.</summary>
    private sealed class StillBody : VehicleBase
    {
        protected override void Simulate(in DriveInput step, float dt)
        {
        }

        protected override float ComputeRevs(in DriveInput step) => 0f;
    }

    private sealed class Kit : IDisposable
    {
        /// <summary>
        /// Shared by cars and networked drops so their network ids never collide within a kit. A
        /// drop without an owner does not use one up.
        /// </summary>
        private uint nextId = 900;

        public Kit()
        {
            Places = new PlaceKit();
            var vehicleSlot = new GameObject("Vehicle slot");
            var badge = new GameObject("Badge");
            // The fare text sits under the badge, so switching the badge off hides the text along
            // with it.
            badge.Transform.SetParent(vehicleSlot.Transform, false);
            var fare = new GameObject("Fare");
            fare.Transform.SetParent(badge.Transform, false);
            VehicleSlot = vehicleSlot.AddComponent<UIEnterVehicleSlot>();
            VehicleSlot.fareBadge = badge;
            VehicleSlot.fareText = fare.AddComponent<Game.Core.Localization.LUIText>();
            // Both slots start hidden, after their parts are wired, so an active slot in a test
            // was shown by the handler.
            vehicleSlot.SetActive(false);
            Places.Handler.uIRideVehicleSlot = VehicleSlot;

            var dropSlot = new GameObject("Drop slot");
            DropSlot = dropSlot.AddComponent<UIDropResourceSlot>();
            dropSlot.SetActive(false);
            Places.Handler.uIDropResourceSlot = DropSlot;
            (Me, _) = Places.Person(local: true);
            // Lets the slots and the local character start before the test adds anything.
            Step();
        }

        public PlaceKit Places { get; }

        public UIEnterVehicleSlot VehicleSlot { get; }

        public UIDropResourceSlot DropSlot { get; }

        public RootCharacter Me { get; }

        public VehicleRoot Vehicle(NetPlayer? owner, int fare, int seats = 2, Vector3 at = default)
        {
            var go = new GameObject("Car " + nextId);
            go.Transform.Position = at;
            var net = go.AddComponent<NetworkObject>();
            net.NetworkId = nextId++;
            net.Owner = owner;
            // Registered by hand, since no server spawns the car; the id and owner are set first.
            GameNetworkHandler.Instance.Register(net);
            go.AddComponent<StillBody>();
            // Seat ids start at 1 while the Seats list starts at 0, so with one seat, Seats[0] is
            // seat 1.
            for (byte i = 1; i <= seats; i++)
            {
                var seat = new GameObject("Seat " + i);
                seat.Transform.SetParent(go.Transform, false);
                seat.AddComponent<CharacterSeat>().seatId = i;
            }

            // Added last, when the network object, the body and the seats are in place for it to
            // find.
            var root = go.AddComponent<VehicleRoot>();
            root.VehicleData = new VehicleData { name = "car" };
            root.fare = fare;
            root.enterReach = -1f; // never in reach by itself: the tests show and hide the slot
            return root;
        }

        /// <summary>
        /// Without an owner the drop gets no network object and is picked up locally; with one,
        /// picking it goes through calls between the owner and the asker.
        /// </summary>
        public DropResource Drop(ResourceData_v2 kind, Vector3 at, NetPlayer? owner = null)
        {
            var go = new GameObject("Drop " + nextId);
            go.Transform.Position = at;
            if (owner is not null)
            {
                var net = go.AddComponent<NetworkObject>();
                net.NetworkId = nextId++;
                net.Owner = owner;
                GameNetworkHandler.Instance.Register(net);
            }

            var drop = go.AddComponent<DropResource>();
            drop.Resource = kind;
            return drop;
        }

        /// <summary>
        /// Also replaces the main backpack, so calling it a second time would discard what was
        /// held. A cap of 0 means no limit.
        /// </summary>
        public static ResourceData_v2 Wood(int cap = 0, int held = 0)
        {
            var wood = new ResourceData_v2 { name = "wood", title = "wood_title", maxCap = cap };
            ShareResource.Instance.AllResources.Add(wood);
            ShareResource.Instance.mainBackpack = new BackpackData { name = "main" };
            // Writes the count straight into the backpack's data, past any cap check, so a test
            // can start with a full stack.
            ShareResource.Instance.mainBackpack.EntryFor(wood).Node.Child("count").SetInt(held);
            return wood;
        }

        /// <summary>
        /// Needs Wood to have run first, because that is what creates the backpack.
        /// </summary>
        public static int Held(ResourceData_v2 kind) => ShareResource.Instance.mainBackpack!.CountOf(kind);

        public void Step(double seconds = 0.25) => Places.Step(seconds);

        /// <summary>Frames of a quarter second until <paramref name="seconds"/> have passed.</summary>
        public void StepFor(double seconds)
        {
            // The small tolerance keeps a rounding error from adding a frame. A time that is not a
            // multiple of 0.25 is rounded up: 2.5 gives 10 frames, 0.3 gives 2.
            for (var t = 0.0; t < seconds - 1e-6; t += 0.25)
            {
                Places.Step(0.25);
            }
        }

        public void Dispose() => Places.Dispose();
    }

    /// <summary>
    /// Attribute arguments have to be constants, so the rows name the owner here and the test turns
    /// the name into a player, or null for Nobody.
    /// </summary>
    public enum FareOwner
    {
        Me,
        Other,
        Nobody,
    }

    /// <summary>
    /// A fare of -1 means that none applies, as on one's own or an ownerless car even when 25 is
    /// set. Someone else's free car reports 0, and the badge stays off there too.
    /// </summary>
    [Theory]
    [InlineData(FareOwner.Me, 25, -1, false)]
    [InlineData(FareOwner.Other, 25, 25, true)]
    [InlineData(FareOwner.Other, 0, 0, false)]
    [InlineData(FareOwner.Nobody, 25, -1, false)]
    public void TheFareBadgeShowsOnlyAFareOnSomeoneElsesVehicle(FareOwner owner, int fare, int shown, bool badge)
    {
        using var kit = new Kit();
        var car = kit.Vehicle(owner switch { FareOwner.Me => CharacterKit.Me, FareOwner.Other => CharacterKit.Other, _ => null }, fare);
        kit.Places.Handler.ShowVehicleSlot(car);
        Assert.True(kit.VehicleSlot.GameObject.ActiveSelf);
        Assert.Equal(shown, kit.VehicleSlot.Fare);
        Assert.Equal(badge, kit.VehicleSlot.fareBadge!.ActiveSelf);
        if (badge)
        {
            // The literal suits the one row with a badge, whose fare is 25; another such row would
            // need its own text.
            Assert.Equal("25", kit.VehicleSlot.fareText!.Text);
        }
    }

    [Fact]
    public void AFullVehicleFadesTheSlotOutAndAFreedSeatBringsItBackWithinAQuarterSecond()
    {
        using var kit = new Kit();
        // With one seat, a single occupant is enough to make the car full.
        var car = kit.Vehicle(CharacterKit.Other, 0, seats: 1);
        kit.Places.Handler.ShowVehicleSlot(car);
        var group = kit.VehicleSlot.GetComponent<CanvasGroup>()!;
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.Interactable && group.BlocksRaycasts);

        var stranger = kit.Places.Characters.Person(CharacterKit.Other);
        car.Seats[0].Occupant = stranger;
        // Longer than the quarter second in which the slot must notice a change, so one step is
        // enough here and again after the seat is freed.
        kit.Step(0.3);
        Assert.Equal(0f, group.Alpha);
        // An invisible slot must also stop taking taps and let them through to what lies behind
        // it, so both flags have to be off.
        Assert.False(group.Interactable || group.BlocksRaycasts);

        car.Seats[0].Occupant = null;
        kit.Step(0.3);
        Assert.Equal(1f, group.Alpha);
        Assert.True(kit.VehicleSlot.Admits);
    }

    [Fact]
    public void AVehicleThatGoesHidesItsSlotOnTheNextFrameAndTheSlotOffersNothing()
    {
        using var kit = new Kit();
        var car = kit.Vehicle(CharacterKit.Other, 0);
        kit.Places.Handler.ShowVehicleSlot(car);
        Assert.Same(car, kit.Places.Handler.Offered);
        // Nobody tells the slot that the car is gone; it has to find out by itself during the next
        // frame.
        car.GameObject.SetActive(false);
        kit.Step();
        Assert.False(kit.VehicleSlot.GameObject.ActiveSelf);
        Assert.Null(kit.Places.Handler.Offered);
    }

    [Fact]
    public void HidingForAnotherVehicleKeepsTheSlotAndHidingForTheBodyAlwaysHides()
    {
        using var kit = new Kit();
        var car = kit.Vehicle(CharacterKit.Other, 0);
        var other = kit.Vehicle(CharacterKit.Other, 0);
        kit.Places.Handler.ShowVehicleSlot(car);
        // A late hide from a car the player has left must not take away the offer of the car now
        // shown, so this call compares vehicles.
        kit.Places.Handler.HideVehicleSlot(other);
        Assert.True(kit.VehicleSlot.GameObject.ActiveSelf);
        // The body belongs to the car that is not shown, and the slot still goes: this way of
        // hiding does not compare.
        kit.Places.Handler.HideVehicleSlotFor(other.Body!);
        Assert.False(kit.VehicleSlot.GameObject.ActiveSelf);
        // Vehicles reach the slot through this static reference, which has to point at the handler
        // of the current scene.
        Assert.Same(kit.Places.Handler, VehicleRoot.Slot);
    }

    [Fact]
    public void TappingTheVehicleSlotAsksTheOwnerForASeatAndHidesTheSlot()
    {
        using var kit = new Kit();
        var car = kit.Vehicle(CharacterKit.Other, 0);
        kit.Places.Handler.ShowVehicleSlot(car);
        // The queue may already hold messages from setting up, so the test compares lengths
        // instead of expecting a fixed number.
        var queued = CharacterKit.Queued();
        kit.VehicleSlot.Click();
        Assert.False(kit.VehicleSlot.GameObject.ActiveSelf);
        Assert.True(CharacterKit.Queued() > queued, "the seat request goes to the owner");
    }

    [Fact]
    public void TappingTheSlotOfAVehicleThatWentAsksNothing()
    {
        using var kit = new Kit();
        var car = kit.Vehicle(CharacterKit.Other, 0);
        kit.Places.Handler.ShowVehicleSlot(car);
        car.GameObject.SetActive(false);
        var queued = CharacterKit.Queued();
        // Clicked without a step in between, so the slot is still showing and the tap itself must
        // notice that the car is gone: it hides the slot and sends nothing.
        kit.VehicleSlot.Click();
        Assert.False(kit.VehicleSlot.GameObject.ActiveSelf);
        Assert.Equal(queued, CharacterKit.Queued());
    }

    [Fact]
    public void ASlotWithAThreeSecondTimerHidesItselfUnlessTappedFirst()
    {
        using var kit = new Kit();
        var hides = 0;
        // Counts hide events, not just the final state, because a second hide of a hidden slot
        // would leave no visible trace.
        EventManager.Instance.Subscribe(e => hides += e.Name == UIInteractionSlotBase.HideEvent ? 1 : 0);
        // Set before the slot is shown, since showing it is what starts the timer.
        kit.VehicleSlot.autoHideTimer = 3f;
        kit.Places.Handler.ShowVehicleSlot(kit.Vehicle(CharacterKit.Other, 0));
        Assert.True(kit.VehicleSlot.IsInvoking(nameof(UIInteractionSlotBase.AutoClose)), "the timer runs");
        kit.StepFor(2.5);
        Assert.True(kit.VehicleSlot.GameObject.ActiveSelf);
        // 2.5 and 0.75 seconds make 3.25, just past the timer's 3.
        kit.StepFor(0.75);
        Assert.False(kit.VehicleSlot.GameObject.ActiveSelf);
        Assert.Equal(1, hides);

        // Shown again and tapped before its time: the timer does not hide it a second time.
        kit.Places.Handler.ShowVehicleSlot(kit.Vehicle(CharacterKit.Other, 0));
        kit.Step();
        kit.VehicleSlot.Click();
        Assert.Equal(2, hides);
        // Four seconds outlast the 3-second timer, so a timer left running after the tap would
        // have raised the count to 3.
        kit.StepFor(4);
        Assert.Equal(2, hides);
    }

    [Fact]
    public void TwoDropsInReachShowOneAndPickingItShowsTheOther()
    {
        using var kit = new Kit();
        var wood = Kit.Wood();
        var far = kit.Drop(wood, new Vector3(1.5f, 0, 0));
        // Created second but nearer, at 0.5 against 1.5, so the slot's choice cannot come from the
        // order in which the drops were made.
        var near = kit.Drop(wood, new Vector3(0.5f, 0, 0));
        kit.Step();
        Assert.Equal(2, kit.Places.Handler.dropResources.Count);
        Assert.Same(near, kit.DropSlot.Resource);
        Assert.True(kit.DropSlot.GameObject.ActiveSelf);

        kit.DropSlot.Click();
        // After the pick, a frame lets the handler move the offer on to the drop that is left.
        kit.Step();
        Assert.Equal(1, Kit.Held(wood));
        Assert.Same(far, Assert.Single(kit.Places.Handler.dropResources));
        Assert.Same(far, kit.DropSlot.Resource);
        Assert.True(kit.DropSlot.GameObject.ActiveSelf);

        kit.Step();
        kit.DropSlot.Click();
        kit.Step();
        Assert.Equal(2, Kit.Held(wood));
        Assert.Empty(kit.Places.Handler.dropResources);
        Assert.False(kit.DropSlot.GameObject.ActiveSelf);
    }

    [Fact]
    public void WalkingAwayFromADropTakesItOffTheList()
    {
        using var kit = new Kit();
        kit.Drop(Kit.Wood(), new Vector3(1f, 0, 0));
        kit.Step();
        Assert.True(kit.DropSlot.GameObject.ActiveSelf);
        // From 1 unit away to 9; the drop itself does not move, so the list has to follow the
        // character.
        kit.Me.Transform.Position = new Vector3(10f, 0, 0);
        kit.Step();
        Assert.Empty(kit.Places.Handler.dropResources);
        Assert.False(kit.DropSlot.GameObject.ActiveSelf);
    }

    /// <summary>
    /// With a cap of 5, holding 4 leaves room for one more and ends at 5; holding 5 leaves the
    /// count and the slot as they were.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(5, 4, true)]
    [InlineData(5, 5, false)]
    public void ADropIsPickedOnlyWithRoomInTheBackpack(int cap, int held, bool picked)
    {
        using var kit = new Kit();
        var wood = Kit.Wood(cap, held);
        kit.Drop(wood, new Vector3(0.5f, 0, 0));
        kit.Step();
        kit.DropSlot.Click();
        Assert.Equal(held + (picked ? 1 : 0), Kit.Held(wood));
        Assert.Equal(!picked, kit.DropSlot.GameObject.ActiveSelf);
    }

    [Fact]
    public void AnotherGamesDropIsAskedOfItsOwnerAndOnlyTheFirstAskerGetsIt()
    {
        using var kit = new Kit();
        var wood = Kit.Wood();
        var theirs = kit.Drop(wood, new Vector3(0.5f, 0, 0), CharacterKit.Other);
        kit.Step();
        var queued = CharacterKit.Queued();
        kit.DropSlot.Click();
        Assert.True(CharacterKit.Queued() > queued, "the pick is asked of the owner");
        Assert.Equal(0, Kit.Held(wood));
        // Marked as taken while the owner's answer is still open, though nothing is in the
        // backpack yet.
        Assert.True(theirs.Taken);

        // A pick answer from someone other than the owner is dropped.
        Deliver(theirs, DropResource.PickedCall, CharacterKit.Me, (int)CharacterKit.Me.PlayerId);
        Assert.Equal(0, Kit.Held(wood));

        Deliver(theirs, DropResource.PickedCall, CharacterKit.Other, (int)CharacterKit.Me.PlayerId);
        Assert.Equal(1, Kit.Held(wood));
    }

    [Fact]
    public void TheOwnerHandsItsDropToTheFirstAskerOnly()
    {
        using var kit = new Kit();
        var wood = Kit.Wood();
        // Thirty units away, out of the local character's reach, so the drop is not offered here
        // and the requests alone act on it.
        var mine = kit.Drop(wood, new Vector3(30f, 0, 0), CharacterKit.Me);
        var third = new NetPlayer { PlayerId = 3, AccountId = "third" };
        var queued = CharacterKit.Queued();
        Deliver(mine, DropResource.PickRequestCall, CharacterKit.Other);
        var afterFirst = CharacterKit.Queued();
        Deliver(mine, DropResource.PickRequestCall, third);
        Assert.True(afterFirst > queued, "the first asker is answered");
        // The second asker gets no answer at all: the queue stays as long as it was after the
        // first.
        Assert.Equal(afterFirst, CharacterKit.Queued());
        Assert.True(mine.Taken);
        // Giving the drop to someone else must not add it to the owner's own backpack.
        Assert.Equal(0, Kit.Held(wood));
    }

    [Fact]
    public void TheSharedTapStepLetsOneSlotThroughPerFrameAndNoneWhileTapsAreBlocked()
    {
        using var kit = new Kit();
        // The count is static and carries over from other tests, so the test looks at the
        // difference.
        var before = SlotTap.Count;
        Assert.True(SlotTap.Admit(kit.VehicleSlot));
        // The slot that got through first may pass again in the same frame; another slot has to
        // wait for the next one.
        Assert.True(SlotTap.Admit(kit.VehicleSlot));
        Assert.False(SlotTap.Admit(kit.DropSlot));
        kit.Step();
        Assert.True(SlotTap.Admit(kit.DropSlot));
        // Two admissions of the vehicle slot and one of the drop slot; the refused tap is not
        // counted.
        Assert.Equal(before + 3, SlotTap.Count);

        // A new frame clears the earlier admission, so the refusal below can come from nothing but
        // the block.
        kit.Step();
        kit.Places.Handler.tapsBlocked = true;
        Assert.False(SlotTap.Admit(kit.VehicleSlot));
        Assert.Equal(before + 3, SlotTap.Count);
    }

    [Fact]
    public void TwoHoldsOnTheWalkEachLetGoForThemselves()
    {
        using var kit = new Kit();
        object ride = new(), scene = new();
        kit.Me.HoldMoveInput(ride);
        kit.Me.HoldMoveInput(scene);
        // Holding twice with the same key counts once, so the single release below ends the ride's
        // hold and the scene's hold alone keeps the walk stopped.
        kit.Me.HoldMoveInput(ride);
        kit.Me.ReleaseMoveInput(ride);
        Assert.True(kit.Me.MoveInputHeld);
        kit.Me.ReleaseMoveInput(scene);
        Assert.False(kit.Me.MoveInputHeld);
    }

    /// <summary>
    /// Hands a call to the drop as if it had arrived from the given sender, with the name hashed
    /// and the arguments converted as the network object expects. The drop must have been made with
    /// an owner, or it has no network object.
    /// </summary>
    private static void Deliver(DropResource drop, string call, NetPlayer sender, params object[] args) =>
        drop.NetworkObject!.DeliverRpc(NetworkObject.GetNameHash(call), sender, args.Select(NetValues.FromObject).ToArray());
}
