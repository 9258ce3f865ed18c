namespace Engine.Ui;

/// <summary>How a <see cref="CanvasScaler"/> picks the canvas scale.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed <see cref="CanvasScaler.ScaleFactor"/>: one canvas unit is that many pixels.</summary>
    ConstantPixelSize = 0,

    /// <summary>Scales a layout made for <see cref="CanvasScaler.ReferenceResolution"/> to the screen.</summary>
    ScaleWithScreenSize = 1,
}
