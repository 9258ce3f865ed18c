namespace Morik.StateMachine;

/// <summary>What state code is told about the transition that entered or left its node.</summary>
public sealed class Transition
{
    /// <summary>The automatic entry of a group's start node carries this name.</summary>
    public const string SystemName = "_SYSTEM_";

    public string? Name { get; init; }

    /// <summary>Absent for the automatic entry of a start node.</summary>
    public NodeState? From { get; init; }

    public NodeState? To { get; init; }
}
