using Morik.StateMachine;

namespace Game.Tests.Character.StateMachine;

/// <summary>State code that writes every entry, exit and tick into its runtime's shared journal.</summary>
public class ProbeState : NodeState
{
    public int ticks;
    public bool done;
    public float level;

    public float Level => level;

    public bool Ready => done;

    public override void OnEnter() => Journal.Of(this).Add("enter " + Name);

    public override void OnExit() => Journal.Of(this).Add("exit " + Name);

    public override void OnUpdate() => ticks++;
}
