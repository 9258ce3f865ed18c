namespace Game.Character.Modules;

/// <summary>The dazed camera motion and screen edge after a hit. Its place in the module list (index 2) and its hooks are fixed; its steps come with the behaviour itself. Main thread.</summary>
public sealed class DazeBehaviour : CharacterBehaviour
{
    /// <summary>Position of this module in the root's list.</summary>
    public const byte Index = 2;

    public DazeBehaviour(RootCharacter owner)
        : base(owner)
    {
    }

    /// <summary>Only the owner's client drives it; copies hear of it through its events.</summary>
    public override bool RunsOnCopies() => false;
}
