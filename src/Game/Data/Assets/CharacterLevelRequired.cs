namespace Game.Data;

/// <summary>A requirement of a character, owned and with its main card at least at <see cref="level"/>. Main thread.</summary>
public sealed class CharacterLevelRequired : RequiredBase
{
    public CharacterData_v2? character { get; set; }

    public int level { get; set; }

    public override bool IsMet() => character?.main_card is { IsOwned: true } card && card.Level >= level;
}
