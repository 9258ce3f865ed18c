namespace Protocol.World;

/// <summary>Where the world socket lives on a server.</summary>
public static class WorldPaths
{
    /// <summary>Path of the world socket.</summary>
    public const string Socket = "/connect/world";
}
