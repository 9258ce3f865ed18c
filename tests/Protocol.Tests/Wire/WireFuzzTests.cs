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
    public void Mutated_frames_never_throw_and_never_block_the_next_valid_message(WireOptions options, bool small)
    {
        var random = new Random(20240501 + (int)options + (small ? 100 : 0));
        var pair = new WirePair(options, clientSmall: small);
        var samples = Enumerable.Range(0, 24)
            .Select(i => WirePair.Frames(pair.Client, WireCodecTests.Payload(SizeOf(i), compressible: i % 2 == 0, seed: i)))
            .ToArray();
        var check = WireCodecTests.Payload(1500, compressible: true, seed: 99);
        var checkFrames = WirePair.Frames(pair.Client, check);

        GC.Collect();
        var baseline = GC.GetTotalMemory(forceFullCollection: true);
        var delivered = 0;
        for (var i = 0; i < Iterations; i++)
        {
            var sample = samples[random.Next(samples.Length)];
            var victim = random.Next(sample.Count);
            for (var f = 0; f < sample.Count; f++)
            {
                var frame = f == victim ? Mutate(sample[f], random) : sample[f];
                if (pair.Server.Receive(frame) == WireDecodeStatus.Message)
                {
                    delivered++;
                }
            }

            if (i % 97 == 0)
            {
                Assert.Equal(check, WirePair.Deliver(pair.Server, checkFrames, out _));
            }
        }

        Assert.Equal(check, WirePair.Deliver(pair.Server, checkFrames, out _));
        Assert.True(delivered > 0);
        var grown = GC.GetTotalMemory(forceFullCollection: true) - baseline;
        Assert.True(grown < 16 * 1024 * 1024, $"memory grew by {grown} bytes");
    }

    private static int SizeOf(int i) => i switch
    {
        < 4 => i * 50,
        < 12 => 500 + (i * 300),
        < 20 => 3000 + (i * 997),
        _ => 40_000,
    };

    private static byte[] Mutate(byte[] frame, Random random)
    {
        var copy = frame.ToArray();
        switch (random.Next(7))
        {
            case 0:
                // flip a few bits
                for (var k = random.Next(1, 4); k > 0 && copy.Length > 0; k--)
                {
                    copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
                }

                return copy;
            case 1:
                return copy[..random.Next(copy.Length + 1)];
            case 2:
                var longer = new byte[copy.Length + random.Next(1, 64)];
                copy.CopyTo(longer, 0);
                random.NextBytes(longer.AsSpan(copy.Length));
                return longer;
            case 3:
                if (copy.Length > 0)
                {
                    copy[0] = (byte)random.Next(6);
                }

                return copy;
            case 4:
                if (copy.Length > 1)
                {
                    copy[1] = (byte)random.Next(256);
                }

                return copy;
            case 5:
                random.NextBytes(copy);
                return copy;
            default:
                if (copy.Length > 2)
                {
                    var at = random.Next(2, copy.Length);
                    copy[at] = (byte)random.Next(256);
                    copy[^1] = (byte)random.Next(256);
                }

                return copy;
        }
    }
}
