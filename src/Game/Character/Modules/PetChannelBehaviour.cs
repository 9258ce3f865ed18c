namespace Game.Character.Modules;

/// <summary>The character's pet channel. Its place in the module list (index 11) and its hooks are fixed; its steps come with the behaviour itself. Main thread.</summary>
public sealed class PetChannelBehaviour : CharacterBehaviour
{
    /// <summary>Position of this module in the root's list.</summary>
    public const byte Index = 11;

    public PetChannelBehaviour(RootCharacter owner)
        : base(owner)
    {
    }

    /// <summary>Only the owner's client drives it; copies hear of it through its events.</summary>
    public override bool RunsOnCopies() => false;
}
