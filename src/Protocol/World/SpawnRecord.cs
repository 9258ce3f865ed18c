using System.Numerics;

namespace Protocol.World;

/// <summary>
/// The spawn record of the spawn message and of the room snapshot: object id, template hash, spawn time, position,
/// angles (degrees), two integers kept for the object, a flag, and the owner's player id (0: none).
/// </summary>
public readonly record struct SpawnRecord(
    uint ObjectId,
    int TemplateHash,
    double Time,
    Vector3 Position,
    Vector3 Angles,
    int Value,
    bool Flag,
    int Value2,
    uint OwnerId)
{
    /// <summary>Bytes of one record.</summary>
    public const int Size = 4 + 4 + 8 + 12 + 12 + 4 + 1 + 4 + 4;

    public static SpawnRecord Read(WorldRecordReader reader) => new(
        reader.ReadUInt32(),
        reader.ReadInt32(),
        reader.ReadDouble(),
        reader.ReadVector3(),
        reader.ReadVector3(),
        reader.ReadInt32(),
        reader.ReadBool(),
        reader.ReadInt32(),
        reader.ReadUInt32());

    public void Write(WorldRecordWriter writer)
    {
        writer.WriteUInt32(ObjectId);
        writer.WriteInt32(TemplateHash);
        writer.WriteDouble(Time);
        writer.WriteVector3(Position);
        writer.WriteVector3(Angles);
        writer.WriteInt32(Value);
        writer.WriteBool(Flag);
        writer.WriteInt32(Value2);
        writer.WriteUInt32(OwnerId);
    }
}
