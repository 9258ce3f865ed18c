using System.Numerics;

namespace Protocol.World;

/// <summary>
/// The client's spawn order (kind 35): sub-kind (<see cref="SpawnOrderKind"/>), the handler key, then by sub-kind the
/// account id (<see cref="SpawnOrderKind.ToAccount"/>), the player id (<see cref="SpawnOrderKind.ToPlayer"/>) or a
/// position and an angle (<see cref="SpawnOrderKind.AtPose"/>), last the data as JSON text (a value string).
/// Members a sub-kind does not carry read as empty, 0 and zero.
/// </summary>
public readonly record struct SpawnOrderRequest(
    byte SubKind,
    string Key,
    string AccountId,
    uint PlayerId,
    Vector3 Position,
    float Angle,
    string Data)
{
    public static SpawnOrderRequest ToAccount(string key, string accountId, string data) =>
        new(SpawnOrderKind.ToAccount, key, accountId, 0, Vector3.Zero, 0, data);

    public static SpawnOrderRequest ToPlayer(string key, uint playerId, string data) =>
        new(SpawnOrderKind.ToPlayer, key, string.Empty, playerId, Vector3.Zero, 0, data);

    public static SpawnOrderRequest AtPose(string key, Vector3 position, float angle, string data) =>
        new(SpawnOrderKind.AtPose, key, string.Empty, 0, position, angle, data);

    /// <summary>
    /// Reads one order; false, with nothing more read, when its sub-kind is not one of <see cref="SpawnOrderKind"/>
    /// (the rest of its layout is then unknown).
    /// </summary>
    public static bool TryRead(WorldRecordReader reader, out SpawnOrderRequest request)
    {
        var sub = reader.ReadByte();
        if (!SpawnOrderKind.IsKnown(sub))
        {
            request = default;
            return false;
        }
        var key = reader.ReadShortString();
        var account = string.Empty;
        uint player = 0;
        var position = Vector3.Zero;
        var angle = 0f;
        switch (sub)
        {
            case SpawnOrderKind.ToAccount:
                account = reader.ReadShortString();
                break;
            case SpawnOrderKind.ToPlayer:
                player = reader.ReadUInt32();
                break;
            default:
                position = reader.ReadVector3();
                angle = reader.ReadSingle();
                break;
        }
        request = new SpawnOrderRequest(sub, key, account, player, position, angle, reader.ReadValueString());
        return true;
    }

    public void Write(WorldRecordWriter writer)
    {
        writer.WriteByte(SubKind);
        writer.WriteShortString(Key);
        switch (SubKind)
        {
            case SpawnOrderKind.ToAccount:
                writer.WriteShortString(AccountId);
                break;
            case SpawnOrderKind.ToPlayer:
                writer.WriteUInt32(PlayerId);
                break;
            case SpawnOrderKind.AtPose:
                writer.WriteVector3(Position);
                writer.WriteSingle(Angle);
                break;
        }
        writer.WriteValueString(Data);
    }
}
