namespace Protocol.Wire;

/// <summary>Why the wire layer dropped a frame or refused a message. The owner logs it with the "wire " prefix.</summary>
public enum WireError
{
    None,

    /// <summary>A frame of zero bytes.</summary>
    Empty,

    /// <summary>Byte 0 is no known frame kind.</summary>
    UnknownKind,

    /// <summary>The option byte has bits this version does not know.</summary>
    UnknownOptions,

    /// <summary>A frame shorter than its header.</summary>
    Truncated,

    /// <summary>A data frame before the hello gave the keys.</summary>
    NotReady,

    /// <summary>The frame, the reassembled pieces or the message is above the limit.</summary>
    TooLarge,

    /// <summary>A middle or last piece without a first one.</summary>
    PieceWithoutStart,

    /// <summary>A first piece (or whole frame) while pieces were being joined: the unfinished message is dropped.</summary>
    PieceInterrupted,

    /// <summary>The padding bytes do not match their count.</summary>
    BadPadding,

    /// <summary>The CRC-32 does not match the payload.</summary>
    BadChecksum,

    /// <summary>The gzip stream is corrupt.</summary>
    BadGzip,

    /// <summary>Decompression would pass the message limit.</summary>
    InflatedTooLarge,

    /// <summary>A control frame that is not a valid hello or ack, or one that came at the wrong time.</summary>
    BadControl,

    /// <summary>A text WebSocket message: every frame of the wire layer is a binary message.</summary>
    TextMessage,
}
