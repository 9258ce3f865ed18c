namespace Protocol.World;

/// <summary>
/// Requests the world server answers, on the JSON channel ("request" → "response", input an object) and on the
/// binary channel (kind 16 → kind 18, args an array in the order given).
/// </summary>
public static class WorldRequestNames
{
    /// <summary>Removes an object: {"id"} / [id]. Only its owner, or anyone when it has none. Value: true when removed.</summary>
    public const string Despawn = "world.despawn";

    /// <summary>Gives an object to a player: {"id","playerId"} / [id, playerId]. The owner may give it to anyone; an unowned object may be claimed by the sender. Value: true when moved.</summary>
    public const string SetOwner = "world.setOwner";

    /// <summary>Leaves an object without owner: {"id"} / [id]. Only its owner. Value: true when cleared.</summary>
    public const string ClearOwner = "world.clearOwner";

    /// <summary>The room: {"roomName","roomId","players","objects"}.</summary>
    public const string Info = "world.info";

    /// <summary>Echoes its input (or its first argument) back: a probe of the request channels.</summary>
    public const string Echo = "world.echo";
}
