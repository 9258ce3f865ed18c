using System.Runtime.CompilerServices;
using Morik.StateMachine;
using Morik.StateMachine.Core.Runtime;

namespace Game.Tests.Character.StateMachine;

/// <summary>The entries and exits of one runtime's probe nodes, in order.</summary>
internal static class Journal
{
    private static readonly ConditionalWeakTable<StateMachineRuntime, List<string>> journals = new();

    public static List<string> Of(NodeState code) => journals.GetOrCreateValue(code.runtime!.nodeSystemRuntime);

    public static List<string> Of(StateMachineRuntime runtime) => journals.GetOrCreateValue(runtime);
}
