namespace Game.Tests.Net.World.Integration;

/// <summary>
/// World tests against the local server run one at a time among themselves; each has its own server, clients and
/// logs, so they run beside the account session tests.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WorldServerCollection
{
    public const string Name = "world against the local server";
}
