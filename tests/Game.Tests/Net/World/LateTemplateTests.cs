/*
 * Joins a world whose join frames hold an object of the template "Walker" before that template is
 * registered, then assigns a config that has it. The handler keeps such a record aside, which
 * PendingSpawnCount shows, and makes the object from it later. One test lets the template arrive
 * and checks the stored state, the other has the object despawned first. In both, the join must
 * come before the config, or nothing would wait.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Protocol.World;
using Tests.Shared.Diagnostics;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Net.World;

/// <summary>A game that joins its world before its scene has registered the templates of the objects already there.</summary>
[Trait("Group", "city")]
public sealed class LateTemplateTests
{
    [Fact]
    public void TheWelcomesObjectsOfATemplateNotYetKnownAreMadeWithTheirStateOnceItIs()
    {
        using var kit = new WorldKit();
        using var log = new LogCapture();
        var spawned = new List<NetworkObject>();
        // Object 6 uses the template the kit already has and is made at once, so object 5 waits
        // because of its own template alone.
        var handler = kit.Join(100,
            (ServerFrames.Record(5, "Walker", 2, new Vector3(3, 0, 4), 99), ServerFrames.Params(("steer", 99, (object)0.5f))),
            (ServerFrames.Record(6, WorldKit.Template, 2), null));
        // Subscribed after the join, which has already made object 6, so the list can end with
        // object 5 alone.
        GameNetworkHandler.ObjectSpawned += spawned.Add;
        Assert.Null(handler.FindObject(5));
        Assert.NotNull(handler.FindObject(6));
        Assert.Equal(1, handler.PendingSpawnCount);

        // The scene comes and registers its templates.
        var walker = GameObject.NewTemplate("Walker").AddComponent<NetworkObject>();
        handler.NetworkObjectsConfig = new NetworkObjectsConfig { networkObjects = { kit.CubeTemplate, walker } };
        kit.Steps(5);

        var made = handler.FindObject(5);
        Assert.NotNull(made);
        Assert.Equal(0.5f, made!.GetFloat("steer", 0f));
        Assert.Equal(new Vector3(3, 0, 4), made.Transform.Position);
        Assert.Equal([made], spawned);
        Assert.Equal(0, handler.PendingSpawnCount);
        Assert.DoesNotContain(log.Lines, l => l.Level >= Engine.Diagnostics.LogLevel.Warning);
    }

    [Fact]
    public void AWaitingObjectThatIsDespawnedMeanwhileIsNeverMade()
    {
        using var kit = new WorldKit();
        var handler = kit.Join(100, (ServerFrames.Record(5, "Walker", 2), null));
        // The despawn has to reach an object that exists only as a waiting record, and must drop
        // that record before the template arrives.
        kit.Deliver(new ServerFrames().Add(ServerMessageKind.Despawn, 100.2, w => w.WriteUInt32(5)).Time(101).Build());
        kit.Steps(90);

        handler.NetworkObjectsConfig = new NetworkObjectsConfig { networkObjects = { kit.CubeTemplate, GameObject.NewTemplate("Walker").AddComponent<NetworkObject>() } };

        Assert.Null(handler.FindObject(5));
        Assert.Equal(0, handler.PendingSpawnCount);
    }
}
