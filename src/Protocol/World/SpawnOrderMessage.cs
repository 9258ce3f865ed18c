using System.Numerics;

namespace Protocol.World;

/// <summary>
/// The server's spawn order (kind 35): sub-kind (<see cref="SpawnOrderKind"/>), the sender's player id and account
/// id, the handler key, for <see cref="SpawnOrderKind.AtPose"/> a position and an angle, then the data as JSON text
/// (a value string; empty for none).
/// </summary>
public readonly record struct SpawnOrderMessage(
    byte SubKind,
    uint FromPlayerId,
    string FromAccountId,
    string Key,
    Vector3 Position,
    float Angle,
    string Data)
{
    /// <summary>
    /// Reads one order; false, with nothing more read, when its sub-kind is not one of <see cref="SpawnOrderKind"/>
    /// (the rest of its layout is then unknown).
    /// </summary>
    public static bool TryRead(WorldRecordReader reader, out SpawnOrderMessage message)
    {
        var sub = reader.ReadByte();
        if (!SpawnOrderKind.IsKnown(sub))
        {
            message = default;
            return false;
        }
        var playerId = reader.ReadUInt32();
        var account = reader.ReadShortString();
        var key = reader.ReadShortString();
        var position = Vector3.Zero;
        var angle = 0f;
        if (sub == SpawnOrderKind.AtPose)
        {
            position = reader.ReadVector3();
            angle = reader.ReadSingle();
        }
        message = new SpawnOrderMessage(sub, playerId, account, key, position, angle, reader.ReadValueString());
        return true;
    }

    public void Write(WorldRecordWriter writer)
    {
        writer.WriteByte(SubKind);
        writer.WriteUInt32(FromPlayerId);
        writer.WriteShortString(FromAccountId);
        writer.WriteShortString(Key);
        if (SubKind == SpawnOrderKind.AtPose)
        {
            writer.WriteVector3(Position);
            writer.WriteSingle(Angle);
        }
        writer.WriteValueString(Data);
    }
}
