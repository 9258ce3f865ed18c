namespace Protocol.Wire;

/// <summary>A read-only stream over an array segment that can be pointed at a new segment, so inflating needs no new stream per message.</summary>
internal sealed class SegmentReadStream : Stream
{
    private byte[] data = [];
    private int start;
    private int end;
    private int position;

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => end - start;

    public override long Position
    {
        get => position - start;
        set => throw new NotSupportedException();
    }

    public void Reset(byte[] array, int offset, int count)
    {
        data = array;
        start = offset;
        end = offset + count;
        position = offset;
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        var n = Math.Min(buffer.Length, end - position);
        data.AsSpan(position, n).CopyTo(buffer);
        position += n;
        return n;
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
