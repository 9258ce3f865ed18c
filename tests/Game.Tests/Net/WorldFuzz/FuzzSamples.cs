using System.Numerics;
using Protocol.World;
using Zyvel.GameNetwork.General;
using static Tests.Shared.Fuzz.WorldFuzzFrames;

namespace Game.Tests.Net.WorldFuzz;

/// <summary>One server message of a sample batch: kind, server time and payload.</summary>
internal readonly record struct FuzzMessage(byte Kind, double Time, byte[] Payload);

/// <summary>
/// Valid server messages of every kind a client reads, aimed at the fuzz world's objects (ids 1 to 12), players
/// (1 to 4), parameters and remote calls, and the frames built from them with each entry's place.
/// </summary>
internal static class FuzzSamples
{
    private static readonly string[] ParamNames = ["__position", "__rotation", "__radius", "__active", "speed", "label", "gear", "horn"];

    private static readonly string[] Texts = ["", "a", "ض", "سلام دنیا", new string('x', 130), "€😀"];

    private static readonly string[] Calls = ["FuzzHit", "FuzzText", "FuzzBare", "NoSuchCall"];

    public static List<FuzzMessage>[] Build(int count, int seed)
    {
        var random = new Random(seed);
        var samples = new List<FuzzMessage>[count];
        var w = new WorldRecordWriter();
        for (var i = 0; i < count; i++)
        {
            var list = new List<FuzzMessage>();
            var messages = 1 + random.Next(10);
            for (var m = 0; m < messages; m++)
            {
                var kind = WorldSampleMessages.Kinds[random.Next(WorldSampleMessages.Kinds.Length)];
                w.Clear();
                WorldSampleMessages.Write(w, kind, random, Aims);

                // Delayed kinds are stamped at or before the view clock so that they apply within the round.
                list.Add(new FuzzMessage(kind, 0, w.ToArray()));
            }

            samples[i] = list;
        }

        return samples;
    }

    /// <summary>
    /// The frame of <paramref name="messages"/>, followed by <paramref name="trailing"/>; the place [start, end) of
    /// every entry (its length field included).
    /// </summary>
    public static byte[] Frame(List<FuzzMessage> messages, List<FuzzMessage> trailing, List<(int Start, int End)> places)
    {
        places.Clear();
        var batch = new WorldBatchWriter(serverForm: true);
        foreach (var m in messages.Concat(trailing))
        {
            var start = batch.Length;
            batch.Add(m.Kind, m.Time, m.Payload);
            places.Add((start, batch.Length));
        }

        return batch.Frame.ToArray();
    }

    public static FuzzMessage Message(byte kind, double time, Action<WorldRecordWriter> write)
    {
        var w = new WorldRecordWriter();
        write(w);
        return new FuzzMessage(kind, time, w.ToArray());
    }

    public static void SpawnBody(WorldRecordWriter w, SpawnRecord record, Action<WorldRecordWriter>? parameters)
    {
        record.Write(w);
        Section(w, () => parameters?.Invoke(w));
    }

    public static void State(WorldRecordWriter w, uint id, params (string Name, object? Value)[] values)
    {
        w.WriteUInt32(id);
        Section(w, () =>
        {
            w.WriteUInt16((ushort)values.Length);
            foreach (var (name, value) in values)
            {
                w.WriteInt32(NetworkObject.GetNameHash(name));
                w.WriteDouble(1);
                w.WriteValue(value);
            }
        });
    }

    /// <summary>The client fuzz aims at the fuzz world: its objects, players, parameters and remote calls.</summary>
    private static readonly WorldSampleAims Aims = new()
    {
        ObjectId = r => (uint)r.Next(1, 13),
        PlayerId = r => (uint)r.Next(1, 5),
        LocalPlayerId = _ => FuzzWorld.LocalId,
        TemplateHash = r => r.Next(6) == 0 ? 12345 : FuzzWorld.TemplateHash,
        // Mostly known names, some hashes no local code has named.
        ParameterHash = r => r.Next(5) == 0 ? r.Next(1000) : NetworkObject.GetNameHash(ParamNames[r.Next(ParamNames.Length)]),
        Call = r =>
        {
            var call = Calls[r.Next(Calls.Length)];
            object?[] arguments = call switch
            {
                "FuzzHit" => [r.Next()],
                "FuzzText" => [Texts[r.Next(Texts.Length)]],
                "FuzzBare" => [],
                _ => [WorldSampleMessages.Value(r, Texts), WorldSampleMessages.Value(r, Texts)],
            };
            return (NetworkObject.GetNameHash(call), arguments);
        },
        SpawnKey = r => r.Next(3) == 0 ? "unknown" : "status",
        Texts = Texts,
    };
}
