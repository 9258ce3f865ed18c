namespace Game.Data;

/// <summary>The base of the requirements that lock content: each answers whether the player meets it. Main thread.</summary>
public abstract class RequiredBase
{
    public abstract bool IsMet();
}
