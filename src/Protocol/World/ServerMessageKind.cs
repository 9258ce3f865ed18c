namespace Protocol.World;

/// <summary>
/// Kinds of the binary messages the server sends on the world socket. Five of them wait on the client until its
/// view clock reaches their server time: object state, spawn, remote call, despawn and set owner, so that everything
/// that changes an object's life applies in one order. Pong, probe, server time, welcome and reply never wait.
/// </summary>
public static class ServerMessageKind
{
    /// <summary>Object state: object id, int32 length, parameter data. Waits for the view clock.</summary>
    public const byte ObjectState = 1;

    /// <summary>Welcome: the client's player id, int32 length, room snapshot.</summary>
    public const byte Welcome = 3;

    /// <summary>Player joined: player id, account id (short string), join time (double).</summary>
    public const byte PlayerJoined = 4;

    /// <summary>Player left: player id.</summary>
    public const byte PlayerLeft = 5;

    /// <summary>Player updated: player id.</summary>
    public const byte PlayerUpdated = 6;

    /// <summary>Spawn: spawn record, int32 length, initial parameter data. Waits for the view clock.</summary>
    public const byte Spawn = 8;

    /// <summary>Acknowledgement request: one uint32, answered with <see cref="ClientMessageKind.AckEcho"/>.</summary>
    public const byte AckRequest = 11;

    /// <summary>Remote call: sender player id, int32 length, object id, call hash, target, arguments. Waits for the view clock.</summary>
    public const byte RemoteCall = 12;

    /// <summary>Despawn by a player: object id, player id (0 for the server). Waits for the view clock.</summary>
    public const byte DespawnBy = 13;

    /// <summary>Clock pong: the client's ping time (float), echoed.</summary>
    public const byte Pong = 14;

    /// <summary>Clock probe: a float, answered with <see cref="ClientMessageKind.ProbeEcho"/>.</summary>
    public const byte Probe = 15;

    /// <summary>Server time: double, seconds.</summary>
    public const byte ServerTime = 17;

    /// <summary>Reply to a binary request: a <see cref="WorldReplyMessage"/> as JSON text in a short string.</summary>
    public const byte Reply = 18;

    /// <summary>Set owner: object id, player id. Waits for the view clock.</summary>
    public const byte SetOwner = 20;

    /// <summary>Player present (the second join form: the account map keeps an existing entry): as <see cref="PlayerJoined"/>.</summary>
    public const byte PlayerPresent = 22;

    /// <summary>Clear owner: object id (a player id may follow and is not read).</summary>
    public const byte ClearOwner = 23;

    /// <summary>Despawn: object id.</summary>
    public const byte Despawn = 30;

    /// <summary>Despawn with a removal notice for the object and its mirror copy: object id.</summary>
    public const byte DespawnWithNotice = 31;

    /// <summary>Spawn order: sub-kind, player id, account id, handler key, [position, angle], data as JSON text.</summary>
    public const byte SpawnOrder = 35;

    /// <summary>
    /// True for the kinds held until the client's view clock reaches their server time: every kind about one object's
    /// life, state or owner, so that they apply in the order the server sent them (a release cannot overtake the claim
    /// before it, nor a despawn its spawn).
    /// </summary>
    public static bool IsDelayed(byte kind) => kind is ObjectState or Spawn or RemoteCall or DespawnBy or SetOwner
        or ClearOwner or Despawn or DespawnWithNotice;

    /// <summary>True for the kinds a client handles; every other kind is ignored.</summary>
    public static bool IsHandled(byte kind) => kind is ObjectState or Welcome or PlayerJoined or PlayerLeft or PlayerUpdated
        or Spawn or AckRequest or RemoteCall or DespawnBy or Pong or Probe or ServerTime or Reply or SetOwner
        or PlayerPresent or ClearOwner or Despawn or DespawnWithNotice or SpawnOrder;
}
