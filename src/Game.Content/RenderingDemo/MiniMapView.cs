using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Ui;

namespace Game.Content.RenderingDemo;

/// <summary>
/// A top-down map in the corner: an orthographic camera high above the followed object draws the layers it
/// is given into a small render texture, on demand ten times a second rather than every frame, and the
/// picture is shown framed at the top-right of the screen. The texture goes with the component.
/// </summary>
public sealed class MiniMapView : Behaviour
{
    /// <summary>Seconds between map renders.</summary>
    public const float RenderInterval = 0.1f;

    private readonly Texture2D frameTexture = DemoTextures.Solid();
    private float sinceRender = float.MaxValue;

    /// <summary>The map camera: kept disabled, it draws only when asked.</summary>
    public Camera? MapCamera { get; set; }

    public RenderTexture? Texture { get; private set; }

    public Transform? Follow { get; set; }

    /// <summary>Side of the picture on screen, in pixels.</summary>
    public float ScreenSize { get; set; } = 200f;

    /// <summary>Pixels between the picture and the screen's right edge.</summary>
    public float Margin { get; set; } = 12f;

    /// <summary>Pixels from the top of the screen to the picture, below the status line.</summary>
    public float Top { get; set; } = 44f;

    /// <summary>Where the picture shows now: left, top, width, height in pixels from the top-left.</summary>
    public Rect ScreenRect => new(Screen.Width - ScreenSize - Margin, Top, ScreenSize, ScreenSize);

    /// <summary>Whether the map shows; a hidden map is not drawn into either (nobody would see it).</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Renders counted since the start: one per interval, not one per frame.</summary>
    public int Renders { get; private set; }

    /// <summary>Makes the texture and binds it to the camera.</summary>
    public void Bind(int textureSize)
    {
        Texture?.Destroy();
        Texture = new RenderTexture(textureSize, textureSize, 16, name: "mini_raw") { FilterMode = FilterMode.Bilinear };
        Texture.Create();
        if (MapCamera is { } camera)
        {
            camera.TargetTexture = Texture;
        }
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
        if (!Visible)
        {
            return;
        }
        sinceRender += Time.UnscaledDeltaTime;
        if (sinceRender >= RenderInterval)
        {
            RenderNow();
        }
        if (Texture is { } texture)
        {
            var r = ScreenRect;
            Overlay.DrawTexture(frameTexture, r.X - 3, r.Y - 3, r.Width + 6, r.Height + 6, new Color(0.08f, 0.09f, 0.12f, 0.9f));
            Overlay.DrawTexture(texture, r.X, r.Y, r.Width, r.Height);
        }
    }

    protected override void OnDestroy()
    {
        if (MapCamera is { IsDestroyed: false } camera)
        {
            camera.TargetTexture = null;
        }
        Texture?.Destroy();
        Texture = null;
    }
}
