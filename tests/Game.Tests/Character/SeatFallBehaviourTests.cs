/*
 * Tests the character module that handles both sitting in a vehicle and falling flat, which share
 * one state value: free, entering, seated or flat fall. Some tests drive whole frames through the
 * kit, so that the root, body and physics take part; others call the module's Step with chosen
 * seconds to hit exact moments. Person gives a ready character, while Rider builds one with a
 * rigid body so that the kinematic switch can be seen. The kit must exist before either is made,
 * since they rely on its player and network handler.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Character;
using Game.Character.Modules;
using Xunit;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Character;

public sealed class SeatFallBehaviourTests
{
    /// <summary>
    /// The cast relies on the module sitting in the root's list at its own fixed Index.
    /// </summary>
    private static SeatFallBehaviour Module(RootCharacter root) => (SeatFallBehaviour)root.Modules[SeatFallBehaviour.Index];

    /// <summary>An owned person whose rigid body the physics moves, standing at <paramref name="at"/>.</summary>
    private static RootCharacter Rider(CharacterKit kit, Vector3 at)
    {
        var go = new GameObject("Rider");
        go.Transform.Position = at;
        var net = go.AddComponent<NetworkObject>();
        net.NetworkId = 610;
        net.Owner = CharacterKit.Me;
        // The id and owner are filled in before the object is registered, and the rigid body is
        // added before the root, so both are in place when the root is created.
        GameNetworkHandler.Instance.Register(net);
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.IsKinematic = false;
        var root = go.AddComponent<RootCharacter>();
        root.CharacterData = kit.Record;
        return root;
    }

    /// <summary>
    /// Playing the flat fall: the owner's state machine takes its flat fall, the module falls, and the body lies
    /// tipped in the middle of it and stands again after it; a copy, which has no state machine, shows it too.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PlayingTheFlatFallTipsTheBodyWhileTheStateMachineIsInItAndStandsItUpAfter(bool owner)
    {
        using var kit = new CharacterKit();
        // The clip is put in the shared resource before the person is made, because the owner's
        // state machine is expected to run it. The copy gets no director, which the check below
        // confirms.
        Game.Core.Shared.ShareResource.Instance.characterStateMachineClip = Game.Content.Humanoid.CharacterBehaviourClip.Build();
        var root = kit.Person(owner ? CharacterKit.Me : CharacterKit.Other);
        kit.Test.Step(0.05);
        kit.Test.Step(0.05);
        var body = root.Body!;
        var director = body.GetComponent<Morik.StateMachine.StateMachineDirector>();
        Assert.Equal(owner, director is not null);
        var module = Module(root);

        root.PlayFlatFall();
        // About 1.2 seconds puts the check inside the fall, where its progress is past the halfway
        // mark reached at 1.17.
        for (var t = 0f; t < 1.2f; t += 0.05f)
        {
            kit.Test.Step(0.05);
        }

        Assert.Equal(SeatFallState.FlatFall, module.State);
        Assert.True(root.IsAnyModuleInControl());
        if (owner)
        {
            Assert.Equal(Game.Content.Humanoid.CharacterBehaviourClip.FlatFall, director!.CurrentState);
        }

        var up = Vector3.Transform(Vector3.UnitY, body.Transform.Rotation);
        // An up vector with Y below 0.5 means the body leans more than 60 degrees.
        Assert.True(up.Y < 0.5f, $"lying: the body's up is {up}");
        // Another second brings the total to about 2.2, well past the end of the fall, which comes
        // shortly after 1.8 seconds.
        for (var t = 0f; t < 1f; t += 0.05f)
        {
            kit.Test.Step(0.05);
        }

        Assert.Equal(SeatFallState.Free, module.State);
        Assert.True(Vector3.Transform(Vector3.UnitY, body.Transform.Rotation).Y > 0.99f, "standing again");
    }

    /// <summary>
    /// Progress stays at 0 until 0.72 seconds, then rises to 1 at 1.62, a window of 0.9 seconds.
    /// Its middle is 0.72 + 0.45 = 1.17, giving 0.5, and later times hold at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.72f, 0f)]
    [InlineData(1.17f, 0.5f)]
    [InlineData(1.62f, 1f)]
    [InlineData(1.75f, 1f)]
    public void TheFallsProgressRunsOverTheMiddleOfItsTime(float seconds, float progress)
    {
        using var kit = new CharacterKit();
        var root = kit.Person();
        var module = Module(root);
        // Minus one stands for no fall at all, which keeps it apart from the 0 of a fall that has
        // just begun.
        Assert.Equal(-1f, module.FallProgress());
        module.FlatFall();
        module.Step(root, seconds);
        Assert.Equal(progress, module.FallProgress(), 3);
    }

    [Fact]
    public void TheFallEndsFreeAfterItsDuration()
    {
        using var kit = new CharacterKit();
        var root = kit.Person();
        var module = Module(root);
        module.FlatFall();
        module.Step(root, 1.79f);
        module.Step(root, 0.02f);
        // The total is now 1.81 seconds and the module still reports the fall; the next step, at
        // 1.83, finds it over. Code that waits for the end should watch the state, not count the
        // seconds.
        Assert.Equal(SeatFallState.FlatFall, module.State);
        module.Step(root, 0.02f);
        Assert.Equal(SeatFallState.Free, module.State);
        Assert.Equal(-1f, module.FallProgress());
        Assert.False(root.IsAnyModuleInControl());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AVehicleDestroyedUnderASeatedCharacterFreesItOnTheNextFrameWithPhysicsOn(bool vehicleTellsOfIt)
    {
        using var kit = new CharacterKit();
        var root = Rider(kit, new Vector3(5, 0, 0));
        var vehicle = FakeVehicle.Make(611, CharacterKit.Me, 1);
        root.EnterVehicle(vehicle, vehicle.SeatList[0]);
        var module = Module(root);
        Assert.Equal(SeatFallState.Entering, module.State);
        kit.Test.Step();
        var rb = root.GetComponent<Rigidbody>()!;
        // Sitting makes the rigid body kinematic, so the last check of this test proves a real
        // change back and not just the starting value.
        Assert.True(rb.IsKinematic);

        // Two ways out are covered: the vehicle announces its removal before it is destroyed, or
        // it vanishes silently and the root is asked to exit a seat that no longer exists.
        if (vehicleTellsOfIt)
        {
            vehicle.RaiseRemoved();
        }

        GameObject.DestroyImmediate(vehicle.GameObject);
        if (!vehicleTellsOfIt)
        {
            // Nobody told the root: the seat that has gone lets the character go all the same.
            root.ExitVehicle();
        }

        // The release is checked after one more frame, so callers should not expect the character
        // to be free within the same frame.
        kit.Test.Step();
        Assert.Equal(SeatFallState.Free, module.State);
        Assert.Null(root.Seat);
        Assert.False(rb.IsKinematic);
    }

    [Theory]
    [InlineData(0.1f, SeatFallState.Entering)]
    [InlineData(0.35f, SeatFallState.Seated)]
    public void TheBodyBlendsOntoTheSeatOverThreeTenthsOfASecond(float seconds, SeatFallState after)
    {
        using var kit = new CharacterKit();
        var root = Rider(kit, Vector3.Zero);
        var vehicle = FakeVehicle.Make(612, CharacterKit.Me, 1);
        vehicle.Transform.Position = new Vector3(2, 0, 0);
        root.EnterVehicle(vehicle, vehicle.SeatList[0]);
        var module = Module(root);
        module.Step(root, seconds);
        // A step of zero seconds gives the module another pass without adding time, so the state
        // is read at exactly the chosen moment.
        module.Step(root, 0f);
        Assert.Equal(after, module.State);
        Assert.True(module.Weights[0] > 0f);
        // Ramp takes the elapsed share of the entry, not seconds. At 0.1 seconds the share is 0.1
        // / 0.3 = 0.33, already past the window's end at 0.3, so the first weight is full while
        // the state is still Entering.
        Assert.Equal(after == SeatFallState.Seated ? 1f : SeatFallBehaviour.Ramp(seconds / 0.3f, 0f, 0.3f), module.Weights[0], 3);
    }

    /// <summary>
    /// The ramp is clamped at both ends: 0.1 lies before a window starting at 0.15 and gives 0,
    /// 0.96 lies after one ending at 0.95 and gives 1, and the midpoint 0.15 of 0 to 0.3 gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.3f, 0f)]
    [InlineData(0.15f, 0f, 0.3f, 0.5f)]
    [InlineData(0.3f, 0f, 0.3f, 1f)]
    [InlineData(0.1f, 0.15f, 0.6f, 0f)]
    [InlineData(0.96f, 0.6f, 0.95f, 1f)]
    public void EachWeightRampsOverItsWindow(float t, float from, float to, float weight) =>
        Assert.Equal(weight, SeatFallBehaviour.Ramp(t, from, to), 3);
}
