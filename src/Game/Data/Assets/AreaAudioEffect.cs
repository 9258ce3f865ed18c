namespace Game.Data;

/// <summary>The audio setting of an area of the city: how loud its ambience plays.</summary>
public sealed class AreaAudioEffect
{
    public string name { get; set; } = "";

    public SubSetData ambient { get; set; } = new();
}
