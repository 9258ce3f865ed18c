using System.Numerics;
using Engine;
using Engine.Audio;
using Game.Tests.Core.Audio;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Net.World.Integration;

/// <summary>A sound effect played on a networked object, heard through the local server on both clients.</summary>
[Collection(WorldServerCollection.Name)]
public sealed class NetworkSoundTests
{
    [Fact]
    public async Task EachClientHearsTheSendersSoundOnceAndTheVeryClipItChose()
    {
        await using var world = await TwoClientWorld.StartAsync();
        var (_, a, b) = world;
        var kits = new Dictionary<WorldClient, AudioKit>();
        foreach (var c in new[] { a, b })
        {
            c.Client.Run(() =>
            {
                kits[c] = new AudioKit(_ => { });
                var template = c.Template.GameObject;
                template.AddComponent<AudioSource>();
                template.AddComponent<NetworkAudioFX>().targetAudioSource = template.GetComponent<AudioSource>();
            });
        }

        // Draws of its own on B would pick other clips than A's.
        b.Client.Run(() => kits[b].Door.Random = new Random(1234));
        await world.JoinBoth();
        var id = (await world.SpawnByA(h => h.RequestSpawn(a.Template, Vector3.Zero, Quaternion.Identity)))[0];

        AudioSource SourceOn(WorldClient c) => c.Run(h => h.FindObject(id)!.GetComponent<AudioSource>()!);
        int PlaysOn(WorldClient c) => c.Client.Run(() => kits[c].Plays.Count(p => ReferenceEquals(p.Source, SourceOn(c))));

        // A's pick travels with the call: B plays the clip of the same index, at the same volume.
        a.Run(h => h.FindObject(id)!.GetComponent<NetworkAudioFX>()!.PlayAudioFx("door", 0.5f));
        Assert.True(await WorldPump.Until(() => PlaysOn(b) == 1, [a, b]), "B hears it");
        await WorldPump.Settle([a, b], 400);
        Assert.Equal(1, PlaysOn(a));
        Assert.Equal(1, PlaysOn(b));
        var heardA = a.Client.Run(() => kits[a].Plays.Single());
        var heardB = b.Client.Run(() => kits[b].Plays.Single());
        Assert.Equal(Array.IndexOf(kits[a].Clips, heardA.Clip), Array.IndexOf(kits[b].Clips, heardB.Clip));
        Assert.Equal(heardA.Volume, heardB.Volume, 5);

        // A sound for this client only is not heard on the other.
        a.Run(h => h.FindObject(id)!.GetComponent<NetworkAudioFX>()!.PlayAudioFxLocal("door", 1f));
        await WorldPump.Settle([a, b], 400);
        Assert.Equal(2, PlaysOn(a));
        Assert.Equal(1, PlaysOn(b));
    }
}
