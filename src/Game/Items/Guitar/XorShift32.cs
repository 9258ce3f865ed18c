namespace Game.Items.Guitar;

/// <summary>The 32-bit xorshift generator the guitar and its drums draw their noise from: cheap, allocation-free, seeded alike on every client.</summary>
internal struct XorShift32(uint seed)
{
    private uint state = seed;

    /// <summary>The next 24 random bits, as an integer below 2^24.</summary>
    public int Next24()
    {
        var x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (int)(x & 0xFFFFFF);
    }
}
