namespace Game.Data;

/// <summary>A craft build a character can make from a character level on.</summary>
public sealed class CharacterAbilityItem
{
    public int level { get; set; }

    public CraftBuildData? build { get; set; }
}
