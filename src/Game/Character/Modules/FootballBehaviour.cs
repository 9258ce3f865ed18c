namespace Game.Character.Modules;

/// <summary>Ball handling and kicks. Its place in the module list (index 0) and its hooks are fixed; its steps come with the behaviour itself. Main thread.</summary>
public sealed class FootballBehaviour : CharacterBehaviour
{
    /// <summary>Position of this module in the root's list.</summary>
    public const byte Index = 0;

    public FootballBehaviour(RootCharacter owner)
        : base(owner)
    {
    }

    /// <summary>Only the owner's client drives it; copies hear of it through its events.</summary>
    public override bool RunsOnCopies() => false;
}
