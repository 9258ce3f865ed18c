namespace Game.Data;

/// <summary>An animation played on the character selection screen.</summary>
public sealed class IntroductionData
{
    public string animationName { get; set; } = "";
}
