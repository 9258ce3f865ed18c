/*
 * Replays frames encoded up front at a server session, damaging one frame of the chosen sample per
 * round, and checks that decoding carries on. WirePair supplies the connected sessions and frames,
 * and WireFrameMutator does the damage. One server session lives through a whole row, so state
 * left behind by a bad frame meets the rounds after it.
 */
using Protocol.Wire;

namespace Protocol.Tests.Wire;

/// <summary>
/// Seeded mutations of valid frames fed to the decoder: one mutated frame per round, the rounds shared out over the
/// rows: 100,000 mutations in all (a few seconds).
/// </summary>
[Collection(nameof(WireFuzzTests))]
public sealed class WireFuzzTests
{
    private const int Rows = 4;

    private const int Iterations = 100_000 / Rows;

    [Theory]
    [InlineData(WireOptions.None, false)]
    [InlineData(WireOptions.Sum, true)]
    [InlineData(WireOptions.Sum | WireOptions.Padding, false)]
    [InlineData(WireOptions.Padding, true)]
    public void MutatedFramesNeverThrowAndNeverBlockTheNextValidMessage(WireOptions options, bool small)
    {
        // The seed depends only on the row's arguments, so a failing row repeats the same choices
        // when run again.
        var random = new Random(20240501 + (int)options + (small ? 100 : 0));
        var pair = new WirePair(options, clientSmall: small);
        var samples = Enumerable.Range(0, 24)
            .Select(i => WirePair.Frames(pair.Client, WireCodecTests.Payload(SizeOf(i), compressible: i % 2 == 0, seed: i)))
            .ToArray();
        var check = WireCodecTests.Payload(1500, compressible: true, seed: 99);
        var checkFrames = WirePair.Frames(pair.Client, check);

        GC.Collect();
        // Measured once the samples exist, so they do not count as growth.
        var baseline = GC.GetTotalMemory(forceFullCollection: true);
        var delivered = 0;
        for (var i = 0; i < Iterations; i++)
        {
            var sample = samples[random.Next(samples.Length)];
            var victim = random.Next(sample.Count);
            for (var f = 0; f < sample.Count; f++)
            {
                var frame = f == victim ? WireFrameMutator.Mutate(sample[f], random) : sample[f];
                // The status of a damaged round is only counted, not asserted; an exception thrown
                // here is what fails the test.
                if (pair.Server.Receive(frame) == WireDecodeStatus.Message)
                {
                    delivered++;
                }
            }

            if (i % 97 == 0)
            {
                // Deliver expects Partial until the last frame, so a half-built message left by
                // the mutated round must not disturb this one.
                Assert.Equal(check, WirePair.Deliver(pair.Server, checkFrames, out _));
            }
        }

        Assert.Equal(check, WirePair.Deliver(pair.Server, checkFrames, out _));
        Assert.True(delivered > 0);
        var grown = GC.GetTotalMemory(forceFullCollection: true) - baseline;
        Assert.True(grown < 16 * 1024 * 1024, $"memory grew by {grown} bytes");
    }

    /// <summary>
    /// Gives 0 to 150 bytes, then 1,700 (i = 4) to 3,800, then 14,964 (i = 12) to 21,943, then
    /// 40,000.
    /// </summary>
    private static int SizeOf(int i) => i switch
    {
        < 4 => i * 50,
        < 12 => 500 + (i * 300),
        < 20 => 3000 + (i * 997),
        _ => 40_000,
    };
}
