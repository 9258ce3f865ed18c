using System.Buffers.Binary;
using Protocol.World;
using Tests.Shared.Fuzz;

namespace Game.Tests.Net.WorldFuzz;

/// <summary>The frame fuzz measures what the handler logs and sends, so nothing else may run beside it.</summary>
[CollectionDefinition(nameof(WorldFrameFuzzTests), DisableParallelization = true)]
public sealed class WorldFrameFuzzCollection
{
}

/// <summary>
/// Seeded mutations of valid server batches fed through the client's frame reader, each followed by a frame of the
/// handler (which applies the messages that waited for the view clock). The default run makes 20,000 mutations;
/// FUZZ_FULL=1 makes the full 1,000,000. Nothing may escape the frame or reach the log as an error; in half the
/// rounds one message is damaged inside its entry, and the valid entries behind it (a state, an acknowledgement
/// request, a player) must still apply.
/// </summary>
[Collection(nameof(WorldFrameFuzzTests))]
public sealed class WorldFrameFuzzTests
{
    private const int Rows = 2;
    private const int RoundsPerWorld = 2000;

    private static readonly int[] Extremes = [0, -1, 1, int.MinValue, int.MaxValue, 0x7F, 0x80, 0xFFFF, 0x10000, 13, -13];

    private static int Iterations => (Environment.GetEnvironmentVariable("FUZZ_FULL") == "1" ? 1_000_000 : 20_000) / Rows;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MutatedBatchesNeverBreakTheFrameAndTheEntriesBehindABrokenOneStillApply(bool mirrorMode)
    {
        using var world = new FuzzWorld(mirrorMode);
        var random = new Random(mirrorMode ? 424242 : 171717);
        var samples = FuzzSamples.Build(96, seed: mirrorMode ? 2 : 1);
        var places = new List<(int Start, int End)>();
        var trailing = new List<FuzzMessage>();
        var checkedRounds = 0;
        world.Rejoin();
        var warningsBefore = world.Warnings;

        for (var i = 0; i < Iterations; i++)
        {
            if (i % RoundsPerWorld == 0)
            {
                // Mutated spawns add objects and players; a fresh world keeps each round's cost the same.
                world.Rejoin();
            }

            var sample = samples[random.Next(samples.Length)];
            var round = (uint)(1_000_000 + i);
            trailing.Clear();
            trailing.Add(FuzzSamples.Message(ServerMessageKind.ServerTime, 0, w => w.WriteDouble(world.Timeline)));
            trailing.Add(FuzzSamples.Message(ServerMessageKind.AckRequest, 0, w => w.WriteUInt32(round)));
            trailing.Add(FuzzSamples.Message(ServerMessageKind.PlayerJoined, 0, w =>
            {
                w.WriteUInt32(round);
                w.WriteShortString("fuzz-" + round);
                w.WriteDouble(world.Timeline);
            }));
            trailing.Add(FuzzSamples.Message(ServerMessageKind.PlayerLeft, 0, w => w.WriteUInt32(round - 1)));
            trailing.Add(FuzzSamples.Message(ServerMessageKind.ObjectState, 0, w => FuzzSamples.State(w, FuzzWorld.CheckId, (FuzzWorld.ProbeParam, (int)round))));
            var frame = FuzzSamples.Frame(sample, trailing, places);

            var whole = i % 2 == 0;
            if (whole)
            {
                frame = WorldFuzzFrames.MutateAnywhere(frame, random, MutateInside);
            }
            else
            {
                var (start, end) = places[random.Next(sample.Count)];
                MutateInside(frame, start + 4, end, random);
            }

            // The frame sits inside a larger buffer, as a socket's receive buffer holds it.
            var lead = random.Next(0, 9);
            var buffer = WorldFuzzFrames.Embed(frame, lead, random);

            world.Handler.ReadBatch(buffer, lead, frame.Length);
            world.Step();
            Assert.True(double.IsFinite(world.Handler.ServerTime) && double.IsFinite(world.Handler.ViewTime), $"round {i}: a clock is not a number");
            Assert.False(world.Handler.ViewTime > world.Handler.ServerTime, $"round {i}: the view clock passed the server clock");
            if (world.ErrorCount > 0)
            {
                Assert.Fail($"round {i}: {string.Join(Environment.NewLine, world.FirstErrors)}");
            }

            if (whole)
            {
                // A damaged frame can be read as a valid despawn of any id it carries, the check object's too.
                if (world.Check is null)
                {
                    world.Rejoin();
                }

                continue;
            }

            Assert.True(world.Acks.Remove(round), $"round {i}: the acknowledgement behind the damaged entry was not answered");
            Assert.NotNull(world.Handler.FindPlayer(round));
            Assert.Null(world.Handler.FindPlayer(round - 1));
            if (ProbeApplied(world, round))
            {
                checkedRounds++;
            }
        }

        // Rounds that moved the server clock far ahead legitimately hold the state back; they must be rare.
        Assert.True(checkedRounds > Iterations * 2 / 5, $"the state behind a damaged entry applied in only {checkedRounds} rounds");
        Assert.True(world.Warnings - warningsBefore > Iterations / 10, "the mutations were too tame to drop anything");
    }

    /// <summary>
    /// Whether the check object shows the round's probe value, given a few frames for the view clock to reach it.
    /// A state waits while a damaged server time or welcome has put the server clock ahead of the timeline (a server
    /// may do so); the world is then entered again. Otherwise the state must arrive.
    /// </summary>
    private static bool ProbeApplied(FuzzWorld world, uint round)
    {
        for (var frame = 0; frame < 4; frame++)
        {
            var check = world.Check;
            Assert.NotNull(check);
            if (check.GetInt(FuzzWorld.ProbeParam, -1) == (int)round)
            {
                return true;
            }

            world.StepWithServerTime();
        }

        var handler = world.Handler;
        Assert.True(
            handler.ServerTime > world.Timeline && handler.DelayedCount > 0,
            $"the state of round {round} neither applied nor waits (server {handler.ServerTime}, view {handler.ViewTime}, tick {handler.TickTime})");
        world.Rejoin();
        return false;
    }

    /// <summary>Damages bytes of [<paramref name="from"/>, <paramref name="to"/>).</summary>
    private static void MutateInside(byte[] bytes, int from, int to, Random random)
    {
        var span = to - from;
        if (span <= 0)
        {
            return;
        }

        switch (random.Next(5))
        {
            case 0:
                for (var k = random.Next(1, 4); k > 0; k--)
                {
                    bytes[from + random.Next(span)] ^= (byte)(1 << random.Next(8));
                }

                break;
            case 1:
                if (span >= 4)
                {
                    BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(from + random.Next(span - 3)), Extremes[random.Next(Extremes.Length)]);
                }

                break;
            case 2:
                bytes[from + random.Next(span)] = (byte)random.Next(256);
                break;
            case 3:
                var run = from + random.Next(span);
                bytes.AsSpan(run, Math.Min(random.Next(1, 6), to - run)).Fill(random.Next(2) == 0 ? (byte)0xFF : (byte)0);
                break;
            default:
                if (span >= 8)
                {
                    // A double (a server time, a change time) made extreme.
                    double[] doubles = [double.NaN, double.PositiveInfinity, double.NegativeInfinity, 1e300, -1e300, 0];
                    BinaryPrimitives.WriteDoubleLittleEndian(bytes.AsSpan(from + random.Next(span - 7)), doubles[random.Next(doubles.Length)]);
                }

                break;
        }
    }
}
