namespace Protocol.Tests.Wire;

/// <summary>The fuzz rounds measure the process's memory, so nothing else may run beside them.</summary>
[CollectionDefinition(nameof(WireFuzzTests), DisableParallelization = true)]
public sealed class WireFuzzCollection
{
}
