namespace Game.Character.Modules;

/// <summary>Sliding down slopes. Its place in the module list (index 7) and its hooks are fixed; its steps come with the behaviour itself. Main thread.</summary>
public sealed class SlideBehaviour : CharacterBehaviour
{
    /// <summary>Position of this module in the root's list.</summary>
    public const byte Index = 7;

    public SlideBehaviour(RootCharacter owner)
        : base(owner)
    {
    }

    /// <summary>What the module shows is seen on every client, so its frame hooks run on copies too.</summary>
    public override bool RunsOnCopies() => true;
}
