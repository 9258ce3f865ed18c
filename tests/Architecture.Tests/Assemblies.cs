/*
 * Resolves each production assembly once from a type in it, so renaming or removing that type
 * breaks the build instead of leaving a rule with nothing to read; the architecture tests query
 * these, or open Game by its file location.
 */
using System.Reflection;

namespace Architecture.Tests;

/// <summary>The assemblies the rules read, found through one public type of each.</summary>
internal static class Assemblies
{
    public static Assembly Engine { get; } = typeof(global::Engine.Core.EngineHost).Assembly;

    public static Assembly EngineRaylib { get; } = typeof(global::Engine.Raylib.RaylibWindow).Assembly;

    public static Assembly Protocol { get; } = typeof(global::Protocol.Wire.WireConstants).Assembly;

    public static Assembly Game { get; } = typeof(global::Game.Data.NewItemRegistry).Assembly;

    public static Assembly Content { get; } = typeof(global::Game.Content.DemoScenes).Assembly;

    public static Assembly LocalServer { get; } = typeof(global::LocalServer.LocalGameServer).Assembly;
}
