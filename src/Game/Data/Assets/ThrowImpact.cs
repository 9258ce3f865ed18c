namespace Game.Data;

/// <summary>What a thrown resource does where it lands: an effect and a sound.</summary>
public sealed class ThrowImpact
{
    /// <summary>The content address of the effect spawned at the landing point; empty for none.</summary>
    public string effectAddress { get; set; } = "";

    /// <summary>The sound id played at the landing point; empty for none.</summary>
    public string audioFx { get; set; } = "";
}
