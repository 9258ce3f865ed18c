namespace Game.Data;

/// <summary>One of the two hands.</summary>
public enum HandSide
{
    Left = 0,
    Right = 1,
}
