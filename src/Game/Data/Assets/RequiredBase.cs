namespace Game.Data;

/// <summary>A requirement attached to a place or a prop; the base asks for nothing. Main thread.</summary>
public class RequiredBase
{
    public string name { get; set; } = "";

    public virtual bool IsMet => true;

    /// <summary>What the player is shown when they tap the thing that needs it.</summary>
    public virtual void Tap()
    {
    }

    public bool IsNotMet => !IsMet;
}
