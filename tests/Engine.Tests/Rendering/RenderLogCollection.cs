namespace Engine.Tests.Rendering;

/// <summary>
/// Tests that log "[Render]" lines on purpose: the log is process-wide, so they run on their own, after the
/// parallel tests, where no other test's watch for unexpected lines can see them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RenderLogCollection
{
    public const string Name = "Render log";
}
