namespace Engine.Rendering;

/// <summary>When a batch of the UI draw list is drawn.</summary>
public enum UiPass
{
    /// <summary>Inside a camera's 3D pass, positions in world space, depth-tested.</summary>
    World = 0,

    /// <summary>Right after a camera's picture, positions in screen pixels.</summary>
    CameraScreen = 1,

    /// <summary>After every camera, positions in screen pixels.</summary>
    Overlay = 2,
}
