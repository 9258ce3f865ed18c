namespace Protocol.Wire;

/// <summary>What one frame gave the decoder.</summary>
public enum WireDecodeStatus
{
    /// <summary>A complete message; read it from the decoder's received fields.</summary>
    Message,

    /// <summary>A hello or ack.</summary>
    Control,

    /// <summary>A piece was kept (the message is not complete yet), or skipped as part of a message already refused.</summary>
    Partial,

    /// <summary>The frame was dropped; see the error. The decoder is ready for the next frame.</summary>
    Dropped,
}
