namespace Protocol.World;

/// <summary>The target byte of a remote call: which clients the server hands it to.</summary>
public static class RemoteCallTarget
{
    /// <summary>Every client in the room, the sender's included.</summary>
    public const byte All = 0;

    /// <summary>Only the client that owns the object.</summary>
    public const byte Owner = 1;

    /// <summary>Every client but the sender's.</summary>
    public const byte Others = 2;
}
