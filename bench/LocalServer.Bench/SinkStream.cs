/*
 * Acts as a socket's transport that counts the bytes written to it and never delivers any. A read
 * stays pending until disposal or the caller's token ends it, and then reports the end of the
 * stream. Writes and flushes complete at once, so a measurement includes no real I/O.
 */
namespace LocalServer.Bench;

/// <summary>A socket's stream that takes every write and whose reads wait until it is disposed: a client that only listens.</summary>
internal sealed class SinkStream : Stream
{
    private readonly CancellationTokenSource closed = new();

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public long Written { get; private set; }

    public override void Flush()
    {
    }

    public override Task FlushAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        // Linking the tokens lets either side end the wait. A read begun after disposal returns at
        // once, because closed is already cancelled.
        using var both = CancellationTokenSource.CreateLinkedTokenSource(closed.Token, cancellationToken);
        try
        {
            await Task.Delay(Timeout.Infinite, both.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // closed
        }

        // Zero means end of stream, so the reader sees a closed connection instead of an
        // exception, even when its own token was cancelled.
        return 0;
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => Written += count;

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        Written += buffer.Length;
        return ValueTask.CompletedTask;
    }

    protected override void Dispose(bool disposing)
    {
        // Ends any pending read, which would otherwise wait forever.
        closed.Cancel();
        base.Dispose(disposing);
    }
}
