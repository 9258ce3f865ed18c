namespace Engine.Ui;

/// <summary>What a track of a UI animation clip drives.</summary>
public enum UiAnimatedProperty
{
    /// <summary>The alpha of the object's canvas group (added when missing).</summary>
    Alpha = 0,

    /// <summary>A uniform scale of the object's transform.</summary>
    Scale = 1,

    /// <summary>The anchored position's x.</summary>
    PositionX = 2,

    /// <summary>The anchored position's y.</summary>
    PositionY = 3,

    /// <summary>Rotation about the screen axis in degrees.</summary>
    Rotation = 4,

    /// <summary>Whether the canvas group takes pointers and allows interaction (at 0.5 or more).</summary>
    Interactive = 5,
}
