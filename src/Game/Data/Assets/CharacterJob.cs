namespace Game.Data;

/// <summary>A job a character takes from a level on.</summary>
public sealed class CharacterJob
{
    public int level { get; set; }

    public JobData? job { get; set; }
}
