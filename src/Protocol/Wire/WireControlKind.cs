namespace Protocol.Wire;

/// <summary>The "kind" of a control message.</summary>
public enum WireControlKind
{
    /// <summary>Server to client, first frame of a connection: "size", "seed" and "opts".</summary>
    Hello,

    /// <summary>Client to server, the answer to the hello: "size".</summary>
    Ack,
}
