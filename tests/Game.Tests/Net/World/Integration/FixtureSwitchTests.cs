/*
 * Checks that a lamp and a door follow their owner's switch on each client, that a switch by
 * anyone else changes nothing, and that a late joiner sees the current state. Each client has its
 * own template, so Equip must run on each of them before the object is spawned or received there.
 * Find then collects one client's copies of the parts, and all work on them goes through that
 * client's Run. Since messages pass through a real local server, the tests pump the clients until
 * a condition holds.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Net.World.Integration;

/// <summary>A door and a lamp on a networked object, switched through the local server by their owner and by anyone else.</summary>
[Collection(WorldServerCollection.Name)]
public sealed class FixtureSwitchTests
{
    /// <summary>
    /// The parts of one client's copy of the object; they may be used only inside that client's
    /// Run.
    /// </summary>
    private sealed record Fixtures(GameObject Bulb, NetLight Lamp, Transform Leaf, NetSimpleTransition Door);

    /// <summary>The template gets a lamp and a door, as a scene's fixture object has them from the start.</summary>
    private static void Equip(WorldClient client) => client.Client.Run(() =>
    {
        var template = client.Template.GameObject;
        var bulb = new GameObject("bulb");
        bulb.Transform.SetParent(template.Transform);
        template.AddComponent<NetLight>().targetLight = bulb;
        var leaf = new GameObject("leaf");
        leaf.Transform.SetParent(template.Transform);
        var door = template.AddComponent<NetSimpleTransition>();
        // The leaf turns from 0 to -90 degrees about Y between key times 0 and 1, which gives the
        // door a swing that takes time and a clear end angle.
        door.targetTransform = leaf.Transform;
        door.keyPositions =
        [
            new KeyPos { position = Vector3.Zero, rotation = Vector3.Zero, time = 0 },
            new KeyPos { position = Vector3.Zero, rotation = new Vector3(0, -90, 0), time = 1 },
        ];
    });

    /// <summary>
    /// The object must already exist on this client, as the lookup does not wait for it.
    /// </summary>
    private static Fixtures Find(WorldClient client, uint id) => client.Client.Run(() =>
    {
        var obj = GameNetworkHandler.Instance.FindObject(id)!.GameObject;
        var lamp = obj.GetComponent<NetLight>()!;
        var door = obj.GetComponent<NetSimpleTransition>()!;
        // The copy's lamp must point at its own bulb. If it still pointed at the template's, the
        // switches would change the template and the later checks would look at the wrong object.
        Assert.NotSame(client.Template.GameObject, lamp.targetLight!.Transform.Parent!.GameObject);
        return new Fixtures(lamp.targetLight!, lamp, door.targetTransform!, door);
    });

    [Fact]
    public async Task TheOwnersSwitchReachesTheOtherClientAndAForgedOneIsRefusedEverywhere()
    {
        await using var world = await TwoClientWorld.StartAsync();
        var (_, a, b) = world;
        await world.JoinBoth();
        Equip(a);
        Equip(b);
        var id = (await world.SpawnByA(h => h.RequestSpawn(a.Template, Vector3.Zero, Quaternion.Identity)))[0];
        var onA = Find(a, id);
        var onB = Find(b, id);

        // The owner opens the door and puts the lamp out: both happen here at once and on the other client.
        a.Client.Run(() =>
        {
            onA.Lamp.SendState(false);
            onA.Door.SendState(true);
        });
        // Read without pumping, so this is the owner's own immediate change and not an echo from
        // the server.
        Assert.False(a.Client.Run(() => onA.Bulb.ActiveSelf));
        // Catches the door while it swings; the next wait sees it stop. Together they show that B
        // plays the transition and does not jump to its end.
        Assert.True(await WorldPump.Until(() => b.Client.Run(() => !onB.Bulb.ActiveSelf && onB.Door.isRunning), [a, b]), "B hears the switch");
        Assert.True(await WorldPump.Until(() => b.Client.Run(() => !onB.Door.isRunning), [a, b]), "B's door ends its swing");
        foreach (var (c, f) in new[] { (a, onA), (b, onB) })
        {
            // Compared as a signed difference, because the same turn may be read back as 270
            // degrees: from 0 that is -90 as well.
            Assert.Equal(-90f, c.Client.Run(() => MathX.DeltaAngle(0, f.Leaf.LocalEulerAngles.Y)), 1);
        }

        // Another player's switch: its own is not sent, and a call made by hand is refused by every copy.
        b.Client.Run(() =>
        {
            onB.Lamp.SendState(true);
            // B does not own the object, so its own SendState leaves even its local bulb out.
            Assert.False(onB.Bulb.ActiveSelf);
            // Both forged values are the opposite of the present state, lamp on and door closed,
            // so an accepted call would show.
            GameNetworkHandler.Instance.FindObject(id)!.SendRpc(NetLight.StateCall, RemoteCallTarget.All, true);
            GameNetworkHandler.Instance.FindObject(id)!.SendRpc(NetSimpleTransition.StateCall, RemoteCallTarget.All, false);
        });
        // A refusal changes nothing that could be waited for, so time is given for the calls to
        // arrive.
        await WorldPump.Settle([a, b], 600);
        Assert.False(a.Client.Run(() => onA.Bulb.ActiveSelf));
        Assert.False(b.Client.Run(() => onB.Bulb.ActiveSelf));
        Assert.False(a.Client.Run(() => onA.Door.isRunning));
        Assert.False(b.Client.Run(() => onB.Door.isRunning));
        // One refusal for the lamp's call and one for the door's, on each client, the sender
        // included.
        Assert.Equal(2, a.Client.Log.Containing("refused").Count);
        Assert.Equal(2, b.Client.Log.Containing("refused").Count);
    }

    [Fact]
    [Trait("Group", "city")]
    public async Task AClientThatJoinsAfterTheOwnersSwitchShowsItAtOnce()
    {
        await using var world = await TwoClientWorld.StartAsync();
        var (server, a, b) = world;
        await world.JoinBoth();
        Equip(a);
        Equip(b);
        var id = (await world.SpawnByA(h => h.RequestSpawn(a.Template, Vector3.Zero, Quaternion.Identity)))[0];
        var onA = Find(a, id);
        var onB = Find(b, id);
        a.Client.Run(() =>
        {
            onA.Lamp.SendState(false);
            onA.Door.SendState(true);
        });
        // C may join only when the swing is over on B, so that a swing seen on C could not be the
        // first one still going on.
        Assert.True(await WorldPump.Until(() => b.Client.Run(() => !onB.Bulb.ActiveSelf && !onB.Door.isRunning && MathX.DeltaAngle(0, onB.Leaf.LocalEulerAngles.Y) < -89f), [a, b]), "B shows the switch");

        // C comes now: the object's state parameters hold the switch, and C's copy shows it without a swing.
        using var c = new WorldClient();
        // C's template needs the lamp and door before it joins, since its copy of the object is
        // made from it on arrival.
        Equip(c);
        Assert.True(await c.SignInAndJoin(server, a, b), "C joined");
        Assert.True(await WorldPump.Until(() => c.Client.Run(() => GameNetworkHandler.Instance.FindObject(id) is not null), [a, b, c]), "C has the object");
        // One frame lets the new copy apply the state it came with before its parts are read.
        c.Client.Step(1.0 / 60);
        var onC = Find(c, id);
        c.Client.Run(() =>
        {
            Assert.False(onC.Bulb.ActiveSelf);
            // Already at the end angle and not running: the stored state was applied directly and
            // not played.
            Assert.False(onC.Door.isRunning);
            Assert.Equal(-90f, MathX.DeltaAngle(0, onC.Leaf.LocalEulerAngles.Y), 1);
        });
    }
}
