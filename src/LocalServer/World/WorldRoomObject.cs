using System.Buffers.Binary;
using System.Numerics;
using Protocol.World;

namespace LocalServer.World;

/// <summary>One object of the room as the server keeps it: its spawn record and the latest value of each parameter. Used under the room's lock.</summary>
internal sealed class WorldRoomObject
{
    private readonly List<int> order = new();
    private readonly Dictionary<int, (double Time, byte[] Value)> values = new();

    private SpawnRecord record;

    public WorldRoomObject(SpawnRecord record)
    {
        this.record = record;
        Position = float.IsFinite(record.Position.X) && float.IsFinite(record.Position.Y) && float.IsFinite(record.Position.Z)
            ? record.Position
            : Vector3.Zero;
    }

    /// <summary>Name hash of the built-in position parameter, by which the room knows where an object is.</summary>
    public static readonly int PositionHash = WorldNameHash.Of("__position");

    /// <summary>Where the object is: its spawn position, then the last finite "__position" its owner sent.</summary>
    public Vector3 Position { get; private set; }

    /// <summary>The peers that hold a copy of this object: those it is relayed to.</summary>
    public HashSet<WorldPeer> Watchers { get; } = new(ReferenceEqualityComparer.Instance);

    public uint Id => record.ObjectId;

    /// <summary>Owner's player id; 0 for none.</summary>
    public uint OwnerId
    {
        get => record.OwnerId;
        set => record = record with { OwnerId = value };
    }

    public int ParamCount => order.Count;

    /// <summary>Whether the object holds a value of the parameter with that name hash.</summary>
    public bool Holds(int hash) => values.ContainsKey(hash);

    /// <summary>The spawn record as it was spawned, with the current owner.</summary>
    public SpawnRecord Record => record;

    /// <summary>For a dropped unit, the resource the server took it as when it was spawned; its later parameters do not change that.</summary>
    public string? DroppedKind { get; set; }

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

    /// <summary>Takes the position from a "__position" value (tag and vector); false when it is no finite vector.</summary>
    public bool TryMoveTo(ReadOnlySpan<byte> taggedValue)
    {
        if (taggedValue.Length != 13 || taggedValue[0] != (byte)WorldValueTag.Vector3)
        {
            return false;
        }

        var p = new Vector3(
            BinaryPrimitives.ReadSingleLittleEndian(taggedValue[1..]),
            BinaryPrimitives.ReadSingleLittleEndian(taggedValue[5..]),
            BinaryPrimitives.ReadSingleLittleEndian(taggedValue[9..]));
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
        {
            return false;
        }

        Position = p;
        return true;
    }

    /// <summary>The latest text value of a parameter, or null when it holds none or something else.</summary>
    public string? TextParam(int hash)
    {
        if (!values.TryGetValue(hash, out var stored) || stored.Value.Length == 0 || stored.Value[0] != (byte)WorldValueTag.String)
        {
            return null;
        }

        try
        {
            var value = new WorldRecordReader(stored.Value).ReadValue();
            return value.Tag == WorldValueTag.String ? value.AsString() : null;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException or FormatException)
        {
            return null;
        }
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
