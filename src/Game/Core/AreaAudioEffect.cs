namespace Game.Core;

/// <summary>The audio setting of an effect area: how loud the city's ambience is inside it (0..1).</summary>
[Serializable]
public sealed class AreaAudioEffect
{
    public string name = "";

    public float ambientVolume = 1f;
}
