namespace Game.Data;

/// <summary>A volume setting of one part of an area's audio.</summary>
public sealed class SubSetData
{
    public float volume { get; set; }
}
