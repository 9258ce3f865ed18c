using System.Reflection;
using NetArchTest.Rules;

namespace Architecture.Tests;

/// <summary>
/// Which module may reference which, read from the compiled assemblies. The engine knows no game, no protocol and
/// no native library; inside the engine the layers point one way (core and the facilities below, then rendering,
/// then text, then the UI on top); the protocol and the local server know neither engine nor game.
/// </summary>
public sealed class ModuleDirectionTests
{
    /// <summary>The engine's layers below the UI and text, by namespace.</summary>
    private const string BelowText = @"^Engine(\.(Core|Rendering|Animation|Physics|Audio|Input|Diagnostics|Platform|Preferences)(\..*)?)?$";

    public static TheoryData<string, string, string[]> Rules => new()
    {
        { "the engine references no game, protocol, server or native library", "Engine", ["Game", "Zyvel", "Protocol", "LocalServer", "Engine.Raylib", "Raylib_cs"] },
        { "the engine's lower layers reference neither UI nor text", "Engine:" + BelowText, ["Engine.Ui", "Engine.Text"] },
        { "rendering references no UI", @"Engine:^Engine\.Rendering(\..*)?$", ["Engine.Ui"] },
        { "text (shaping, bidi, fonts, rich text, the layout engine) references no UI", @"Engine:^Engine\.Text(\..*)?$", ["Engine.Ui"] },
        { "the protocol references no engine, game or server", "Protocol", ["Engine", "Game", "Zyvel", "LocalServer"] },
        { "the local server references no engine or game", "LocalServer", ["Engine", "Game", "Zyvel"] },
        { "the game references no native library or window backend", "Game", ["Raylib_cs", "Engine.Raylib", "LocalServer"] },
        { "the content references no native library or window backend", "Content", ["Raylib_cs", "Engine.Raylib", "LocalServer"] },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void ModulesReferenceOnlyWhatIsBelowThem(string rule, string scope, string[] forbidden)
    {
        var result = Select(scope).ShouldNot().HaveDependencyOnAny(forbidden).GetResult();
        Assert.True(result.IsSuccessful, $"{rule}; broken by: {string.Join(", ", result.FailingTypeNames ?? [])}");
    }

    /// <summary>The rules see what they should: a rule that is always met proves nothing.</summary>
    [Fact]
    public void TheRulesSeeTheReferencesThatAreAllowed()
    {
        Assert.False(Select("Engine.Raylib").ShouldNot().HaveDependencyOn("Raylib_cs").GetResult().IsSuccessful);
        Assert.False(Select(@"Engine:^Engine\.Ui(\..*)?$").ShouldNot().HaveDependencyOn("Engine.Rendering").GetResult().IsSuccessful);
        Assert.False(Select("Game").ShouldNot().HaveDependencyOn("Protocol").GetResult().IsSuccessful);
    }

    // "Assembly" or "Assembly:namespace regex".
    private static PredicateList Select(string scope)
    {
        var parts = scope.Split(':', 2);
        var types = Types.InAssembly(Find(parts[0]));
        return parts.Length == 1 ? types.That().ResideInNamespaceMatching(".*") : types.That().ResideInNamespaceMatching(parts[1]);
    }

    private static Assembly Find(string name) => name switch
    {
        "Engine" => Assemblies.Engine,
        "Engine.Raylib" => Assemblies.EngineRaylib,
        "Protocol" => Assemblies.Protocol,
        "Game" => Assemblies.Game,
        "Content" => Assemblies.Content,
        "LocalServer" => Assemblies.LocalServer,
        _ => throw new ArgumentException(name),
    };
}
