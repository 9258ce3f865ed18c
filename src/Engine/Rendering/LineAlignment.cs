namespace Engine.Rendering;

/// <summary>Which way a line's width spreads.</summary>
public enum LineAlignment
{
    /// <summary>Square to the camera, so the line always shows its full width.</summary>
    View,

    /// <summary>In the plane square to its object's forward (a mark on the ground seen from above).</summary>
    TransformZ,
}
