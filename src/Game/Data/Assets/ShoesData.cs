namespace Game.Data;

/// <summary>Shoes.</summary>
public sealed class ShoesData : WearData
{
    /// <summary>The model includes the foot, so the body's own foot is hidden.</summary>
    public bool hasFoot { get; set; }
}
