namespace Tests.Shared.Fuzz;

/// <summary>
/// Damage of the kinds a wire frame meets on a bad network or from a hostile peer, for the wire fuzz tests of the
/// protocol and of the client: flipped bits, cut or grown frames, a wrong kind or option byte, noise over the body,
/// a changed byte with a broken last byte (the checksum or padding), or junk in place of the frame.
/// </summary>
public static class WireFrameMutator
{
    /// <summary>A damaged copy of <paramref name="frame"/>; the original is left as it is.</summary>
    public static byte[] Mutate(byte[] frame, Random random)
    {
        var copy = frame.ToArray();
        switch (random.Next(8))
        {
            case 0:
                for (var k = random.Next(1, 4); k > 0 && copy.Length > 0; k--)
                {
                    copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
                }

                return copy;
            case 1:
                return copy[..random.Next(copy.Length + 1)];
            case 2:
                return Grown(copy, random.Next(1, 64), random);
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
            case 6:
                if (copy.Length > 2)
                {
                    var at = random.Next(2, copy.Length);
                    copy[at] = (byte)random.Next(256);
                    copy[^1] = (byte)random.Next(256);
                }

                return copy;
            default:
                var junk = new byte[random.Next(1, 300)];
                random.NextBytes(junk);
                return junk;
        }
    }

    /// <summary><paramref name="frame"/> followed by <paramref name="extra"/> random bytes.</summary>
    public static byte[] Grown(byte[] frame, int extra, Random random)
    {
        var longer = new byte[frame.Length + extra];
        frame.CopyTo(longer, 0);
        random.NextBytes(longer.AsSpan(frame.Length));
        return longer;
    }
}
