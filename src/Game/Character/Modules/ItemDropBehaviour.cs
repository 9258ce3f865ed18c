namespace Game.Character.Modules;

/// <summary>Dropping and putting away resources. Its place in the module list (index 9) and its hooks are fixed; its steps come with the behaviour itself. Main thread.</summary>
public sealed class ItemDropBehaviour : CharacterBehaviour
{
    /// <summary>Position of this module in the root's list.</summary>
    public const byte Index = 9;

    public ItemDropBehaviour(RootCharacter owner)
        : base(owner)
    {
    }

    /// <summary>What the module shows is seen on every client, so its frame hooks run on copies too.</summary>
    public override bool RunsOnCopies() => true;
}
