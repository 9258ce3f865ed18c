using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// The root of a tree of UI objects that is drawn together. A screen overlay canvas covers the screen in
/// pixels divided by <see cref="ScaleFactor"/> (set by a <see cref="CanvasScaler"/> on the same object);
/// overlay canvases draw after every camera, lower <see cref="SortingOrder"/> first (negative orders go under
/// positive ones). A camera canvas sits <see cref="PlaneDistance"/> in front of its camera and draws right after
/// that camera's picture; a world canvas is an object in the scene. A canvas under another canvas draws as part
/// of it unless <see cref="OverrideSorting"/> gives it its own place in the order.
/// </summary>
/// <remarks>Main thread. The canvas sizes and places its own rectangle every frame; do not set it.</remarks>
public sealed class Canvas : Behaviour
{
    [SerializeField]
    private float scaleFactor = 1;
    [SerializeField]
    private float planeDistance = 100;
    [SerializeField]
    private float referencePixelsPerUnit = 100;

    [field: SerializeField]
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>Order among canvases of the same kind (and, for camera canvases, the same camera): higher on top.</summary>
    [field: SerializeField]
    public int SortingOrder { get; set; }

    /// <summary>A nested canvas with this set sorts by its own <see cref="SortingOrder"/> instead of drawing inline.</summary>
    [field: SerializeField]
    public bool OverrideSorting { get; set; }

    /// <summary>The camera of a camera canvas, and the event camera of a world canvas (the main camera when null).</summary>
    [field: SerializeField]
    public Camera? WorldCamera { get; set; }

    /// <summary>Distance of a camera canvas from its camera, in world units.</summary>
    public float PlaneDistance
    {
        get => planeDistance;
        set
        {
            if (UiLog.Accept(this, nameof(PlaneDistance), value))
            {
                planeDistance = value;
            }
        }
    }

    /// <summary>Screen pixels per canvas unit; written by a <see cref="CanvasScaler"/> when one is present.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set
        {
            if (!UiLog.Accept(this, nameof(ScaleFactor), value))
            {
                return;
            }
            if (value <= 0)
            {
                UiLog.WarnOnce(this, "scale<=0", $"'{Name}': refused scale factor {value} (must be above 0); the previous value is kept");
                return;
            }
            scaleFactor = value;
        }
    }

    /// <summary>Sprite pixels per canvas unit at scale 1 (sprites of this density draw at their pixel size).</summary>
    public float ReferencePixelsPerUnit
    {
        get => referencePixelsPerUnit;
        set
        {
            if (UiLog.Accept(this, nameof(ReferencePixelsPerUnit), value) && value > 0)
            {
                referencePixelsPerUnit = value;
            }
        }
    }

    public RectTransform RectTransform => UiObjects.RequireRect(GameObject);

    internal int RegistrationOrder { get; set; }

    /// <summary>True when no enabled canvas is above this one.</summary>
    public bool IsRootCanvas => FindParentCanvas() is null;

    /// <summary>The top-most enabled canvas of this tree (this one when it is the root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.FindParentCanvas() is { } up)
            {
                c = up;
            }
            return c;
        }
    }

    /// <summary>What the canvas really draws as: a camera canvas without a camera draws as an overlay.</summary>
    public CanvasRenderMode EffectiveRenderMode
    {
        get
        {
            var root = RootCanvas;
            return root.RenderMode == CanvasRenderMode.ScreenSpaceCamera && !IsAlive(root.WorldCamera)
                ? CanvasRenderMode.ScreenSpaceOverlay
                : root.RenderMode;
        }
    }

    /// <summary>
    /// The camera that turns screen points into this canvas's space: none for an overlay canvas, the camera of
    /// a camera canvas, the world camera (or the main camera) of a world canvas.
    /// </summary>
    public Camera? EventCamera => EffectiveRenderMode switch
    {
        CanvasRenderMode.ScreenSpaceOverlay => null,
        CanvasRenderMode.ScreenSpaceCamera => RootCanvas.WorldCamera,
        _ => IsAlive(RootCanvas.WorldCamera) ? RootCanvas.WorldCamera : Camera.Main,
    };

    /// <summary>Rebuilds every layout that is waiting, on every canvas of this host, now.</summary>
    public static void ForceUpdateCanvases()
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("[UI] no engine host is current on this thread");
        UiSystem.Find(host)?.UpdateCanvases();
    }

    protected override void Awake() => UiObjects.RequireRect(GameObject);

    private protected override HostSystem OwnerIn(EngineHost host) => UiSystem.For(host);

    internal Canvas? FindParentCanvas()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var obj = t.GameObject;
            for (var i = 0; i < obj.ComponentCount; i++)
            {
                if (obj.GetComponentAt(i) is Canvas c && c.IsActiveAndEnabled)
                {
                    return c;
                }
            }
        }
        return null;
    }

    /// <summary>Sizes and places a root canvas for this frame's screen and camera.</summary>
    internal void PlaceRoot(int screenWidth, int screenHeight)
    {
        var rt = RectTransform;
        if (GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler)
        {
            ScaleFactor = scaler.ComputeScaleFactor(screenWidth, screenHeight);
        }
        var s = scaleFactor;
        switch (EffectiveRenderMode)
        {
            case CanvasRenderMode.ScreenSpaceOverlay:
                rt.DriveAsRoot(new Vector2(screenWidth / s, screenHeight / s), WithPivot(rt, screenWidth, screenHeight, Vector2.Zero), new Vector3(s, s, 1));
                break;
            case CanvasRenderMode.ScreenSpaceCamera:
                PlaceInFrontOf(WorldCamera!, rt);
                break;
        }
    }

    private static Vector3 WithPivot(RectTransform rt, float width, float height, Vector2 origin) =>
        new(origin.X + rt.Pivot.X * width, origin.Y + rt.Pivot.Y * height, 0);

    private void PlaceInFrontOf(Camera camera, RectTransform rt)
    {
        var pixels = camera.PixelRect;
        var s = scaleFactor;
        var size = new Vector2(pixels.Width / s, pixels.Height / s);
        var distance = Math.Max(planeDistance, camera.NearClipPlane + 1e-3f);
        var worldHeight = camera.Orthographic
            ? 2 * camera.OrthographicSize
            : 2 * distance * MathF.Tan(camera.FieldOfView * (MathF.PI / 180f) * 0.5f);
        var unit = worldHeight / size.Y;
        // The plane is centred on the view axis; a pivot off the centre moves the rectangle's origin with it.
        var rotation = camera.Transform.Rotation;
        var centreOffset = new Vector3((rt.Pivot.X - 0.5f) * size.X * unit, (rt.Pivot.Y - 0.5f) * size.Y * unit, distance);
        var position = camera.Transform.Position + Vector3.Transform(centreOffset, rotation);
        if (Transform.Parent is { } parent)
        {
            position = parent.InverseTransformPoint(position);
            rotation = Quaternion.Inverse(parent.Rotation) * rotation;
        }
        if (Transform.LocalRotation != rotation)
        {
            Transform.LocalRotation = rotation;
        }
        rt.DriveAsRoot(size, position, new Vector3(unit, unit, unit));
    }
}
