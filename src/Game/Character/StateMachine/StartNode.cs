namespace Morik.StateMachine;

/// <summary>The code of a group's entry marker.</summary>
public class StartNode : NodeState
{
    public override void OnEnter()
    {
    }
}
