namespace Engine.Raylib.Tests;

/// <summary>Every test that opens or draws into the window: one at a time, one window for all.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}
