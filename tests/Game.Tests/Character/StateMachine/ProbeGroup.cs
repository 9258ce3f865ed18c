using Morik.StateMachine;

namespace Game.Tests.Character.StateMachine;

/// <summary>Group code that writes its entries and exits into the journal.</summary>
public class ProbeGroup : GroupNode
{
    public int ticks;

    public override void OnEnter() => Journal.Of(this).Add("enter " + Name);

    public override void OnExit() => Journal.Of(this).Add("exit " + Name);

    public override void OnUpdate() => ticks++;
}
