namespace Protocol.World;

/// <summary>A binary record of the world session that does not fit its window or breaks its layout.</summary>
public sealed class WorldRecordException : Exception
{
    public WorldRecordException()
    {
    }

    public WorldRecordException(string message)
        : base(message)
    {
    }

    public WorldRecordException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
