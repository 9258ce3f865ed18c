using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Protocol.Wire;

/// <summary>The two numbers a hello carries (a 64-bit and a 32-bit little-endian integer) and the direction seeds made from them.</summary>
public readonly record struct WireKeys(ulong Seed64, uint Seed32)
{
    /// <summary>Length of the seed bytes in the hello: 8 bytes of <see cref="Seed64"/>, then 4 of <see cref="Seed32"/>.</summary>
    public const int ByteLength = 12;

    /// <summary>Seed of the scrambler for frames the client sends.</summary>
    public uint ClientToServerSeed => WireKeystream.Mix((uint)Seed64 ^ Seed32);

    /// <summary>Seed of the scrambler for frames the server sends.</summary>
    public uint ServerToClientSeed => WireKeystream.Mix((uint)(Seed64 >> 32) ^ WireKeystream.RotateLeft(Seed32, 16) ^ 0x9E3779B9u);

    /// <summary>Fresh random keys, for a server's hello.</summary>
    public static WireKeys CreateRandom()
    {
        Span<byte> bytes = stackalloc byte[ByteLength];
        RandomNumberGenerator.Fill(bytes);
        return Read(bytes);
    }

    /// <summary>Reads the 12 seed bytes.</summary>
    public static WireKeys Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length != ByteLength)
        {
            throw new ArgumentException("seed bytes must be 12 long", nameof(bytes));
        }

        return new WireKeys(BinaryPrimitives.ReadUInt64LittleEndian(bytes), BinaryPrimitives.ReadUInt32LittleEndian(bytes[8..]));
    }

    /// <summary>Writes the 12 seed bytes.</summary>
    public void Write(Span<byte> into)
    {
        BinaryPrimitives.WriteUInt64LittleEndian(into, Seed64);
        BinaryPrimitives.WriteUInt32LittleEndian(into[8..], Seed32);
    }

    /// <summary>The scrambler for what <paramref name="role"/> sends.</summary>
    public WireKeystream SendStream(WireRole role) =>
        new(role == WireRole.Client ? ClientToServerSeed : ServerToClientSeed);

    /// <summary>The scrambler for what <paramref name="role"/> receives.</summary>
    public WireKeystream ReceiveStream(WireRole role) =>
        new(role == WireRole.Client ? ServerToClientSeed : ClientToServerSeed);
}
