namespace Game.Tests.Net.Session;

/// <summary>Client-and-server tests run one at a time: they count connections and log lines of the one account link.</summary>
[CollectionDefinition(Name)]
public sealed class SessionServerCollection
{
    public const string Name = "session against the local server";
}
