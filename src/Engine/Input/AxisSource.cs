namespace Engine.Input;

/// <summary>What drives a named axis.</summary>
public enum AxisSource
{
    /// <summary>Positive and negative keys, eased by sensitivity and gravity.</summary>
    Keys,

    /// <summary>Horizontal pointer movement this frame (pixels times the axis scale).</summary>
    MouseX,

    /// <summary>Vertical pointer movement this frame, up positive.</summary>
    MouseY,

    /// <summary>Scroll wheel notches this frame, up positive, times the axis scale.</summary>
    MouseScrollWheel,
}
