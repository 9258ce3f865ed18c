namespace Protocol.World;

/// <summary>
/// What a remote call is about, before its argument list: the object id, the call's name hash and the target
/// (<see cref="RemoteCallTarget"/>). The client's remote call starts with it; the server's relayed call carries it
/// after the sender and the length.
/// </summary>
public readonly record struct RemoteCallHead(uint ObjectId, int CallHash, byte Target)
{
    /// <summary>Bytes of the head.</summary>
    public const int Size = 4 + 4 + 1;

    public static RemoteCallHead Read(WorldRecordReader reader) => new(reader.ReadUInt32(), reader.ReadInt32(), reader.ReadByte());

    public void Write(WorldRecordWriter writer)
    {
        writer.WriteUInt32(ObjectId);
        writer.WriteInt32(CallHash);
        writer.WriteByte(Target);
    }
}
