using System.Buffers;

namespace Zyvel.GameNetwork.General;

/// <summary>A received message that waits until the view clock reaches its server time; its bytes are a pooled copy.</summary>
internal struct DelayedMessage
{
    public byte Kind;
    public double Time;
    public byte[] Bytes;
    public int Length;

    public static DelayedMessage Copy(byte kind, double time, byte[] source, int offset, int length)
    {
        var bytes = ArrayPool<byte>.Shared.Rent(Math.Max(length, 1));
        Buffer.BlockCopy(source, offset, bytes, 0, length);
        return new DelayedMessage { Kind = kind, Time = time, Bytes = bytes, Length = length };
    }

    public readonly void Release() => ArrayPool<byte>.Shared.Return(Bytes);
}
