namespace Protocol.World;

/// <summary>
/// A player as the server announces it: in the room snapshot, and as the player joined and player present messages
/// (the same three fields): player id, account id (short string), join time (server seconds).
/// </summary>
public readonly record struct PlayerRecord(uint PlayerId, string AccountId, double JoinTime)
{
    /// <summary>Fewest bytes of one record: the player id, an empty account id (its length byte) and the join time.</summary>
    public const int MinSize = 4 + 1 + 8;

    public static PlayerRecord Read(WorldRecordReader reader) => new(reader.ReadUInt32(), reader.ReadShortString(), reader.ReadDouble());

    public void Write(WorldRecordWriter writer)
    {
        writer.WriteUInt32(PlayerId);
        writer.WriteShortString(AccountId);
        writer.WriteDouble(JoinTime);
    }
}
