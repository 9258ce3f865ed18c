using System.Numerics;
using Protocol.World;

namespace LocalServer.World;

/// <summary>One object of the room as the server keeps it: its spawn record and the latest value of each parameter. Used under the room's lock.</summary>
internal sealed class WorldRoomObject
{
    private readonly List<int> order = new();
    private readonly Dictionary<int, (double Time, byte[] Value)> values = new();

    public WorldRoomObject(uint id, int templateHash, double time, Vector3 position, Vector3 angles, int value, bool flag, int value2, uint ownerId)
    {
        Id = id;
        TemplateHash = templateHash;
        Time = time;
        Position = position;
        Angles = angles;
        Value = value;
        Flag = flag;
        Value2 = value2;
        OwnerId = ownerId;
    }

    public uint Id { get; }

    public int TemplateHash { get; }

    public double Time { get; }

    public Vector3 Position { get; }

    public Vector3 Angles { get; }

    public int Value { get; }

    public bool Flag { get; }

    public int Value2 { get; }

    /// <summary>Owner's player id; 0 for none.</summary>
    public uint OwnerId { get; set; }

    public int ParamCount => order.Count;

    public SpawnRecord Record => new(Id, TemplateHash, Time, Position, Angles, Value, Flag, Value2, OwnerId);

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
