using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Text;

namespace Engine.Ui;

/// <summary>
/// A text standing in the 3D world (a name tag, a sign): a world-space canvas of its own under this
/// object holding a <see cref="UiText"/>, sized in world units, that turns to face the main camera
/// each frame or stays as placed. Main thread.
/// </summary>
public sealed class WorldText : Behaviour
{
    private Canvas? canvas;
    private UiText? text;
    private Vector2 size = new(2, 0.5f);
    private float pixelsPerUnit = 100;

    /// <summary>The text graphic (made on first use): set its text, font size (in canvas units), colour, tags.</summary>
    public UiText Text
    {
        get
        {
            Ensure();
            return text!;
        }
    }

    /// <summary>Turn to face the main camera every frame (a name tag); off, it keeps its own rotation (a sign).</summary>
    public bool FaceCamera { get; set; } = true;

    /// <summary>Width and height of the text's box in world units.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            size = value;
            Place();
        }
    }

    /// <summary>Canvas units per world unit: the font size is given in canvas units.</summary>
    public float PixelsPerUnit
    {
        get => pixelsPerUnit;
        set
        {
            pixelsPerUnit = float.IsFinite(value) && value > 0 ? value : pixelsPerUnit;
            Place();
        }
    }

    protected override void Awake() => Ensure();

    protected override void LateUpdate()
    {
        if (!FaceCamera || canvas is null || Camera.Main is not { } camera)
        {
            return;
        }
        // Parallel to the screen (the canvas's forward is the camera's): a tag near the picture's edge
        // reads as straight as one in the middle, instead of leaning toward the camera's point.
        canvas.Transform.Rotation = camera.Transform.Rotation;
    }

    private void Ensure()
    {
        if (canvas is not null)
        {
            return;
        }
        var canvasObject = new GameObject(GameObject.Name + " text") { Layer = GameObject.Layer };
        canvasObject.Transform.SetParent(Transform, false);
        canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        var textObject = new GameObject("Text") { Layer = GameObject.Layer };
        textObject.Transform.SetParent(canvasObject.Transform, false);
        var rt = textObject.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        text = textObject.AddComponent<UiText>();
        text.Alignment = TextAlignment.Center;
        text.VerticalAlignment = TextVerticalAlignment.Middle;
        text.Wrap = false;
        Place();
    }

    private void Place()
    {
        if (canvas is null)
        {
            return;
        }
        canvas.RectTransform.SizeDelta = size * pixelsPerUnit;
        canvas.Transform.LocalScale = new Vector3(1 / pixelsPerUnit);
    }
}
