using System.Buffers;

namespace Protocol.Wire;

/// <summary>A growable byte buffer rented from the shared pool, owned by one codec.</summary>
internal sealed class PooledBuffer
{
    private byte[] array = [];

    public byte[] Array => array;

    /// <summary>Makes the buffer hold at least <paramref name="size"/> bytes; keeps the first <paramref name="keep"/> bytes.</summary>
    public byte[] Ensure(int size, int keep = 0)
    {
        if (array.Length >= size)
        {
            return array;
        }

        var bigger = ArrayPool<byte>.Shared.Rent(Math.Max(size, Math.Min(array.Length * 2, WireConstants.MaxFrameLength + 1)));
        if (keep > 0)
        {
            array.AsSpan(0, keep).CopyTo(bigger);
        }

        Release();
        array = bigger;
        return array;
    }

    /// <summary>Returns the array to the pool.</summary>
    public void Release()
    {
        if (array.Length > 0)
        {
            ArrayPool<byte>.Shared.Return(array);
        }

        array = [];
    }
}
