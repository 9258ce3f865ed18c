namespace Game.Data;

/// <summary>Gloves, worn on one hand or both.</summary>
public sealed class GlovesData : WearData
{
    /// <summary>0 the left hand, 1 the right hand, 2 both.</summary>
    public int hand { get; set; }
}
