namespace Protocol.World;

/// <summary>Kinds of the binary messages a client sends on the world socket.</summary>
public static class ClientMessageKind
{
    /// <summary>View position (vector) and view radius (float).</summary>
    public const byte View = 7;

    /// <summary>Object states: uint16 count, then per object int32 length and an object state record.</summary>
    public const byte States = 10;

    /// <summary>Spawn request: template hash, position, angles, int32, bool, int32, uint16 count, per parameter hash and tagged value.</summary>
    public const byte SpawnRequest = 11;

    /// <summary>Clock ping: the sender's unscaled time (float). Sent at once.</summary>
    public const byte Ping = 12;

    /// <summary>Clock probe answer: the probe's float, echoed. Sent at once.</summary>
    public const byte ProbeEcho = 13;

    /// <summary>Remote call: object id, call name hash, target byte, argument list.</summary>
    public const byte RemoteCall = 15;

    /// <summary>Binary request: a <see cref="WorldRequestMessage"/> as JSON text in a short string.</summary>
    public const byte Request = 16;

    /// <summary>Object reset: object id, float (−1).</summary>
    public const byte ObjectReset = 17;

    /// <summary>Object stamp: object id, handler time (double), float.</summary>
    public const byte ObjectStamp = 21;

    /// <summary>Acknowledgement: the uint32 of the server's acknowledgement request, echoed.</summary>
    public const byte AckEcho = 30;

    /// <summary>Spawn order: sub-kind, handler key, the sub-kind's target, the data as JSON text (value string).</summary>
    public const byte SpawnOrder = 35;

    /// <summary>True for the kinds that leave in the frame call that makes them instead of waiting for the flush.</summary>
    public static bool IsSentAtOnce(byte kind) => kind is Ping or ProbeEcho;
}
