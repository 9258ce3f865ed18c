namespace Protocol.Wire;

/// <summary>Which end of the wire a codec serves. The server sends the hello; the client answers with the ack.</summary>
public enum WireRole
{
    Client,
    Server,
}
