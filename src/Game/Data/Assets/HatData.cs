namespace Game.Data;

/// <summary>A hat or helmet.</summary>
public sealed class HatData : WearData
{
    public bool helmet { get; set; }

    /// <summary>It stands up from the head rather than hugging it.</summary>
    public bool stands { get; set; }
}
