namespace Game.Character.Modules;

/// <summary>Binding to an allocated interactive object (benches and shared seats). Its place in the module list (index 5) and its hooks are fixed; its steps come with the behaviour itself. Main thread.</summary>
public sealed class InteractionAllocationBehaviour : CharacterBehaviour
{
    /// <summary>Position of this module in the root's list.</summary>
    public const byte Index = 5;

    public InteractionAllocationBehaviour(RootCharacter owner)
        : base(owner)
    {
    }

    /// <summary>What the module shows is seen on every client, so its frame hooks run on copies too.</summary>
    public override bool RunsOnCopies() => true;

    /// <summary>True while its state is not idle; nothing has started it until the module's behaviour is filled in.</summary>
    public override bool IsInControl() => Busy;

    /// <summary>The module holds the body (set by the module's own steps).</summary>
    internal bool Busy { get; set; }
}
