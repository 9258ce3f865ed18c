using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Ui;

namespace Game.Cameras;

/// <summary>
/// The full-screen picture the world is shown on when the camera system draws it into its near texture: a canvas
/// below every other one, holding one raw image stretched over the screen that takes no pointer events, so taps
/// and clicks go to the HUD and the world as before. Main thread.
/// </summary>
public static class NearCameraOutput
{
    /// <summary>Below every game canvas.</summary>
    public const int SortingOrder = -30000;

    public const string ObjectName = "Near camera output";

    /// <summary>Makes the canvas and its image; hand the image to the camera system's output.</summary>
    public static RawImage Create()
    {
        var canvasObject = new GameObject(ObjectName);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = SortingOrder;
        var picture = new GameObject("World");
        picture.Transform.SetParent(canvasObject.Transform, worldPositionStays: false);
        var rect = picture.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        var image = picture.AddComponent<RawImage>();
        image.RaycastTarget = false;
        // Off until the camera system starts drawing into its texture.
        image.Enabled = false;
        return image;
    }
}
