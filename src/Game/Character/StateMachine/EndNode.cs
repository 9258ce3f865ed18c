namespace Morik.StateMachine;

/// <summary>The code of a group's exit marker.</summary>
public class EndNode : NodeState;
