namespace Game.Cameras;

/// <summary>
/// Classic two-dimensional gradient noise in 0..1, smooth in both coordinates and the same for the same input on
/// every run: a shake replayed with the same seed moves the same way. Any thread (no state is written).
/// </summary>
public static class PerlinNoise
{
    // A fixed permutation of 0..255, repeated once so corners never wrap by index arithmetic.
    private static readonly byte[] Permutation = BuildPermutation();

    /// <summary>The noise at (<paramref name="x"/>, <paramref name="y"/>), in 0..1.</summary>
    public static float Sample(float x, float y)
    {
        var fx = MathF.Floor(x);
        var fy = MathF.Floor(y);
        var xi = (int)fx & 255;
        var yi = (int)fy & 255;
        var xf = x - fx;
        var yf = y - fy;
        var u = Fade(xf);
        var v = Fade(yf);
        var p = Permutation;
        var aa = p[p[xi] + yi];
        var ab = p[p[xi] + yi + 1];
        var ba = p[p[xi + 1] + yi];
        var bb = p[p[xi + 1] + yi + 1];
        var x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        var x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        // The raw value lies in about -1..1; half of it around 0.5 keeps the result in 0..1.
        return Math.Clamp((Lerp(x1, x2, v) * 0.5f) + 0.5f, 0f, 1f);
    }

    private static float Fade(float t) => t * t * t * ((t * ((t * 6) - 15)) + 10);

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };

    private static byte[] BuildPermutation()
    {
        var table = new byte[512];
        var order = new byte[256];
        for (var i = 0; i < 256; i++)
        {
            order[i] = (byte)i;
        }
        // A fixed shuffle (not Random.Shared), so the noise is the same on every run and every machine.
        var state = 0x2545F491u;
        for (var i = 255; i > 0; i--)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var j = (int)(state % (uint)(i + 1));
            (order[i], order[j]) = (order[j], order[i]);
        }
        for (var i = 0; i < 512; i++)
        {
            table[i] = order[i & 255];
        }
        return table;
    }
}
