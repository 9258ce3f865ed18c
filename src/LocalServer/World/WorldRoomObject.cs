using Protocol.World;

namespace LocalServer.World;

/// <summary>One object of the room as the server keeps it: its spawn record and the latest value of each parameter. Used under the room's lock.</summary>
internal sealed class WorldRoomObject
{
    private readonly List<int> order = new();
    private readonly Dictionary<int, (double Time, byte[] Value)> values = new();

    private SpawnRecord record;

    public WorldRoomObject(SpawnRecord record) => this.record = record;

    public uint Id => record.ObjectId;

    /// <summary>Owner's player id; 0 for none.</summary>
    public uint OwnerId
    {
        get => record.OwnerId;
        set => record = record with { OwnerId = value };
    }

    public int ParamCount => order.Count;

    /// <summary>The spawn record as it was spawned, with the current owner.</summary>
    public SpawnRecord Record => record;

    /// <summary>Keeps the latest tagged value bytes of a parameter; false when the object already holds <paramref name="max"/> others.</summary>
    public bool Store(int hash, double time, ReadOnlySpan<byte> taggedValue, int max)
    {
        if (!values.ContainsKey(hash))
        {
            if (order.Count >= max)
            {
                return false;
            }

            order.Add(hash);
        }

        values[hash] = (time, taggedValue.ToArray());
        return true;
    }

    /// <summary>The parameter data of a state record without its id: count, then hash, change time and tagged value each.</summary>
    public void WriteParams(WorldRecordWriter writer)
    {
        writer.WriteUInt16((ushort)order.Count);
        foreach (var hash in order)
        {
            var (time, value) = values[hash];
            writer.WriteInt32(hash);
            writer.WriteDouble(time);
            writer.WriteBytes(value);
        }
    }
}
