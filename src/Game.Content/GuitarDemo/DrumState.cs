namespace Game.Content.GuitarDemo;

/// <summary>A state of the drum layer: switches the drum machine on or off as it is entered.</summary>
public sealed class DrumState : BuskerState
{
    /// <summary>1 switches the drums on, 0 off.</summary>
    public int drums;

    public override void OnEnter()
    {
        base.OnEnter();
        GetComponent<BuskerPlayer>()?.SetDrums(drums != 0);
    }
}
