using System.Globalization;

namespace Protocol.World;

/// <summary>
/// The head of the welcome's room snapshot, before its players and objects: a byte and an int32 that are not used
/// (written as 0, read past), the server time the client's clocks start from, the room name and the room id.
/// </summary>
public readonly record struct WelcomeHead(double ServerTime, string RoomName, string RoomId)
{
    /// <exception cref="WorldRecordException">The server time is not a finite number: clocks started from it could never accept a later time.</exception>
    public static WelcomeHead Read(WorldRecordReader reader)
    {
        reader.ReadByte();
        var serverTime = reader.ReadDouble();
        if (!double.IsFinite(serverTime))
        {
            throw new WorldRecordException($"the welcome's server time {serverTime.ToString(CultureInfo.InvariantCulture)} is not a finite number");
        }
        reader.ReadInt32();
        return new WelcomeHead(serverTime, reader.ReadShortString(), reader.ReadShortString());
    }

    public void Write(WorldRecordWriter writer)
    {
        writer.WriteByte(0);
        writer.WriteDouble(ServerTime);
        writer.WriteInt32(0);
        writer.WriteShortString(RoomName);
        writer.WriteShortString(RoomId);
    }
}
