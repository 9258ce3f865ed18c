using System.Buffers;

namespace Protocol.Wire;

/// <summary>
/// The frames of one encoded message, laid back to back in one pooled buffer: frame i starts at i × <see cref="FrameStride"/>.
/// Send the frames in order, then call <see cref="Return"/> once; do not touch the frames after that.
/// </summary>
public readonly struct EncodedFrames
{
    private readonly byte[]? buffer;

    internal EncodedFrames(byte[] buffer, int length, int frameStride)
    {
        this.buffer = buffer;
        Length = length;
        FrameStride = frameStride;
        FrameCount = frameStride == 0 ? 1 : (length + frameStride - 1) / frameStride;
    }

    /// <summary>Bytes of all frames together.</summary>
    public int Length { get; }

    /// <summary>Frames to send: 1 for a whole frame, 2 or more for the pieces of a cut message.</summary>
    public int FrameCount { get; }

    /// <summary>Distance between frame starts; 0 when the message is one whole frame.</summary>
    public int FrameStride { get; }

    /// <summary>Frame <paramref name="index"/> (0-based).</summary>
    public ReadOnlyMemory<byte> GetFrame(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, FrameCount);
        if (FrameStride == 0)
        {
            return new ReadOnlyMemory<byte>(buffer, 0, Length);
        }

        var start = index * FrameStride;
        return new ReadOnlyMemory<byte>(buffer, start, Math.Min(FrameStride, Length - start));
    }

    /// <summary>Gives the buffer back to the pool (nothing for a default value).</summary>
    public void Return()
    {
        if (buffer is not null)
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
