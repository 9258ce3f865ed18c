namespace Engine.Rendering;

/// <summary>Which way a sprite in the world faces.</summary>
public enum SpriteFacing
{
    /// <summary>Along its object's rotation: it lies in the object's X-Y plane.</summary>
    Fixed,

    /// <summary>Always square to the camera (a billboard).</summary>
    Camera,

    /// <summary>Turns about the world's vertical only, to face the camera (trees, signs, name plates).</summary>
    CameraVertical,
}
