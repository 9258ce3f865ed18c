namespace Protocol.Wire;

/// <summary>The numbers both ends of the wire layer agree on.</summary>
public static class WireConstants
{
    /// <summary>Largest message payload, counted after decompression.</summary>
    public const int MaxMessageSize = 262144;

    /// <summary>Largest frame in small-packet mode, kind byte included.</summary>
    public const int PieceSize = 800;

    /// <summary>Payloads of at least this many bytes are compressed when that makes them smaller.</summary>
    public const int CompressThreshold = 512;

    /// <summary>Bytes from the start of a payload looked at to guess whether it compresses.</summary>
    public const int CompressSample = 1024;

    /// <summary>A sample with more different byte values than this looks random and is not compressed.</summary>
    public const int CompressSampleDistinct = 160;

    /// <summary>Kind byte and option byte in front of every whole frame.</summary>
    public const int HeaderSize = 2;

    /// <summary>CRC-32 appended when the checksum option is on.</summary>
    public const int ChecksumSize = 4;

    /// <summary>With padding on, the scrambled body is filled to a multiple of this.</summary>
    public const int PadBlock = 16;

    /// <summary>Largest frame (whole, or reassembled from pieces) the decoder takes.</summary>
    public const int MaxFrameLength = HeaderSize + MaxMessageSize + ChecksumSize + PadBlock;

    /// <summary>Name of the URL parameter that marks a client of this wire layer.</summary>
    public const string MarkerName = "p";

    /// <summary>Value of the URL marker: the version of this wire layer.</summary>
    public const int MarkerValue = 2;
}
