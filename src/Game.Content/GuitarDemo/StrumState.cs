namespace Game.Content.GuitarDemo;

/// <summary>The stroke of a strum: entering it plays the chord the busker holds.</summary>
public sealed class StrumState : BuskerState
{
    public override void OnEnter()
    {
        base.OnEnter();
        GetComponent<BuskerPlayer>()?.PlayStroke();
    }
}
