namespace Engine.Ui;

/// <summary>Where a canvas draws.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over everything the cameras drew, in screen pixels, ordered by sorting order.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>On a plane in front of <see cref="Canvas.WorldCamera"/>, drawn right after that camera's picture.</summary>
    ScreenSpaceCamera = 1,

    /// <summary>In the 3D scene like any object, depth-tested, in the pass of each camera that sees its layer.</summary>
    WorldSpace = 2,
}
