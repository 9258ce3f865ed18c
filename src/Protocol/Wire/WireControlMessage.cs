namespace Protocol.Wire;

/// <summary>A parsed hello or ack.</summary>
/// <param name="Kind">Hello or ack.</param>
/// <param name="Size">The largest payload (after decompression) the sender accepts.</param>
/// <param name="Keys">The hello's seeds; default for an ack.</param>
/// <param name="Options">The hello's connection options (checksum, padding); none for an ack.</param>
/// <param name="SmallPackets">The ack's "small": the client cuts its frames and asks the server to cut its own too.</param>
public readonly record struct WireControlMessage(WireControlKind Kind, int Size, WireKeys Keys, WireOptions Options, bool SmallPackets = false);
