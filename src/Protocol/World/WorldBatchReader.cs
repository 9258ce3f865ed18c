using System.Buffers.Binary;

namespace Protocol.World;

/// <summary>
/// Walks the entries of one batch frame, checking every length against the bytes that remain. An entry whose own
/// length is sound but whose message is not can be skipped by that length; an entry length that does not fit ends
/// the batch. Allocates nothing. A struct: keep it in a local.
/// </summary>
public struct WorldBatchReader
{
    private readonly byte[] buffer;
    private readonly int end;
    private readonly bool serverForm;
    private int position;
    private int left;

    /// <summary>Starts reading the frame in <paramref name="buffer"/> (<paramref name="count"/> bytes from <paramref name="offset"/>).</summary>
    public WorldBatchReader(byte[] buffer, int offset, int count, bool serverForm)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if ((uint)offset > (uint)buffer.Length || (uint)count > (uint)(buffer.Length - offset))
        {
            throw new ArgumentOutOfRangeException(nameof(count));
        }

        this.buffer = buffer;
        this.serverForm = serverForm;
        end = offset + count;
        position = offset;
        IsBatch = count >= WorldBatch.HeaderSize && buffer[offset] == WorldBatch.Marker;
        if (IsBatch)
        {
            DeclaredCount = BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(offset + 1, 2));
            position = offset + WorldBatch.HeaderSize;
            left = DeclaredCount;
        }
    }

    /// <summary>The frame starts with the batch marker and holds a count.</summary>
    public bool IsBatch { get; }

    /// <summary>The entry count the frame declares.</summary>
    public int DeclaredCount { get; }

    /// <summary>Why the last <see cref="TryNext"/> returned false with entries still declared; null at a clean end.</summary>
    public string? Error { get; private set; }

    /// <summary>Entries read so far whose message header did not fit their entry (they were skipped by their length).</summary>
    public int SkippedCount { get; private set; }

    /// <summary>
    /// The next well-formed entry. Returns false at the end of the batch, or when an entry length does not fit
    /// the frame (<see cref="Error"/> says so; the rest of the batch cannot be found).
    /// </summary>
    public bool TryNext(out WorldBatchEntry entry)
    {
        entry = default;
        var header = serverForm ? WorldBatch.ServerMessageHeaderSize : WorldBatch.ClientMessageHeaderSize;
        while (left > 0)
        {
            if (end - position < 4)
            {
                Error = $"{left} of {DeclaredCount} entries declared but the frame ends";
                left = 0;
                return false;
            }

            var entryLength = BinaryPrimitives.ReadInt32LittleEndian(buffer.AsSpan(position, 4));
            var entryStart = position + 4;
            if (entryLength < 0 || entryLength > end - entryStart)
            {
                Error = $"entry length {entryLength} does not fit the {end - entryStart} bytes that remain";
                left = 0;
                return false;
            }

            left--;
            position = entryStart + entryLength;
            if (entryLength < header)
            {
                SkippedCount++;
                continue;
            }

            var at = entryStart;
            var time = 0d;
            if (serverForm)
            {
                time = BinaryPrimitives.ReadDoubleLittleEndian(buffer.AsSpan(at, 8));
                at += 8;
            }

            var kind = buffer[at];
            var payloadLength = BinaryPrimitives.ReadInt32LittleEndian(buffer.AsSpan(at + 1, 4));
            var payloadOffset = at + 5;
            if (payloadLength < 0 || payloadLength > entryStart + entryLength - payloadOffset)
            {
                SkippedCount++;
                continue;
            }

            entry = new WorldBatchEntry(kind, time, payloadOffset, payloadLength);
            return true;
        }

        return false;
    }
}
