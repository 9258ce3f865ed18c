namespace Game.Data;

/// <summary>Glasses: placed at an offset from the head.</summary>
public sealed class GlassesData : WearData
{
    public float offset_x { get; set; }

    public float offset_y { get; set; }

    public float offset_z { get; set; }
}
