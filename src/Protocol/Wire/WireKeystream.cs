using System.Numerics;
using System.Runtime.InteropServices;

namespace Protocol.Wire;

/// <summary>
/// The scrambler of one direction: a 32-bit xorshift generator (shifts 13, 17, 5) whose output words,
/// little-endian, are XORed over the body. Every message restarts the generator from the direction's seed
/// mixed with the body length, so a lost or damaged message never puts later ones out of step.
/// </summary>
public readonly struct WireKeystream
{
    private const uint Fallback = 0x6D2B79F5u;

    /// <summary>Makes the scrambler of one direction from its seed (see <see cref="WireKeys"/>).</summary>
    public WireKeystream(uint directionSeed) => DirectionSeed = directionSeed;

    /// <summary>The direction's seed.</summary>
    public uint DirectionSeed { get; }

    /// <summary>XORs the keystream of a body of <paramref name="body"/>.Length bytes over it. Applying it twice restores the body.</summary>
    public void Apply(Span<byte> body)
    {
        var state = Mix(DirectionSeed ^ unchecked((uint)body.Length * 0x9E3779B1u));
        if (state == 0)
        {
            state = Fallback;
        }

        var words = MemoryMarshal.Cast<byte, uint>(body);
        for (var i = 0; i < words.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            words[i] ^= BitConverter.IsLittleEndian ? state : BinaryRev(state);
        }

        var tail = body[(words.Length * 4)..];
        if (tail.Length > 0)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            for (var i = 0; i < tail.Length; i++)
            {
                tail[i] ^= (byte)(state >> (8 * i));
            }
        }
    }

    /// <summary>The 32-bit finaliser of MurmurHash3; spreads every input bit over the result.</summary>
    internal static uint Mix(uint h)
    {
        h ^= h >> 16;
        h *= 0x85EBCA6Bu;
        h ^= h >> 13;
        h *= 0xC2B2AE35u;
        h ^= h >> 16;
        return h;
    }

    private static uint BinaryRev(uint v) => System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(v);

    internal static uint RotateLeft(uint v, int n) => BitOperations.RotateLeft(v, n);
}
