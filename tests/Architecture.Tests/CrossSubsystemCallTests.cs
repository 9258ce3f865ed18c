/*
 * Compares the references that the compiled game makes from its lower namespaces to its UI with
 * the list in PrescribedCalls. References walks the module with Mono.Cecil and yields caller,
 * callee and member; two tests compare these with the list, one in each direction. A third gets
 * the callers from NetArchTest as a second reading, and the last looks for the list's lines in the
 * architecture document. Nested types count as their outermost type on both sides, so the names
 * can equal the list's.
 */
using System.Text.RegularExpressions;
using Mono.Cecil;
using Mono.Cecil.Cil;
using NetArchTest.Rules;

namespace Architecture.Tests;

/// <summary>
/// The game's Core and Data subsystems reach the UI only through the calls the design prescribes
/// (<see cref="PrescribedCalls"/>): each reference is read from the compiled code, member by member.
/// </summary>
public sealed partial class CrossSubsystemCallTests
{
    /// <summary>
    /// Matches the whole namespace: Game.Core and Game.Core.World pass, Game.CoreTools does not,
    /// since only a dot or the end may follow the name.
    /// </summary>
    private const string Lower = @"^(Game\.(Core|Data)|Zyvel\.Core)(\..*)?$";
    private const string Ui = "Game.Ui";
    /// <summary>
    /// Fills the member slot when a type is merely named, as by a field or a cast; with its
    /// parentheses it can't equal a C# member name.
    /// </summary>
    private const string TypeUse = "(type)";

    [Fact]
    public void CoreAndDataReachTheUiOnlyThroughThePrescribedCalls()
    {
        var used = References().ToList();
        // A bare type use passes once the caller has any listed call to that callee, while a
        // member use needs its own entry: with only UIToast.ShowToast listed, a local of type
        // UIToast passes but another UIToast member fails.
        var undeclared = used.Where(r => !PrescribedCalls.All.Any(c => c.Caller == r.Caller && c.Callee == r.Callee && (c.Member == r.Member || r.Member == TypeUse)))
            .Select(r => $"{r.Caller} → {r.Callee}.{r.Member}").Distinct().Order().ToList();
        Assert.True(undeclared.Count == 0, "not in the allow-list of prescribed calls (PrescribedCalls): " + string.Join("; ", undeclared));
    }

    [Fact]
    public void EveryPrescribedCallIsStillMade()
    {
        // The list is searched once per prescribed call; left lazy, each search would read the
        // assembly again.
        var used = References().ToList();
        // The member must match here, so a leftover field of the callee's type does not keep an
        // entry alive after its call is gone.
        var stale = PrescribedCalls.All.Where(c => !used.Any(r => c.Caller == r.Caller && c.Callee == r.Callee && c.Member == r.Member)).Select(c => c.DocLine).ToList();
        Assert.True(stale.Count == 0, "prescribed but no longer made (remove them from the list): " + string.Join("; ", stale));
    }

    /// <summary>The package's own rule agrees: the only Core and Data types with a UI reference are the listed callers.</summary>
    [Fact]
    public void OnlyTheListedCallersReferenceTheUi()
    {
        // The rule is meant to fail: its failing types are the callers sought.
        var failing = Types.InAssembly(Assemblies.Game).That().ResideInNamespaceMatching(Lower).ShouldNot().HaveDependencyOn(Ui).GetResult().FailingTypes ?? [];
        var callers = failing.Select(t => Outermost(t.FullName ?? t.Name)).Distinct().Order().ToList();
        Assert.Equal(PrescribedCalls.All.Select(c => c.Caller).Distinct().Order(), callers);
    }

    [Fact]
    public void TheMapListsEveryPrescribedCall()
    {
        var map = File.ReadAllText(Path.Combine(RepositoryRoot(), "docs", "architecture.md"));
        Assert.All(PrescribedCalls.All, c => Assert.Contains(c.DocLine, map, StringComparison.Ordinal));
    }

    private static IEnumerable<(string Caller, string Callee, string Member)> References()
    {
        using var module = ModuleDefinition.ReadModule(Assemblies.Game.Location);
        var lower = new Regex(Lower);
        foreach (var type in module.GetTypes())
        {
            // Cecil gives a nested type an empty namespace, so the namespace test and the caller's
            // name both need the outermost type. Code in lambdas and iterators, which lives in
            // nested classes, is thereby charged to the class that contains it.
            var caller = OutermostType(type);
            if (!lower.IsMatch(caller.Namespace))
            {
                continue;
            }
            // Collected first because the local function below cannot yield for this iterator.
            var found = new List<(string, string, string)>();
            void UseOf(TypeReference? t)
            {
                foreach (var ui in UiTypes(t))
                {
                    found.Add((caller.FullName, ui, TypeUse));
                }
            }
            UseOf(type.BaseType);
            foreach (var i in type.Interfaces)
            {
                UseOf(i.InterfaceType);
            }
            foreach (var f in type.Fields)
            {
                UseOf(f.FieldType);
            }
            foreach (var m in type.Methods)
            {
                UseOf(m.ReturnType);
                foreach (var p in m.Parameters)
                {
                    UseOf(p.ParameterType);
                }
                // Abstract and interface methods end here, with their signature already counted.
                if (!m.HasBody)
                {
                    continue;
                }
                foreach (var v in m.Body.Variables)
                {
                    UseOf(v.VariableType);
                }
                foreach (var instruction in m.Body.Instructions)
                {
                    // Cecil's TypeReference is itself a MemberReference, so the type case has to
                    // come first; otherwise a nested UI type would be recorded as a member of the
                    // type around it.
                    switch (instruction.Operand)
                    {
                        case TypeReference t:
                            UseOf(t);
                            break;
                        case MemberReference member when UiName(member.DeclaringType) is { } owner:
                            found.Add((caller.FullName, owner, MemberName(member)));
                            break;
                    }
                }
            }
            foreach (var r in found)
            {
                yield return r;
            }
        }
    }

    // A member's own name, a property's without its accessor prefix.
    private static string MemberName(MemberReference member) => member is MethodReference && PropertyAccessor().Match(member.Name) is { Success: true } m ? m.Groups[1].Value : member.Name;

    /// <summary>
    /// Descends into generic arguments, so List&lt;UIToast&gt; yields UIToast although List itself
    /// is no UI type.
    /// </summary>
    private static IEnumerable<string> UiTypes(TypeReference? type)
    {
        if (type is null)
        {
            yield break;
        }
        if (UiName(type) is { } name)
        {
            yield return name;
        }
        if (type is GenericInstanceType generic)
        {
            foreach (var a in generic.GenericArguments.SelectMany(UiTypes))
            {
                yield return a;
            }
        }
    }

    private static string? UiName(TypeReference? type)
    {
        if (type is null)
        {
            return null;
        }
        // Strips array, by-ref and generic wrappers, so UIToast[] is judged as UIToast.
        var element = type.GetElementType();
        while (element.DeclaringType is not null)
        {
            element = element.DeclaringType;
        }
        // The added dot keeps out a namespace such as Game.UiTools.
        return element.Namespace == Ui || element.Namespace.StartsWith(Ui + ".", StringComparison.Ordinal) ? element.FullName : null;
    }

    private static TypeDefinition OutermostType(TypeDefinition type)
    {
        while (type.DeclaringType is not null)
        {
            type = type.DeclaringType;
        }
        return type;
    }

    /// <summary>
    /// Cuts at the first nesting mark, '/' in Cecil's names and '+' in reflection's: Game.Data.A/B
    /// gives Game.Data.A.
    /// </summary>
    private static string Outermost(string fullName) => fullName.Split('/', '+')[0];

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test's output folder; dir becomes null above the drive's root, which the
        // return turns into an exception.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Game.slnx")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new InvalidOperationException("the repository root (Game.slnx) was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// get_Instance gives Instance, as the list writes it; an event's add_ and remove_ stay.
    /// </summary>
    [GeneratedRegex("^(?:get|set)_(.+)$")]
    private static partial Regex PropertyAccessor();
}
