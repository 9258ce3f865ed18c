namespace Game.Tests.Net.Session;

/// <summary>The client fuzz measures the process's memory, so nothing else may run beside it.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClientFuzzCollection
{
    public const string Name = "client fuzz";
}
