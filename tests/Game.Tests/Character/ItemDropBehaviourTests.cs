/*
 * Checks the module that lets a character drop an item from its hand. The owner starts a drop with
 * StartDrop, which queues one network message, while a copy starts the same drop from the received
 * event. Stepping the world then releases the item into a flight and later empties the hand. The
 * launch arc and the display of a collected unit are tested separately.
 */
using System.Numerics;
using Game.Character;
using Game.Character.Modules;
using Game.Core.Shared;
using Game.Data;
using Game.Places.Drops;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Character;

public sealed class ItemDropBehaviourTests
{
    private static ItemDropBehaviour Module(RootCharacter person) => (ItemDropBehaviour)person.Modules[ItemDropBehaviour.Index];

    /// <summary>
    /// The time windows are what matter: no flight after 0.15 s, a flight by 0.3 s, and an empty
    /// hand by 0.5 s.
    /// </summary>
    [Fact]
    public void TheOwnersDropIsToldToTheOthersAndLeavesTheHandInItsWindow()
    {
        using var kit = new CharacterKit();
        var apple = new ResourceData_v2 { name = "apple" };
        var person = kit.Person();
        kit.Test.Step(0.02);
        var drop = Module(person);
        var before = CharacterKit.Queued();
        Assert.True(drop.StartDrop(apple));
        Assert.Equal(before + 1, CharacterKit.Queued());
        Assert.Same(apple, drop.Dropping);
        kit.Test.Step(0.15);
        Assert.Null(drop.LastFlight);
        kit.Test.Step(0.15);
        Assert.NotNull(drop.LastFlight);
        Assert.Same(apple, drop.LastFlight!.Resource);
        kit.Test.Step(0.2);
        Assert.Null(drop.Dropping);
    }

    [Fact]
    public void ACopyFliesTheSameDropFromTheEventAndAnUnknownResourceFliesNothing()
    {
        using var kit = new CharacterKit();
        var apple = new ResourceData_v2 { name = "apple" };
        // The event carries a hash of the resource's name, so a copy can resolve it only if the
        // resource is in the shared list beforehand.
        ShareResource.Instance.AllResources.Add(apple);
        var copy = kit.Person(CharacterKit.Other);
        kit.Test.Step(0.02);
        var drop = Module(copy);
        var point = copy.Transform.Position + new Vector3(0, 0.6f, 1.2f);
        drop.OnBehaviourVector(CharacterKit.Other, ItemDropBehaviour.DropEvent, NetworkObject.GetNameHash("apple"), point);
        kit.Test.Step(0.3);
        Assert.NotNull(drop.LastFlight);
        Assert.Same(apple, drop.LastFlight!.Resource);
        var flight = drop.LastFlight;

        // The log is captured from here on, so the single line expected can come only from the
        // unknown name. The previous flight must stay the last one.
        using var log = new LogLines();
        drop.OnBehaviourVector(CharacterKit.Other, ItemDropBehaviour.DropEvent, NetworkObject.GetNameHash("moon rock"), point);
        kit.Test.Step(0.3);
        Assert.Same(flight, drop.LastFlight);
        Assert.Single(log.With("no known resource"));
    }

    [Fact]
    public void TheLaunchReachesTheAimedPointInItsFlightTime()
    {
        var from = new Vector3(0, 1.1f, 0);
        var to = new Vector3(0, 0.6f, 1.2f);
        var p = from;
        var v = ItemDropBehaviour.Launch(from, to);
        var steps = (int)MathF.Round(ItemDropBehaviour.FlightToPoint / DropFlight.StepSeconds);
        for (var i = 0; i < steps; i++)
        {
            // This is the exact step for constant gravity, p += v·dt − ½·g·dt², and it needs the
            // velocity from the start of the step. Lowering v first would add g·dt² of fall per
            // step and miss the point.
            p += (v * DropFlight.StepSeconds) - (Vector3.UnitY * (0.5f * DropFlight.Gravity * DropFlight.StepSeconds * DropFlight.StepSeconds));
            v -= Vector3.UnitY * (DropFlight.Gravity * DropFlight.StepSeconds);
        }

        // The 5 cm tolerance takes in the part of a step lost when the flight time is rounded to
        // whole steps.
        Assert.True(Vector3.Distance(p, to) < 0.05f, $"reached {p}");
    }

    [Fact]
    public void ACollectedUnitStaysInTheHandForThreeSeconds()
    {
        using var kit = new CharacterKit();
        var person = kit.Person();
        kit.Test.Step(0.02);
        var drop = Module(person);
        var apple = new ResourceData_v2 { name = "apple" };
        drop.ShowCollected(apple);
        // Eleven steps end before the three seconds are over and two more pass them, after which
        // the module also switches itself off.
        kit.Test.Steps(11);
        Assert.Same(apple, drop.Shown);
        kit.Test.Steps(2);
        Assert.Null(drop.Shown);
        Assert.False(drop.Enabled);
    }
}
