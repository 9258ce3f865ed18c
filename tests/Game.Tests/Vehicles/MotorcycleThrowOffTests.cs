/*
 * Checks when a motorcycle throws its rider and what the network call for it does. The first test
 * hands hit velocities to the rule with the surface normal along Z: 6 and -9 throw, while 5.9, a
 * sideways 14 and a NaN do not. The second seats a rider, delivers the throw-off call from the
 * owner or from another player, and compares the rider, the bike and the log afterwards.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Game.Character;
using Game.Character.Modules;
using Game.Content.City;
using Game.Data;
using Game.Tests.Character;
using Game.Vehicles;
using Xunit;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Vehicles;

/// <summary>A hard hit throws a motorcycle's rider off: which hits do, and the owner's call that every client acts on.</summary>
public sealed class MotorcycleThrowOffTests
{
    private static VehicleData Bike() => new() { name = "Motorcycle", speed = 140, acceleration = 7, mass = 180, breakPower = 900, steering = 38, gearCount = 5, carDriveType = 1, riderLeanMax = 25 };

    /// <summary>Speed into the surface along its normal decides; a fast scrape along a wall does not throw.</summary>
    [Theory]
    [InlineData(0f, 0f, 5.9f, false)]
    [InlineData(0f, 0f, 6f, true)]
    [InlineData(0f, 0f, -9f, true)]
    [InlineData(14f, 0f, 1f, false)]
    [InlineData(0f, -7f, 0f, false)]
    [InlineData(float.NaN, 0f, 0f, false)]
    public void OnlyAHitHardEnoughIntoWhatItMeetsThrowsTheRider(float x, float y, float z, bool throws) =>
        Assert.Equal(throws, Motorcycle.ThrowsRider(new Vector3(x, y, z), Vector3.UnitZ));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheOwnersThrowOffPutsTheRiderOffFallingFlatWithPhysicsOnAndAnotherPlayersIsDropped(bool fromOwner)
    {
        using var kit = new CharacterKit();
        using var lines = new LogLines();
        var bike = GameObject.Instantiate(CityVehiclesTemplates.Motorcycle(Bike(), null).GameObject, new Vector3(0f, 0.65f, 0f), Quaternion.Identity)
            .GetComponent<VehicleRoot>()!;
        var net = bike.NetworkObject!;
        // The bike is 700 and the rider 701; the call below names the rider by that id, so both
        // must keep their numbers.
        net.NetworkId = 700;
        net.Owner = CharacterKit.Me;
        GameNetworkHandler.Instance.Register(net);
        var rider = CharacterKit.BodiedPerson(CharacterKit.Me, 701, new Vector3(2f, 0f, 0f));
        kit.Test.Steps(2);
        rider.EnterVehicle(bike, bike.Seats[0]);
        kit.Test.Steps(4);
        var module = (SeatFallBehaviour)rider.Modules[SeatFallBehaviour.Index];
        Assert.Same(bike, rider.Vehicle);
        // A seated rider is kinematic, so finding the body not kinematic later proves that the
        // throw changed it.
        Assert.True(rider.RigidBody!.IsKinematic);

        // Delivered straight to the network object as if it had arrived from the sender, which is
        // all that differs between the two cases.
        net.DeliverRpc(NetworkObject.GetNameHash(VehicleRoot.ThrowOffCall), fromOwner ? CharacterKit.Me : CharacterKit.Other, [NetValues.FromObject(701)]);
        kit.Test.Step(0.05);

        if (fromOwner)
        {
            Assert.Null(rider.Vehicle);
            Assert.Null(bike.Driver);
            Assert.Equal(SeatFallState.FlatFall, module.State);
            Assert.False(module.PhysicsSwitchedOff);
            Assert.False(rider.RigidBody.IsKinematic);
            Assert.Empty(lines.With("[Vehicle]"));
        }
        else
        {
            Assert.Same(bike, rider.Vehicle);
            Assert.NotEqual(SeatFallState.FlatFall, module.State);
            // The refusal must leave one log line, besides leaving the rider seated.
            Assert.Single(lines.With("dropped a throw-off not sent by the vehicle's owner"));
        }
    }
}
