/*
 * Plays one strum through two connected clients: Ana's character is spawned by client a, and
 * everything the strum causes is read on client b. Each client's objects are touched inside its
 * own Client.Run, while WorldPump.Until repeats a condition, with both clients handed to it, until
 * it holds. Both clients are prepared before they join, b's handler is attached before the strum,
 * and b is found silent first, so what is heard later comes from that strum.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Core;
using Game.Character;
using Game.Character.Modules;
using Game.Content.Items.Guitar;
using Game.Core;
using Game.Items.Guitar;
using Game.Items.Tools;
using Game.Tests.Character;
using Game.Tests.Net.World.Integration;
using Xunit;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Items.Guitar;

/// <summary>A guitar taken out and played on one real client, heard and seen on the other through its own synth.</summary>
[Collection(WorldServerCollection.Name)]
public sealed class TwoClientGuitarTests
{
    private static NetworkObject Prepare(WorldClient client) => TwoClientPeople.Prepare(client, () =>
    {
        GuitarTemplate.Register();
        new GameObject("Input").AddComponent<InputSystemManager>().inputEnabled = true;
    });

    private static ToolBehaviour Tools(RootCharacter root) => (ToolBehaviour)root.Modules[ToolBehaviour.Index];

    /// <summary>The loudest sample of the newest mixed output of that client.</summary>
    private static float Loudest(WorldClient client) => client.Client.Run(() =>
    {
        // Peaks are taken as absolute values, so 0 comes back only when every copied sample is
        // exactly zero.
        var block = new float[4096 * 2];
        AudioEngine.Current!.CopyLastOutput(block);
        return block.Max(MathF.Abs);
    });

    [Fact]
    public async Task AStrumOnOneClientIsRenderedByTheOthersSynthAndItsHandsTakeTheChord()
    {
        await using var world = await TwoClientWorld.StartAsync();
        var (_, a, b) = world;
        var personA = Prepare(a);
        Prepare(b);
        await world.JoinBoth();
        var (ana, anaOnB) = await TwoClientPeople.SpawnSeenOnBoth(a, b, personA, "Ana", Vector3.Zero);

        // The character enters the world empty-handed when it starts, so the guitar is asked for until it is held.
        Assert.True(await WorldPump.Until(() => a.Client.Run(() =>
        {
            // This condition is polled repeatedly, so the guitar is asked for only while nothing
            // is held and no request is waiting.
            if (Tools(ana).CurrentTool is null && Tools(ana).Waiting is null)
            {
                Tools(ana).EquipTool(ToolData.LoadToolData(GuitarTemplate.Name));
            }

            return Tools(ana).CurrentPlayMode is GuitarPlayMode;
        }), [a, b]), "the guitar in Ana's hands");
        Assert.True(await WorldPump.Until(() => b.Client.Run(() => Tools(anaOnB).CurrentTool is GuitarItem), [a, b]), "the guitar seen on B");
        Assert.True(await WorldPump.Until(() => Loudest(b) == 0f, [a, b]), "silence on B before the strum");
        var heardOnB = new List<(int String, int Chord, float HandFret)>();
        b.Client.Run(() =>
        {
            var guitar = (GuitarItem)Tools(anaOnB).CurrentTool!;
            // Chord and hand fret are read at the moment of each pluck, so the list shows whether
            // the chord had reached B before its strings sounded.
            guitar.StringPlucked += (s, _, _, _) => heardOnB.Add((s, guitar.CurrentChord, guitar.hands!.TargetFret));
            return true;
        });

        a.Client.Run(() =>
        {
            var mode = (GuitarPlayMode)Tools(ana).CurrentPlayMode!;
            var input = InputSystemManager.Instance!;
            // The play press gets an Update of its own and is cleared before the next one, which
            // sees only the chord and the strum.
            input.GetFunction(GuitarPlayMode.PlayInput).down = true;
            mode.Update();
            input.GetFunction(GuitarPlayMode.PlayInput).down = false;
            // The stick points down to the right, at the chord three eighths round the ring, and the pad strokes down.
            input.GetFunction(GuitarPlayMode.ChordInput).value_2d = new Vector2(0.7f, -0.7f);
            input.GetFunction(GuitarPlayMode.StrumInput).value_2d = new Vector2(0f, -1f);
            mode.Update();
            return true;
        });
        // Three eighths of the ring is 135° clockwise from straight up, which is index 3 when the
        // top counts as 0.
        const int Chord = 3;
        Assert.True(await WorldPump.Until(() => b.Client.Run(() => heardOnB.Count > 0), [a, b]), "the strum heard on B");
        Assert.True(await WorldPump.Until(() => Loudest(b) > 0.01f, [a, b]), "B's mixer renders the strum");
        var frets = GuitarTemplate.Chords()[Chord].frets;
        // A negative fret marks a string the chord leaves out. The comparison is ordered, so the
        // down stroke has to pluck the rest from string 0 upwards, once each.
        Assert.Equal(Enumerable.Range(0, 6).Where(s => frets[s] >= 0), b.Client.Run(() => heardOnB.Select(h => h.String).ToArray()));
        Assert.All(b.Client.Run(() => heardOnB.ToArray()), h => Assert.Equal((Chord, GuitarTemplate.Chords()[Chord].handFret), (h.Chord, h.HandFret)));
    }
}
