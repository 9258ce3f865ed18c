namespace Zyvel.GameNetwork.General;

/// <summary>A received message that waits until the view clock reaches its server time; its bytes are a pooled copy.</summary>
internal struct DelayedMessage
{
    public byte Kind;
    public double Time;
    public byte[] Bytes;
    public int Length;

    public static DelayedMessage Copy(DelayedBytesPool pool, byte kind, double time, byte[] source, int offset, int length)
    {
        var bytes = pool.Rent(length);
        Buffer.BlockCopy(source, offset, bytes, 0, length);
        return new DelayedMessage { Kind = kind, Time = time, Bytes = bytes, Length = length };
    }

    public readonly void Release(DelayedBytesPool pool) => pool.Return(Bytes);
}

/// <summary>
/// The buffers of the messages that wait for the view clock. A batch holds a state of every object in view, so a
/// few batches in flight keep hundreds of buffers of one size out at once: more than the shared pool keeps for each
/// core, which then makes new ones for every batch. This pool keeps what the waiting list has needed, up to a
/// megabyte of each size. Main thread.
/// </summary>
internal sealed class DelayedBytesPool
{
    private const int MinShift = 6;
    private const int MaxShift = 20;
    private const int KeptBytesPerSize = 1 << 20;

    private readonly Stack<byte[]>[] free = new Stack<byte[]>[MaxShift - MinShift + 1];

    public byte[] Rent(int length)
    {
        var shift = Shift(length);
        if (shift > MaxShift)
        {
            return new byte[length];
        }

        var stack = free[shift - MinShift];
        return stack is { Count: > 0 } ? stack.Pop() : new byte[1 << shift];
    }

    public void Return(byte[] bytes)
    {
        var shift = Shift(bytes.Length);
        if (shift > MaxShift || bytes.Length != 1 << shift)
        {
            return;
        }

        var stack = free[shift - MinShift] ??= new Stack<byte[]>();
        if (stack.Count < KeptBytesPerSize >> shift)
        {
            stack.Push(bytes);
        }
    }

    private static int Shift(int length) => Math.Max(MinShift, 32 - System.Numerics.BitOperations.LeadingZeroCount((uint)Math.Max(length, 1) - 1));
}
