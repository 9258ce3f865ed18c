namespace Game.Tests.Core;

/// <summary>
/// Tests that move the process's local time zone: every test reads it, so they run on their own, after the parallel
/// tests, and put it back.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LocalZoneCollection
{
    public const string Name = "Local time zone";
}
