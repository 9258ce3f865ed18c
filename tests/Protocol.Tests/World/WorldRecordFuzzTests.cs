using System.Buffers.Binary;
using Protocol.World;
using Tests.Shared.Fuzz;

namespace Protocol.Tests.World;

/// <summary>The world fuzz rounds share the one machine with nothing else, so that the full run stays quick.</summary>
[CollectionDefinition(nameof(WorldRecordFuzzTests), DisableParallelization = true)]
public sealed class WorldRecordFuzzCollection
{
}

/// <summary>
/// Seeded mutations of valid server batches, read entry by entry as a client reads them. The default run makes
/// 20,000 mutations; FUZZ_FULL=1 makes the full 1,000,000. Half the rounds damage anything in the frame; the other
/// half damage one message inside its entry, and then every other entry must still read exactly as before.
/// </summary>
[Collection(nameof(WorldRecordFuzzTests))]
public sealed class WorldRecordFuzzTests
{
    private const int Rows = 4;

    private static readonly int[] Extremes = [0, -1, 1, int.MinValue, int.MaxValue, 0x7F, 0x80, 0xFF, 0xFFFF, 0x10000, 13, -13];

    private static int Iterations => (Environment.GetEnvironmentVariable("FUZZ_FULL") == "1" ? 1_000_000 : 20_000) / Rows;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void MutatedBatchesFailOnlyAsBrokenRecordsInsideTheirWindows(int row)
    {
        var random = new Random(7_000_001 * row);
        var samples = WorldSampleBatches.Build(64, seed: row);
        var originals = samples.Select(s => Read(s, 0, s.Length)).ToArray();
        var failures = 0;
        var kept = 0;
        for (var i = 0; i < Iterations; i++)
        {
            var index = random.Next(samples.Length);
            var sample = samples[index];

            // The frame sits inside a larger buffer, as a socket's receive buffer holds it.
            var lead = random.Next(0, 9);
            if (i % 2 == 0)
            {
                var mutated = WorldFuzzFrames.MutateAnywhere(sample, random, MutateInside);
                var buffer = WorldFuzzFrames.Embed(mutated, lead, random);
                var result = Read(buffer, lead, mutated.Length);
                failures += result.Failures;
            }
            else
            {
                var entries = originals[index].Entries;
                var victim = entries[random.Next(entries.Count)];
                var mutated = sample.ToArray();
                MutateInside(mutated, victim.EntryStart, victim.EntryEnd, random);
                var buffer = WorldFuzzFrames.Embed(mutated, lead, random);
                var result = Read(buffer, lead, mutated.Length);
                failures += result.Failures;

                // Every entry but the damaged one reads to the same result at the same place.
                var expected = entries.Where(e => e.EntryStart != victim.EntryStart).ToList();
                var actual = result.Entries.Where(e => e.EntryStart != victim.EntryStart + lead)
                    .Select(e => e with { EntryStart = e.EntryStart - lead, EntryEnd = e.EntryEnd - lead }).ToList();
                Assert.Equal(expected, actual);
                kept += actual.Count;
            }
        }

        Assert.True(failures > Iterations / 10, $"only {failures} rounds broke a record: the mutations are too tame");
        Assert.True(kept > Iterations / 2, $"only {kept} entries survived beside a damaged one");
    }

    private readonly record struct EntryResult(int EntryStart, int EntryEnd, byte Kind, long Sum);

    private sealed record BatchResult(List<EntryResult> Entries, int Failures);

    /// <summary>
    /// Reads a frame as a client does. A record that breaks its layout may throw only <see cref="WorldRecordException"/>,
    /// and the reader must stay inside the entry's payload window whatever it read.
    /// </summary>
    private static BatchResult Read(byte[] buffer, int offset, int count)
    {
        var entries = new List<EntryResult>();
        var failures = 0;
        var scratch = new List<WorldValue>();
        var reader = new WorldRecordReader();
        var batch = new WorldBatchReader(buffer, offset, count, serverForm: true);
        while (batch.TryNext(out var e))
        {
            Assert.InRange(e.PayloadOffset, offset + WorldBatch.HeaderSize, offset + count);
            Assert.InRange(e.PayloadLength, 0, offset + count - e.PayloadOffset);
            reader.Reset(buffer, e.PayloadOffset, e.PayloadLength);
            long sum;
            try
            {
                sum = WorldSampleBatches.Decode(e.Kind, reader, scratch);
            }
            catch (WorldRecordException)
            {
                failures++;
                sum = long.MinValue;
            }

            Assert.InRange(reader.AbsolutePosition, e.PayloadOffset, e.PayloadOffset + e.PayloadLength);
            var entryStart = e.PayloadOffset - WorldBatch.ServerMessageHeaderSize - 4;
            entries.Add(new EntryResult(entryStart, e.PayloadOffset + e.PayloadLength, e.Kind, sum));
        }

        if (batch.Error is not null)
        {
            failures++;
        }

        return new BatchResult(entries, failures);
    }

    /// <summary>Damages bytes of [<paramref name="from"/>, <paramref name="to"/>), leaving an entry length at <paramref name="from"/> whole when given one.</summary>
    private static void MutateInside(byte[] bytes, int from, int to, Random random)
    {
        // Inside an entry the first four bytes are its length, which stays.
        var start = from == 0 ? 0 : from + 4;
        var span = to - start;
        if (span <= 0)
        {
            return;
        }

        switch (random.Next(5))
        {
            case 0:
                for (var k = random.Next(1, 4); k > 0; k--)
                {
                    bytes[start + random.Next(span)] ^= (byte)(1 << random.Next(8));
                }

                break;
            case 1:
                // A length, count or number replaced with an extreme value.
                if (span >= 4)
                {
                    var at = start + random.Next(span - 3);
                    BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), Extremes[random.Next(Extremes.Length)]);
                }

                break;
            case 2:
                bytes[start + random.Next(span)] = (byte)random.Next(256);
                break;
            case 3:
                // A run of bytes set to 0xFF or 0x00.
                var run = start + random.Next(span);
                var value = random.Next(2) == 0 ? (byte)0xFF : (byte)0;
                bytes.AsSpan(run, Math.Min(random.Next(1, 6), to - run)).Fill(value);
                break;
            default:
                // A uint16 count or a variable-length count made larger.
                if (span >= 2)
                {
                    var at = start + random.Next(span - 1);
                    BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(at), (ushort)random.Next(0x8000, 0x10000));
                }

                break;
        }
    }
}
