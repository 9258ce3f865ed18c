namespace Game.Data;

/// <summary>A chest that may be drawn once the first cycle is done, with its chance.</summary>
public sealed class SecondCycle
{
    public float chance { get; set; }

    public ChestData? chest { get; set; }
}
