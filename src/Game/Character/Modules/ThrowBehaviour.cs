using System.Numerics;

namespace Game.Character.Modules;

/// <summary>Aiming and throwing what the character holds. Its place in the module list (index 1) and its hooks are fixed; its steps come with the behaviour itself. Main thread.</summary>
public sealed class ThrowBehaviour : CharacterBehaviour
{
    /// <summary>Position of this module in the root's list.</summary>
    public const byte Index = 1;

    public ThrowBehaviour(RootCharacter owner)
        : base(owner)
    {
    }

    /// <summary>What the module shows is seen on every client, so its frame hooks run on copies too.</summary>
    public override bool RunsOnCopies() => true;

    /// <summary>A throw is being aimed; the body then turns with the aim.</summary>
    public bool IsAiming() => false;

    /// <summary>The bend the aim adds to the body's lean.</summary>
    public Vector3 AimCorrection() => Vector3.Zero;
}
