using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Ui.Hud.Weapons;

namespace Game.Items.Throwing;

/// <summary>
/// The screen side of aiming a throw: a ring reticle with its shadow where the throw is aimed, opening with the
/// aim's unsteadiness, and a red cancel button near the throw button that grows while the pointer is over it. It
/// fades in and out and switches itself off once faded. Main thread.
/// </summary>
public sealed class ThrowAimOverlay : Behaviour
{
    public const string CanvasName = "Throw Aim";
    public const int SortOrder = 500;
    public const float CancelSize = 95f;

    /// <summary>The cancel button keeps this far inside every screen edge, canvas units.</summary>
    public const float EdgeMargin = 61.75f;

    /// <summary>Canvas units of reticle radius per unit of opening.</summary>
    public const float RadiusPerOpening = 16f;

    public const int CancelSpriteSize = 256;

    public static readonly Color CancelColor = new(1f, 1f, 1f, 0.8f);
    public static readonly Color CancelHotColor = new(1f, 1f, 1f, 1f);
    public static readonly Color ReticleColor = new(1f, 1f, 1f, 0.85f);
    public static readonly Color ShadowColor = new(0f, 0f, 0f, 0.3f);

    private static readonly ServiceKey<Sprite> CancelSpriteSlot = new("ThrowAimOverlay.CancelSprite");

    private Canvas? canvas;
    private RectTransform? rect;
    private RectTransform? cancelRect;
    private Image? cancelImage;
    private UIArcReticle? reticle;
    private UIArcReticle? shadow;
    private bool shown;
    private bool cancelAllowed;
    private bool hot;
    private float fade;
    private float cancelScale = 0.6f;

    public bool Shown => shown;
    public bool Hot => hot;
    public float Fade => fade;
    public float CancelScale => cancelScale;
    public RectTransform? CancelRect => cancelRect;
    public Image? CancelImage => cancelImage;
    public UIArcReticle? Reticle => reticle;
    public UIArcReticle? Shadow => shadow;

    /// <summary>The cancel button's centre in screen pixels.</summary>
    public Vector2 CancelScreenCentre => (cancelRect?.AnchoredPosition ?? Vector2.Zero) * Scale();

    /// <summary>The overlay, inactive, on its own canvas above the HUD.</summary>
    public static ThrowAimOverlay Create()
    {
        var go = new GameObject(CanvasName);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = SortOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1920f, 1080f);
        scaler.MatchWidthOrHeight = 0.5f;
        var overlay = go.AddComponent<ThrowAimOverlay>();
        overlay.canvas = canvas;
        overlay.Build();
        go.SetActive(false);
        return overlay;
    }

    /// <summary>The cancel sprite: a red disc with a white ring and a white cross, made once per host.</summary>
    public static Sprite CancelSprite => CancelSpriteSlot.GetOrCreate(static () =>
        Sprite.Create(BuildCancelTexture(), new Rect(0, 0, CancelSpriteSize, CancelSpriteSize), new Vector2(0.5f, 0.5f), 100f, name: "Throw cancel"));

    /// <summary>One pixel of the cancel sprite.</summary>
    public static Color CancelPixel(int x, int y)
    {
        var u = x - 127.5f;
        var v = y - 127.5f;
        var r = MathF.Sqrt((u * u) + (v * v));
        var disc = Clamp01(120.32f - r);
        var cross = Clamp01(11.52f - (MathF.Min(MathF.Abs(u - v), MathF.Abs(u + v)) * 0.7071f)) * Clamp01(52.2f - MathF.Max(MathF.Abs(u), MathF.Abs(v)));
        var ring = Clamp01(8.96f - MathF.Abs(r - 111.36f)) * disc;
        var white = MathF.Max(cross, ring);
        return new Color(
            float.Lerp(0.86f, 1f, white),
            float.Lerp(0.16f, 1f, white),
            float.Lerp(0.14f, 1f, white),
            MathF.Max(disc * 0.9f, white));
    }

    public static Texture2D BuildCancelTexture()
    {
        var texture = new Texture2D(CancelSpriteSize, CancelSpriteSize, "Throw cancel") { Smooth = true };
        for (var y = 0; y < CancelSpriteSize; y++)
        {
            for (var x = 0; x < CancelSpriteSize; x++)
            {
                texture.SetPixel(x, y, Color32.From(CancelPixel(x, y)));
            }
        }

        texture.Apply();
        return texture;
    }

    /// <summary>Shows or hides the overlay (it fades), and whether the cancel button takes the pointer.</summary>
    public void SetShown(bool value, bool allowCancel)
    {
        shown = value;
        cancelAllowed = allowCancel;
        if (value && !GameObject.ActiveSelf)
        {
            GameObject.SetActive(true);
        }
    }

    public void SetHot(bool value) => hot = value;

    /// <summary>Puts the cancel button at <paramref name="screenPosition"/> (pixels) plus <paramref name="offset"/> (canvas units), inside the screen's margin.</summary>
    public void PlaceCancel(Vector2 screenPosition, Vector2 offset)
    {
        if (cancelRect is null)
        {
            return;
        }

        var scale = Scale();
        var size = CanvasSize();
        var p = (screenPosition / scale) + offset;
        cancelRect.AnchoredPosition = new Vector2(
            Math.Clamp(p.X, EdgeMargin, MathF.Max(EdgeMargin, size.X - EdgeMargin)),
            Math.Clamp(p.Y, EdgeMargin, MathF.Max(EdgeMargin, size.Y - EdgeMargin)));
    }

    /// <summary>Puts the reticle at <paramref name="screenPosition"/> (pixels).</summary>
    public void PlaceReticle(Vector2 screenPosition)
    {
        var p = screenPosition / Scale();
        if (reticle is not null)
        {
            reticle.RectTransform.AnchoredPosition = p;
        }

        if (shadow is not null)
        {
            shadow.RectTransform.AnchoredPosition = p;
        }
    }

    /// <summary>The pointer at <paramref name="screenPosition"/> is over the cancel button (and cancelling is allowed).</summary>
    public bool IsOverCancel(Vector2 screenPosition)
    {
        if (!cancelAllowed || cancelRect is null)
        {
            return false;
        }

        var scale = Scale();
        var centre = cancelRect.AnchoredPosition * scale;
        return Vector2.Distance(screenPosition, centre) <= cancelRect.SizeDelta.X * 0.5f * scale * 1.25f;
    }

    /// <summary>Opens both rings to <paramref name="opening"/>, no less than <paramref name="minimum"/> and no more than the canvas.</summary>
    public void SetOpening(float opening, float minimum)
    {
        var size = CanvasSize();
        var radius = RadiusPerOpening * Math.Clamp(opening, minimum, MathF.Max(minimum, MathF.Max(size.X, size.Y)));
        reticle?.SetRadius(radius);
        shadow?.SetRadius(radius);
    }

    protected override void Update() => Step(Time.UnscaledDeltaTime);

    /// <summary>One frame of the fades.</summary>
    public void Step(float frameTime)
    {
        var f = 1f - MathF.Exp(-14f * frameTime);
        fade = float.Lerp(fade, shown ? 1f : 0f, f);
        var targetScale = !shown ? 0.6f : hot ? 1.3f : 1f;
        cancelScale = float.Lerp(cancelScale, targetScale, f);
        if (cancelRect is not null)
        {
            cancelRect.Transform.LocalScale = new Vector3(cancelScale, cancelScale, 1f);
        }

        if (cancelImage is not null)
        {
            var c = hot ? CancelHotColor : CancelColor;
            cancelImage.Color = new Color(c.R, c.G, c.B, c.A * fade);
        }

        if (reticle is not null)
        {
            reticle.Color = new Color(ReticleColor.R, ReticleColor.G, ReticleColor.B, ReticleColor.A * fade);
        }

        if (shadow is not null)
        {
            shadow.Color = new Color(ShadowColor.R, ShadowColor.G, ShadowColor.B, ShadowColor.A * fade);
        }

        if (!shown && fade < 0.02f)
        {
            GameObject.SetActive(false);
        }
    }

    private float Scale() => canvas is not null && canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;

    private Vector2 CanvasSize()
    {
        if (rect is not null && rect.Rect.Width > 0f && rect.Rect.Height > 0f)
        {
            return new Vector2(rect.Rect.Width, rect.Rect.Height);
        }

        var scale = Scale();
        return new Vector2(Screen.Width / scale, Screen.Height / scale);
    }

    private void Build()
    {
        rect = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        var x = new GameObject("X");
        x.Transform.SetParent(Transform, false);
        cancelRect = x.AddComponent<RectTransform>();
        cancelRect.AnchorMin = cancelRect.AnchorMax = Vector2.Zero;
        cancelRect.SizeDelta = new Vector2(CancelSize, CancelSize);
        cancelImage = x.AddComponent<Image>();
        cancelImage.Sprite = CancelSprite;
        cancelImage.Color = new Color(1f, 1f, 1f, 0f);
        shadow = Ring("Reticle Shadow", 4.5f, 16f);
        reticle = Ring("Reticle", 2.5f, 14f);
    }

    private UIArcReticle Ring(string name, float thickness, float arcLength)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(Transform, false);
        var r = o.AddComponent<RectTransform>();
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.SizeDelta = new Vector2(2f, 2f);
        var ring = o.AddComponent<UIArcReticle>();
        ring.thickness = thickness;
        ring.arcLength = arcLength;
        ring.dot = 0f;
        ring.Color = new Color(1f, 1f, 1f, 0f);
        ring.RaycastTarget = false;
        return ring;
    }

    private static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
}
