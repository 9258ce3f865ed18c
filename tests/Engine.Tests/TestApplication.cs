using System.Runtime.CompilerServices;
using Engine.Platform;

namespace Engine.Tests;

/// <summary>The engine's tests run as the game does: under its name, so folders and log files are named as in a real run.</summary>
internal static class TestApplication
{
    public const string Name = "zelvar";

    [ModuleInitializer]
    internal static void NameTheApplication() => AppIdentity.Configure(Name);
}
