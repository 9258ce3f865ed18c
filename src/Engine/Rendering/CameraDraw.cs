using System.Numerics;

namespace Engine.Rendering;

/// <summary>What one camera draws in a frame, in drawing order: opaque meshes, then transparent ones back to front.</summary>
public sealed class CameraDraw
{
    internal CameraDraw(Camera camera)
    {
        Camera = camera;
    }

    public Camera Camera { get; internal set; }

    public Vector3 Position { get; internal set; }

    /// <summary>World to view space, GL convention (see <see cref="Camera.WorldToCameraMatrix"/>).</summary>
    public Matrix4x4 View { get; internal set; }

    /// <summary>View to clip space, GL depth range.</summary>
    public Matrix4x4 Projection { get; internal set; }

    /// <summary>Viewport in pixels from the bottom-left of the screen.</summary>
    public Rect PixelRect { get; internal set; }

    public CameraClearFlags ClearFlags { get; internal set; }

    public Color BackgroundColor { get; internal set; }

    public List<MeshDraw> Meshes { get; } = new();

    public List<PointLightData> PointLights { get; } = new();
}
