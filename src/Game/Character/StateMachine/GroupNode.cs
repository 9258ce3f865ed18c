namespace Morik.StateMachine;

/// <summary>The code of a group: whether its end marker was reached since it was last entered, for conditions to read.</summary>
public class GroupNode : NodeState
{
    public bool ended;
}
