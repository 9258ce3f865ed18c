namespace Game.Character.Modules;

/// <summary>Climbing over obstacles. Its place in the module list (index 8) and its hooks are fixed; its steps come with the behaviour itself. Main thread.</summary>
public sealed class ClimbBehaviour : CharacterBehaviour
{
    /// <summary>Position of this module in the root's list.</summary>
    public const byte Index = 8;

    public ClimbBehaviour(RootCharacter owner)
        : base(owner)
    {
    }

    /// <summary>What the module shows is seen on every client, so its frame hooks run on copies too.</summary>
    public override bool RunsOnCopies() => true;

    /// <summary>True while a traversal runs; nothing has started it until the module's behaviour is filled in.</summary>
    public override bool IsInControl() => Busy;

    /// <summary>The module holds the body (set by the module's own steps).</summary>
    internal bool Busy { get; set; }
}
