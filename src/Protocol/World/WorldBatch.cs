namespace Protocol.World;

/// <summary>
/// The binary envelope of the world socket: a frame is one batch, u8 marker 10, u16 count, then per entry an int32
/// entry length and that many bytes of one framed message. A client's message is u8 kind, int32 payload length,
/// payload; a server's message has a double server time (seconds) in front of the kind.
/// </summary>
public static class WorldBatch
{
    /// <summary>First byte of every batch frame.</summary>
    public const byte Marker = 10;

    /// <summary>Marker and count.</summary>
    public const int HeaderSize = 3;

    /// <summary>Kind byte and payload length of a client's message.</summary>
    public const int ClientMessageHeaderSize = 5;

    /// <summary>Server time, kind byte and payload length of a server's message.</summary>
    public const int ServerMessageHeaderSize = 13;

    /// <summary>Most entries one batch holds.</summary>
    public const int MaxEntries = ushort.MaxValue;

    /// <summary>
    /// A batch is sent before it grows past this many bytes, well inside the wire layer's message limit, so that
    /// one busy frame never makes a message the peer must refuse.
    /// </summary>
    public const int SoftMaxBytes = 64 * 1024;

    /// <summary>
    /// Largest payload of one server message that still fits a batch of its own under the wire layer's message limit
    /// (<see cref="Wire.WireConstants.MaxMessageSize"/>): a relayed message longer than this could reach no one.
    /// </summary>
    public const int MaxServerPayload = Wire.WireConstants.MaxMessageSize - HeaderSize - 4 - ServerMessageHeaderSize;
}
