namespace Protocol.World;

/// <summary>
/// Builds one batch frame message by message, writing each payload straight into the frame: no buffer per
/// message. Begin a message, write its payload into <see cref="Payload"/>, end it. Reused after <see cref="Reset"/>.
/// One thread at a time.
/// </summary>
public sealed class WorldBatchWriter
{
    private readonly WorldRecordWriter writer;
    private readonly bool serverForm;
    private int count;
    private int entryStart = -1;
    private int payloadLengthAt;

    /// <summary>Makes a writer of client batches, or of server batches (with a server time per message).</summary>
    public WorldBatchWriter(bool serverForm, int capacity = 1024)
    {
        this.serverForm = serverForm;
        writer = new WorldRecordWriter(capacity);
        Reset();
    }

    /// <summary>The writer of the open message's payload.</summary>
    public WorldRecordWriter Payload => writer;

    /// <summary>Messages in the batch.</summary>
    public int Count => count;

    /// <summary>Bytes of the frame so far.</summary>
    public int Length => writer.Length;

    /// <summary>True while a message is open.</summary>
    public bool InMessage => entryStart >= 0;

    /// <summary>True when messages are waiting to be sent.</summary>
    public bool HasMessages => count > 0;

    /// <summary>True when the batch should be sent before more is added (size or count).</summary>
    public bool IsFull => writer.Length >= WorldBatch.SoftMaxBytes || count >= WorldBatch.MaxEntries;

    /// <summary>Empties the batch.</summary>
    public void Reset()
    {
        writer.Clear();
        writer.WriteByte(WorldBatch.Marker);
        writer.WriteUInt16(0);
        count = 0;
        entryStart = -1;
    }

    /// <summary>Opens a client message of <paramref name="kind"/>.</summary>
    public WorldRecordWriter Begin(byte kind)
    {
        if (serverForm)
        {
            throw new InvalidOperationException("a server batch needs a server time per message");
        }

        return Open(kind, 0);
    }

    /// <summary>Opens a server message of <paramref name="kind"/> stamped with <paramref name="serverTime"/>.</summary>
    public WorldRecordWriter Begin(byte kind, double serverTime)
    {
        if (!serverForm)
        {
            throw new InvalidOperationException("a client batch carries no server time");
        }

        return Open(kind, serverTime);
    }

    /// <summary>Closes the open message: its lengths are filled in.</summary>
    public void End()
    {
        if (entryStart < 0)
        {
            throw new InvalidOperationException("no message is open");
        }

        writer.EndLength(payloadLengthAt);
        writer.EndLength(entryStart);
        entryStart = -1;
        count++;
        writer.PatchUInt16(1, (ushort)count);
    }

    /// <summary>Drops the open message, as if it had not been begun.</summary>
    public void Cancel()
    {
        if (entryStart < 0)
        {
            return;
        }

        writer.Truncate(entryStart);
        entryStart = -1;
    }

    /// <summary>Appends a whole message of <paramref name="kind"/> with the given payload bytes.</summary>
    public void Add(byte kind, double serverTime, ReadOnlySpan<byte> payload)
    {
        var w = serverForm ? Begin(kind, serverTime) : Begin(kind);
        w.WriteBytes(payload);
        End();
    }

    /// <summary>The frame, valid until the next change of this writer.</summary>
    public ReadOnlyMemory<byte> Frame
    {
        get
        {
            if (entryStart >= 0)
            {
                throw new InvalidOperationException("a message is still open");
            }

            return writer.WrittenMemory;
        }
    }

    private WorldRecordWriter Open(byte kind, double serverTime)
    {
        if (entryStart >= 0)
        {
            throw new InvalidOperationException("the previous message is still open");
        }

        if (count >= WorldBatch.MaxEntries)
        {
            throw new InvalidOperationException("the batch is full");
        }

        entryStart = writer.BeginLength();
        if (serverForm)
        {
            writer.WriteDouble(serverTime);
        }

        writer.WriteByte(kind);
        payloadLengthAt = writer.BeginLength();
        return writer;
    }
}
