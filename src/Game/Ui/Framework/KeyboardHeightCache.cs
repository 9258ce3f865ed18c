namespace Game.Ui.Framework;

// What one host remembers of the keyboard's height between platform queries.
internal sealed class KeyboardHeightCache
{
    public float Height;

    public double QueriedAt = double.NegativeInfinity;
}
