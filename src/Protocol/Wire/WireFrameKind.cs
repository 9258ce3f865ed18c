namespace Protocol.Wire;

/// <summary>Byte 0 of every frame.</summary>
public enum WireFrameKind : byte
{
    /// <summary>A whole message: option byte, then the scrambled body.</summary>
    Whole = 0,

    /// <summary>First piece of a cut message: option byte, then the start of the body.</summary>
    First = 1,

    /// <summary>A middle piece: more body bytes.</summary>
    Middle = 2,

    /// <summary>The last piece: the rest of the body; completes the message.</summary>
    Last = 3,

    /// <summary>A hello or ack: plain UTF-8 JSON, never scrambled, compressed or cut.</summary>
    Control = 4,
}
