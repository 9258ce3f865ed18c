namespace Game.Character.Modules;

/// <summary>Climbing ladders. Its place in the module list (index 3) and its hooks are fixed; its steps come with the behaviour itself. Main thread.</summary>
public sealed class LadderBehaviour : CharacterBehaviour
{
    /// <summary>Position of this module in the root's list.</summary>
    public const byte Index = 3;

    public LadderBehaviour(RootCharacter owner)
        : base(owner)
    {
    }

    /// <summary>What the module shows is seen on every client, so its frame hooks run on copies too.</summary>
    public override bool RunsOnCopies() => true;

    /// <summary>The character is on a ladder.</summary>
    public bool OnLadder() => false;
}
