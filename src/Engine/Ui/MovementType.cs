namespace Engine.Ui;

/// <summary>How a scroll view treats content moved past its edges.</summary>
public enum MovementType
{
    /// <summary>The content may go anywhere.</summary>
    Unrestricted = 0,

    /// <summary>The content may be pulled past an edge with growing resistance and springs back on release.</summary>
    Elastic = 1,

    /// <summary>The content stops at the edges.</summary>
    Clamped = 2,
}
