namespace Protocol.Wire;

/// <summary>Byte 1 of a whole frame (and of a first piece). Also the "opts" of the hello.</summary>
[Flags]
public enum WireOptions : byte
{
    None = 0,

    /// <summary>The body is a gzip (RFC 1952) stream of the payload.</summary>
    Gzip = 0x01,

    /// <summary>A CRC-32 of the uncompressed payload follows the data, 4 bytes little-endian.</summary>
    Sum = 0x02,

    /// <summary>The body ends with 1..16 bytes, each holding the pad count, filling it to a multiple of 16.</summary>
    Padding = 0x04,

    /// <summary>The payload is UTF-8 text (sent with SendText); handed to the receiver as its message flag.</summary>
    Text = 0x08,

    /// <summary>Every bit this version knows; a frame with any other bit set is refused.</summary>
    Known = Gzip | Sum | Padding | Text,

    /// <summary>The options a hello may switch on for the whole connection.</summary>
    ConnectionOptions = Sum | Padding,
}
