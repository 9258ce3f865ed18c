namespace Game.Character.Modules;

/// <summary>The held tool and its state. Its place in the module list (index 10) and its hooks are fixed; its steps come with the behaviour itself. Main thread.</summary>
public sealed class ToolBehaviour : CharacterBehaviour
{
    /// <summary>Position of this module in the root's list.</summary>
    public const byte Index = 10;

    public ToolBehaviour(RootCharacter owner)
        : base(owner)
    {
    }

    /// <summary>What the module shows is seen on every client, so its frame hooks run on copies too.</summary>
    public override bool RunsOnCopies() => true;

    /// <summary>A tool is in use.</summary>
    public bool IsUsing() => false;
}
