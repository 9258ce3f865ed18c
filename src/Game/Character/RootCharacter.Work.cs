namespace Game.Character;

/// <summary>The working flag and the hold on the player's walking input.</summary>
public sealed partial class RootCharacter
{
    private readonly HashSet<object> moveInputHolders = new(ReferenceEqualityComparer.Instance);

    /// <summary>The character works at a place (a craft runs at a workshop, a mine is worked): set by the place.</summary>
    public bool IsWorking { get; private set; }

    /// <summary>Whether something (a bus ride, a cut scene) holds the player's walking input: the walker reads no direction then.</summary>
    public bool MoveInputHeld => moveInputHolders.Count > 0;

    public void SetWorking(bool working) => IsWorking = working;

    /// <summary>Holds the walking input for <paramref name="holder"/>; each holder lets go for itself, so two holds never cancel each other.</summary>
    public void HoldMoveInput(object holder) => moveInputHolders.Add(holder ?? throw new ArgumentNullException(nameof(holder)));

    public void ReleaseMoveInput(object holder)
    {
        if (holder is not null)
        {
            moveInputHolders.Remove(holder);
        }
    }
}
