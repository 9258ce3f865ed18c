/*
 * Drives the prize wheel page and the bus ride by hand, so no test waits for real time. The wheel
 * tests build their scene with Wheel, then invoke the callbacks held in the server's PendingView
 * and PendingSpin, which lets a test choose what happens before an answer arrives. The bus tests
 * build theirs with Ride and push its states on with Step. Both helpers return the kit along with
 * the objects, and the calling test disposes it.
 */
using System.Numerics;
using Engine.Core;
using Game.Core;
using Game.Data;
using Game.Data.Records;
using Game.Places.Bus;
using Game.Places.Wheel;

namespace Game.Tests.Places.Interaction;

/// <summary>The prize wheel's sectors, its spin and single payout, and the bus ride's timing and single end.</summary>
public sealed class WheelAndBusTests
{
    /// <summary>
    /// The number of slots fixes the sector angle: 8 slots give 360 / 8 = 45 degrees, and 0 slots
    /// give 0 instead of a division by zero.
    /// </summary>
    private static (PlaceKit Kit, WheelOfFortuneInteractive Place, UIWheelOfFortuneInteractive Page) Wheel(int sectors)
    {
        var kit = new PlaceKit();
        var place = kit.Place<WheelOfFortuneInteractive>("Wheel", Vector3.Zero);
        place.data = new WheelOfFortuneData { name = "dailyFree", title = "wheel_title" };
        place.Server = kit.Server;
        var go = new GameObject("Wheel page");
        var page = go.AddComponent<UIWheelOfFortuneInteractive>();
        page.itemsContainer = new GameObject("Items").Transform;
        for (var i = 0; i < sectors; i++)
        {
            page.slots.Add(new GameObject("Sector " + i).AddComponent<SpinItemViewer>());
        }

        page.OpenPage(place);
        return (kit, place, page);
    }

    /// <summary>
    /// Indexes follow the order of the amounts, so View(true, 10, 20) puts 20 in sector 1.
    /// </summary>
    private static WheelViewData View(bool canSpin, params int[] amounts) => new()
    {
        wheel = "dailyFree", canSpin = canSpin, remainSeconds = canSpin ? 0 : 30,
        slots = amounts.Select((a, i) => new WheelSlotViewData { index = i, amount = a }).ToList(),
    };

    [Fact]
    public void EightSectorsStopAtMinus135DegreesForIndexThreeAndPayOnce()
    {
        var (kit, _, page) = Wheel(8);
        // The tuple is not disposable itself, so the kit needs its own using local to be cleaned
        // up when an assertion throws.
        using var _kit = kit;
        Assert.Equal(45f, page.SectorAngle);
        kit.Server.PendingView!(View(true, 10, 20, 30, 40, 50, 60, 70, 80));
        Assert.True(page.SpinAllowed);

        page.Spin();
        // The first request is still unanswered here, so the second Spin must not reach the
        // server.
        page.Spin();
        Assert.Single(kit.Server.Calls, c => c.StartsWith("wheelSpin", StringComparison.Ordinal));
        kit.Server.PendingSpin!(new SpinResultData { slotIndex = 3, remainSeconds = 60 });
        // Twenty steps of 0.25 allow 5 seconds; a wheel that never settles then fails the next
        // assertion instead of looping forever.
        for (var i = 0; i < 20 && page.Animating; i++)
        {
            kit.Step(0.25);
        }

        Assert.False(page.Animating);
        // Index 3 times 45 degrees is 135, and the wheel turns in the negative direction.
        Assert.Equal(-135f, page.WheelAngle, 2);
        page.Collect();
        // The spin result carries only an index; the 40 comes from the fourth amount of the view.
        Assert.Equal(40, page.CoinsCollected);
        Assert.False(page.SpinAllowed);
    }

    [Fact]
    public void AViewDuringASpinIsIgnoredAndAShorterViewFillsOnlyTheFirstSectors()
    {
        var (kit, _, page) = Wheel(8);
        using var _kit = kit;
        kit.Server.PendingView!(View(true, 5, 6, 7));
        // Three amounts for eight sectors: the fourth sector stays at 0.
        Assert.Equal([5, 6, 7, 0], page.slots.Take(4).Select(s => s.Amount));

        page.Spin();
        // The spin is still open, so replacing the view now could change the prize under a result
        // already requested.
        page.OnView(View(true, 99, 99, 99, 99, 99, 99, 99, 99));
        Assert.Equal(5, page.slots[0].Amount);
        Assert.Equal(3, page.View!.slots.Count);
    }

    /// <summary>
    /// An error text is shown as it stands; without one, a negative index means there is no prize
    /// and gives its own toast. Both must clear Spinning.
    /// </summary>
    [Theory]
    [InlineData("wheel_wait", 2, "wheel_wait")]
    [InlineData("", -1, "empty_wheel")]
    public void ARefusedOrEmptySpinUnlocksThePageWithItsToast(string error, int index, string toast)
    {
        var (kit, _, page) = Wheel(8);
        using var _kit = kit;
        kit.Server.PendingView!(View(true, 1, 2, 3, 4, 5, 6, 7, 8));
        page.Spin();
        kit.Server.PendingSpin!(new SpinResultData { error = error, slotIndex = index });
        Assert.False(page.Spinning);
        Assert.Equal(toast, Assert.Single(kit.Toasts));
        Assert.Equal(0, page.CoinsCollected);
    }

    /// <summary>
    /// Index 0 is out of range when there are no sectors, so the result must be survived without a
    /// payout.
    /// </summary>
    [Fact]
    public void AWheelWithoutSectorsHasNoAngleAndPaysNothing()
    {
        var (kit, _, page) = Wheel(0);
        using var _kit = kit;
        Assert.Equal(0f, page.SectorAngle);
        kit.Server.PendingView!(View(true));
        page.Spin();
        kit.Server.PendingSpin!(new SpinResultData { slotIndex = 0 });
        page.Collect();
        Assert.Equal(0, page.CoinsCollected);
    }

    private static (PlaceKit Kit, BusStop From, BusStop To, BusStopTeleport Ride) Ride(float apart)
    {
        var kit = new PlaceKit();
        var from = kit.Place<BusStop>("Stop A", Vector3.Zero);
        var to = kit.Place<BusStop>("Stop B", new Vector3(apart, 0, 0));
        var ride = new GameObject("Ride").AddComponent<BusStopTeleport>();
        ride.ride = new GameObject("Bus");
        ride.ride.Transform.SetParent(ride.Transform, false);
        return (kit, from, to, ride);
    }

    /// <summary>
    /// The default speed works out at 50 units a second: 500 / 50 = 10. A distance of 0.5 is raised
    /// to 1, giving 1 / 50 = 0.02.
    /// </summary>
    [Theory]
    [InlineData(500f, 10f)]
    [InlineData(0.5f, 0.02f)]
    public void TheFlightTakesTheDistanceOverTheSpeedAtLeastOneUnit(float apart, float seconds)
    {
        var (kit, from, to, ride) = Ride(apart);
        using var _kit = kit;
        Assert.Equal(seconds, BusStopTeleport.FlightSecondsFor(from, to, ride.moveSpeed), 4);
    }

    [Fact]
    public void ARideCarriesThePlayerToTheOtherStopAndEndsOnceOnly()
    {
        var (kit, from, to, ride) = Ride(100f);
        using var _kit = kit;
        var (me, _) = kit.Person(local: true);
        var ends = 0;
        EventManager.Instance.Subscribe(e => ends += e.Name == BusStopTeleport.EndEvent ? 1 : 0);
        // Both messages are announced before the ride starts, because the ride is expected to log
        // them as errors along the way.
        kit.Characters.Test.Errors.Expect("Waiting to seen player.");
        kit.Characters.Test.Errors.Expect("Shown player .");

        ride.StartRide(from, to);
        Assert.True(me.MoveInputHeld, "the passenger does not walk off during the ride");
        Assert.Equal(BusStopTeleport.FlyState, ride.State);
        Assert.True(ride.ride!.ActiveSelf);
        // The player is already at the destination when the fly state ends, before the bus has
        // made its way there.
        ride.Step(ride.flySeconds);
        Assert.Equal(BusStopTeleport.MoveState, ride.State);
        Assert.Equal(to.Transform.Position, me.Transform.Position);
        // A distance of 100 takes 2 seconds at the default speed; these steps add up to 2.51,
        // enough to reach the land state.
        ride.Step(1f);
        ride.Step(1.5f);
        ride.Step(0.01f);
        Assert.Equal(BusStopTeleport.LandState, ride.State);
        ride.Step(ride.landSeconds);

        Assert.False(ride.Active);
        // The ride has already ended by itself, so this extra call must not raise the end event
        // again.
        ride.End();
        Assert.Equal(1, ends);
        Assert.False(ride.ride.ActiveSelf);
        Assert.False(me.MoveInputHeld, "landed, the player walks again");
    }
}
