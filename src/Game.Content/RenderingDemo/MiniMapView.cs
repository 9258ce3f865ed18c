using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Game.Content.RenderingDemo;

/// <summary>
/// A top-down map in the corner: an orthographic camera high above the followed object draws the layers it
/// is given into a small render texture, on demand ten times a second rather than every frame, and a raw
/// image framed at the top-right of the screen shows it. The texture goes with the component.
/// </summary>
public sealed class MiniMapView : Behaviour
{
    /// <summary>Seconds between map renders.</summary>
    public const float RenderInterval = 0.1f;

    private float sinceRender = float.MaxValue;
    private GameObject? frame;
    private bool visible = true;

    /// <summary>The map camera: kept disabled, it draws only when asked.</summary>
    public Camera? MapCamera { get; set; }

    public RenderTexture? Texture { get; private set; }

    /// <summary>The raw image that shows the map.</summary>
    public RawImage? Image { get; private set; }

    public Transform? Follow { get; set; }

    /// <summary>Side of the picture on screen, in pixels.</summary>
    public float ScreenSize { get; set; } = 200f;

    /// <summary>Pixels between the picture and the screen's right edge.</summary>
    public float Margin { get; set; } = 12f;

    /// <summary>Pixels from the top of the screen to the picture, below the status line.</summary>
    public float Top { get; set; } = 44f;

    /// <summary>Whether the map shows; a hidden map is not drawn into either (nobody would see it).</summary>
    public bool Visible
    {
        get => visible;
        set
        {
            visible = value;
            frame?.SetActive(value);
        }
    }

    /// <summary>Renders counted since the start: one per interval, not one per frame.</summary>
    public int Renders { get; private set; }

    /// <summary>Makes the texture, binds it to the camera and shows it in a framed raw image on <paramref name="canvas"/>.</summary>
    public void Bind(int textureSize, Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        Texture?.Destroy();
        Texture = new RenderTexture(textureSize, textureSize, 16, name: "mini_raw") { FilterMode = FilterMode.Bilinear };
        Texture.Create();
        if (MapCamera is { } camera)
        {
            camera.TargetTexture = Texture;
        }
        if (frame is null)
        {
            frame = new GameObject("Map frame");
            frame.Transform.SetParent(canvas.Transform, worldPositionStays: false);
            var rim = frame.AddComponent<RectTransform>();
            rim.AnchorMin = rim.AnchorMax = rim.Pivot = new Vector2(1, 1);
            rim.SizeDelta = new Vector2(ScreenSize + 6, ScreenSize + 6);
            rim.AnchoredPosition = new Vector2(-(Margin - 3), -(Top - 3));
            frame.AddComponent<RawImage>().Color = new Color(0.08f, 0.09f, 0.12f, 0.9f);
            var picture = new GameObject("Map");
            picture.Transform.SetParent(frame.Transform, worldPositionStays: false);
            var rect = picture.AddComponent<RectTransform>();
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.SizeDelta = new Vector2(ScreenSize, ScreenSize);
            Image = picture.AddComponent<RawImage>();
        }
        Image!.Texture = Texture;
        frame.SetActive(visible);
    }

    /// <summary>Puts the camera over the followed object and draws the map now.</summary>
    public void RenderNow()
    {
        if (MapCamera is not { } camera || Texture is null)
        {
            return;
        }
        var center = Follow?.Position ?? Vector3.Zero;
        camera.Transform.Position = new Vector3(center.X, 250f, center.Z);
        camera.Transform.Rotation = MathX.Euler(90, 0, 0);
        // A map seen from 250 m up would be all fog: it is drawn clear, and the render keeps the
        // settings of the moment it was asked, so the street view keeps its fog.
        var fog = RenderSettings.Fog;
        RenderSettings.Fog = false;
        camera.Render();
        RenderSettings.Fog = fog;
        sinceRender = 0;
        Renders++;
    }

    protected override void LateUpdate()
    {
        if (!visible)
        {
            return;
        }
        sinceRender += Time.UnscaledDeltaTime;
        if (sinceRender >= RenderInterval)
        {
            RenderNow();
        }
    }

    protected override void OnDestroy()
    {
        if (MapCamera is { IsDestroyed: false } camera)
        {
            camera.TargetTexture = null;
        }
        if (Image is { IsDestroyed: false } image)
        {
            image.Texture = null;
        }
        Texture?.Destroy();
        Texture = null;
    }
}
