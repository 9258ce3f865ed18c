namespace Protocol.Wire;

/// <summary>A write-only stream into a <see cref="PooledBuffer"/>, starting at a fixed offset; reused for every compressed message.</summary>
internal sealed class PooledWriteStream : Stream
{
    private readonly PooledBuffer target;
    private int origin;
    private int length;

    public PooledWriteStream(PooledBuffer target) => this.target = target;

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => length;

    public override long Position
    {
        get => length;
        set => throw new NotSupportedException();
    }

    /// <summary>Bytes written since <see cref="Reset"/>.</summary>
    public int Written => length;

    /// <summary>Stop writing once this many bytes are reached; the rest is counted, not stored.</summary>
    public int Limit { get; set; } = int.MaxValue;

    public bool Overflowed => length > Limit;

    public void Reset(int offset)
    {
        origin = offset;
        length = 0;
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        if (length + buffer.Length > Limit)
        {
            length = Limit + 1;
            return;
        }

        target.Ensure(origin + length + buffer.Length, origin + length);
        buffer.CopyTo(target.Array.AsSpan(origin + length));
        length += buffer.Length;
    }

    public override void Flush()
    {
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();
}
