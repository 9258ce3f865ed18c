/*
 * Checks the two fixtures that switch between two states, NetLight and NetSimpleTransition, first
 * by themselves on a bare TestHost and then on network objects in a WorldKit. The local tests set
 * a state, step the host through frames of 0.05 seconds and look at the target object's pose or
 * activity. The network tests deliver calls by the hash of their name and check that the owner's
 * are carried out and those of others refused, and that a fixture can be bound to an object it is
 * not part of.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Game.Tests.Core;
using Game.Tests.Net.World;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Net.Smoothing;

/// <summary>The two-state fixtures: a light and a key-framed transition, and their owner-checked remote switches.</summary>
public sealed class FixtureTests
{
    /// <summary>
    /// The transition sits on the frame and moves its child, so the key positions are compared with
    /// the door's local pose.
    /// </summary>
    private static (GameObject Door, NetSimpleTransition Transition) Door(KeyPos[] keys)
    {
        var frame = new GameObject("door frame");
        var door = new GameObject("door");
        door.Transform.SetParent(frame.Transform);
        var t = frame.AddComponent<NetSimpleTransition>();
        t.targetTransform = door.Transform;
        t.keyPositions = keys;
        return (door, t);
    }

    private static KeyPos[] TwoSeconds() =>
    [
        new KeyPos { position = Vector3.Zero, rotation = Vector3.Zero, time = 0 },
        new KeyPos { position = new Vector3(2, 0, 0), rotation = new Vector3(0, 90, 0), time = 2 },
    ];

    private static void Run(TestHost host, double seconds)
    {
        // The small margin keeps the rounding error of repeatedly adding 0.05 from causing an
        // extra frame: 1.0 second is meant to be 20 frames.
        for (var t = 0.0; t < seconds - 1e-9; t += 0.05)
        {
            host.Step(0.05);
        }
    }

    [Fact]
    public void ALightSwitchesItsObjectAndWithoutOneDoesNothing()
    {
        using var host = new TestHost();
        var light = new GameObject("lamp").AddComponent<NetLight>();
        // No target is set yet, so this call passes simply by not throwing.
        light.SetState(false);
        var bulb = new GameObject("bulb");
        light.targetLight = bulb;
        light.SetState(false);
        Assert.False(bulb.ActiveSelf);
        light.SetStateForce(true);
        Assert.True(bulb.ActiveSelf);
    }

    [Fact]
    public void ATransitionReachesTheEndAfterItsDurationPassingHalfWayAtTheMiddle()
    {
        using var host = new TestHost();
        var (door, t) = Door(TwoSeconds());
        t.SetState(true);
        Run(host, 1.0);
        // One of two seconds has passed, so the pose should be near X = 1 and 45 degrees. The
        // ranges leave room for a frame or two either way.
        Assert.InRange(door.Transform.LocalPosition.X, 0.9f, 1.1f);
        Assert.InRange(door.Transform.LocalEulerAngles.Y, 40f, 50f);
        Assert.True(t.isRunning);
        // This brings the total to 2.2 seconds, past the end, after which the position must equal
        // the last key exactly.
        Run(host, 1.2);
        Assert.False(t.isRunning);
        Assert.Equal(new Vector3(2, 0, 0), door.Transform.LocalPosition);
    }

    [Fact]
    public void ATransitionReversedHalfWayReturnsInTheTimeItCovered()
    {
        using var host = new TestHost();
        var (door, t) = Door(TwoSeconds());
        t.SetState(true);
        Run(host, 1.0);
        // The way back starts from the pose reached, not from the far end. After 0.8 of the one
        // second covered, about 0.2 remains, so X is near 0.2. Another 0.35 seconds takes it past
        // the start.
        t.SetState(false);
        Run(host, 0.8);
        Assert.True(t.isRunning);
        Assert.InRange(door.Transform.LocalPosition.X, 0.05f, 0.4f);
        Run(host, 0.35);
        Assert.False(t.isRunning);
        Assert.Equal(Vector3.Zero, door.Transform.LocalPosition);
    }

    [Fact]
    public void AnEmptyPathEndsAtOnceAndAForcedSwitchOnItDoesNothing()
    {
        using var host = new TestHost();
        var (door, t) = Door([]);
        // A position that no key contains shows whether either switch wrote to the target; with no
        // keys, both must leave it alone.
        door.Transform.LocalPosition = new Vector3(5, 5, 5);
        t.SetState(true);
        Assert.False(t.isRunning);
        t.SetStateForce(true);
        Assert.Equal(new Vector3(5, 5, 5), door.Transform.LocalPosition);
    }

    [Fact]
    public void AForcedEndDuringATransitionPlacesTheEndPoseAndTheTransitionCarriesOn()
    {
        using var host = new TestHost();
        var (door, t) = Door(TwoSeconds());
        t.SetState(true);
        Run(host, 0.5);
        // Forcing writes the end pose once but does not stop the running transition, whose next
        // frame puts the door back on its path near X = 0.55.
        t.SetStateForce(true);
        Assert.Equal(new Vector3(2, 0, 0), door.Transform.LocalPosition);
        host.Step(0.05);
        Assert.InRange(door.Transform.LocalPosition.X, 0.4f, 0.7f);
    }

    /// <summary>
    /// Outside the path both sides give the last key: time -1 yields X = 2, not the 0 of the first
    /// key. Callers must therefore not expect a time before the start to hold the start pose.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 2f)]
    [InlineData(-1f, 2f)]
    public void APathIsABlendBetweenTheKeysAroundATimeAndTheLastKeyOutside(float at, float x)
    {
        Assert.Equal(x, NetSimpleTransition.EvaluatePosition(TwoSeconds(), at).X, 4);
        Assert.Equal(2f, NetSimpleTransition.GetDuration(TwoSeconds()));
        Assert.Equal(0f, NetSimpleTransition.GetDuration([]));
    }

    [Theory]
    [InlineData(2u, true)]
    [InlineData(1u, false)]
    [InlineData(7u, false)]
    public void RemoteSwitchesAreTakenOnlyFromTheOwner(uint sender, bool taken)
    {
        using var kit = new WorldKit();
        kit.Join();
        // The last argument is the owner, player 2, so only the row with sender 2 may switch
        // anything.
        var obj = kit.Handler.Spawn(60, NetworkObject.GetNameHash(WorldKit.Template), 100, Vector3.Zero, Vector3.Zero, 0, 0, 2)!;
        var bulb = new GameObject("bulb");
        var light = obj.GameObject.AddComponent<NetLight>();
        light.targetLight = bulb;
        var door = new GameObject("door");
        var t = obj.GameObject.AddComponent<NetSimpleTransition>();
        t.targetTransform = door.Transform;
        t.keyPositions = TwoSeconds();
        obj.RegisterRpcHandlers();
        // A sender the handler does not know gets a player made for the test, so the refusal is
        // checked for strangers as well as for known players.
        var player = kit.Handler.FindPlayer(sender) ?? new NetPlayer { PlayerId = sender };
        using var log = new LogCapture();
        obj.DeliverRpc(NetworkObject.GetNameHash(NetLight.StateCall), player, [Protocol.World.WorldValue.FromBool(false)]);
        obj.DeliverRpc(NetworkObject.GetNameHash(NetSimpleTransition.StateCall), player, [Protocol.World.WorldValue.FromBool(true)]);
        // The bulb starts active and the call asks for off, so a refused call leaves it lit. Each
        // refusal logs one line, two in all for the light and the transition.
        Assert.Equal(!taken, bulb.ActiveSelf);
        Assert.Equal(taken, t.isRunning);
        Assert.Equal(taken ? 0 : 2, log.Containing("refused").Count);
    }

    [Fact]
    public void TheOwnersSwitchRunsHereAndGoesToTheOthers()
    {
        using var kit = new WorldKit();
        kit.Join();
        var obj = kit.Handler.Spawn(60, NetworkObject.GetNameHash(WorldKit.Template), 100, Vector3.Zero, Vector3.Zero, 0, 0, 1)!;
        var bulb = new GameObject("bulb");
        var light = obj.GameObject.AddComponent<NetLight>();
        light.targetLight = bulb;
        // No call is delivered back in this test, so the bulb can only go dark because sending
        // also applies the state locally.
        light.SendState(false);
        kit.Step();
        Assert.False(bulb.ActiveSelf);
        Assert.Contains(kit.Sent, s => s.Kind == 15);
    }

    [Fact]
    public void AFixtureOutsideTheObjectAnswersItsSwitchOnlyWhileBoundToIt()
    {
        using var kit = new WorldKit();
        kit.Join();
        var obj = kit.Handler.Spawn(61, NetworkObject.GetNameHash(WorldKit.Template), 100, Vector3.Zero, Vector3.Zero, 0, 0, 2)!;
        // Handlers are registered before the lamp is bound, and the lamp is not on the object, so
        // setting Network must itself connect it to the object's calls.
        obj.RegisterRpcHandlers();
        var bulb = new GameObject("bulb");
        var light = new GameObject("scene lamp").AddComponent<NetLight>();
        light.targetLight = bulb;
        var owner = kit.Handler.FindPlayer(2)!;
        var call = NetworkObject.GetNameHash(NetLight.StateCall);

        light.Network = obj;
        Assert.Same(obj, light.Network);
        obj.DeliverRpc(call, owner, [Protocol.World.WorldValue.FromBool(false)]);
        Assert.False(bulb.ActiveSelf);
        Assert.Equal(false, light.State);

        // Unbinding must also take the handler away: the call to switch on that follows comes from
        // the rightful owner and still leaves the bulb dark.
        light.Network = null;
        Assert.Null(light.Network);
        obj.DeliverRpc(call, owner, [Protocol.World.WorldValue.FromBool(true)]);
        Assert.False(bulb.ActiveSelf);
    }
}
