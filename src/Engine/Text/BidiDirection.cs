namespace Engine.Text;

/// <summary>The base direction of a paragraph handed to the bidi step.</summary>
public enum BidiDirection : byte
{
    LeftToRight = 0,
    RightToLeft = 1,

    /// <summary>From the first strong character (left to right when there is none).</summary>
    Auto = 2,
}
