/*
 * Builds the shared pieces of windows and HUD as named objects. Box creates each rect, and Stretch
 * and Text go through it; Fill gives a rect its picture; Panel, CloseButton and PillButton stack
 * these into finished parts. A kit instance holds the shape sprites, while layout, text and
 * animation helpers are static and need no kit. Parts come back without behaviour: the caller sets
 * their text, attaches click listeners and adds the window component.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Text;
using Engine.Ui;
using Game.Core;
using Game.Core.Localization;

namespace Game.Content.UiWindows;

/// <summary>
/// The look of the game's windows, made in code: rounded panels on a soft two-layer shadow, a coloured title bar, a
/// round close button, pill buttons. Every piece is a named object so the story can point at it. Main thread.
/// </summary>
public sealed class WindowKit
{
    public static readonly Color PanelColor = Color.FromBytes(250, 247, 240);
    public static readonly Color TitleBarColor = Color.FromBytes(255, 170, 46);
    /// <summary>
    /// The alpha is that of the near shadow; Panel halves it to 0.14 for the far one.
    /// </summary>
    public static readonly Color ShadowColor = new(0.05f, 0.04f, 0.1f, 0.28f);
    public static readonly Color DarkText = Color.FromBytes(62, 52, 44);
    public static readonly Color LightText = Color.FromBytes(255, 255, 255);
    public static readonly Color OkColor = Color.FromBytes(88, 196, 92);
    public static readonly Color CancelColor = Color.FromBytes(232, 86, 74);
    public static readonly Color DimColor = new(0.02f, 0.03f, 0.08f, 0.55f);

    /// <summary>
    /// The shapes are requested once per kit, so one kit is best passed to several windows, as the
    /// demo scene does.
    /// </summary>
    public WindowKit()
    {
        Rounded = SpriteFactory.RoundedRect(96, 96, 28, 100, "window-rounded");
        Pill = SpriteFactory.RoundedRect(96, 96, 46, 100, "window-pill");
        Round = SpriteFactory.RoundedRect(64, 64, 32, 100, "window-round");
        Glow = SpriteFactory.Glow(64, 100, "window-glow");
    }

    public Sprite Rounded { get; }

    public Sprite Pill { get; }

    public Sprite Round { get; }

    public Sprite Glow { get; }

    /// <summary>
    /// Anchors decide what the last two values mean. Where they coincide, size is the real size;
    /// where they span the parent, it is added to the parent's, so -10 on a 76-unit button gives
    /// 66. Position moves the pivot, the centre unless given, from the anchor.
    /// </summary>
    public static RectTransform Box(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent, false);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot ?? new Vector2(0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    public static RectTransform Stretch(string name, Transform parent) => Box(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    /// <summary>
    /// Each call adds another Image, so a further layer needs its own child box. A null sprite
    /// gives a flat rectangle, as the dim backdrops use; others are sliced so corners keep their
    /// shape at any size. Decoration passes raycast false to leave the pointer to what lies
    /// beneath.
    /// </summary>
    public Image Fill(RectTransform rect, Sprite? sprite, Color color, bool raycast = true)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = sprite is null ? ImageType.Simple : ImageType.Sliced;
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A panel of <paramref name="size"/> centred in <paramref name="parent"/>, with its shadow and a title bar.</summary>
    public RectTransform Panel(Transform parent, Vector2 size, Color titleColor, out LUIText title)
    {
        // The shadow is made before the panel so it lies behind, and is its sibling: moving or
        // hiding the returned panel leaves the shadow where it was. Being 36 larger and 14 lower,
        // it shows 4 units above and 32 below.
        var shadowFar = Box("Shadow", parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -14), size + new Vector2(36, 36));
        Fill(shadowFar, Rounded, new Color(ShadowColor.R, ShadowColor.G, ShadowColor.B, ShadowColor.A * 0.5f), raycast: false);
        // As a child of the far shadow, its offset adds up: -14 + 4 puts it 10 below the panel's
        // centre.
        var shadowNear = Box("Shadow Near", shadowFar.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 4), size + new Vector2(10, 10));
        Fill(shadowNear, Rounded, ShadowColor, raycast: false);
        var panel = Box("Panel", parent, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size);
        Fill(panel, Rounded, PanelColor);
        // Hangs from the top edge by its top pivot, as wide as the panel and 104 tall.
        var bar = Box("TitleBar", panel.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 0), new Vector2(0, 104), new Vector2(0.5f, 1));
        Fill(bar, Rounded, titleColor);
        // Covers the bar's upper half: 52 - 10 leaves 42 units of height, with 12 clear at each
        // side.
        var sheen = Box("Sheen", bar.Transform, new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(0, -6), new Vector2(-24, -10));
        Fill(sheen, Rounded, new Color(1, 1, 1, 0.18f), raycast: false);
        title = Text("Title", bar.Transform, Vector2.Zero, Vector2.One, 46, LightText, TextAlignment.Center);
        return panel;
    }

    /// <summary>The round close button at the panel's top right corner.</summary>
    public Button CloseButton(Transform panel)
    {
        // Its centre sits 20 units inside the corner, so with a half-width of 38 it overhangs the
        // panel by 18.
        var rect = Box("CloseButton", panel, Vector2.One, Vector2.One, new Vector2(-20, -20), new Vector2(76, 76), new Vector2(0.5f));
        Fill(rect, Round, CancelColor);
        var ring = Box("Ring", rect.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-10, -10));
        Fill(ring, Round, new Color(1, 1, 1, 0.2f), raycast: false);
        Text("X", rect.Transform, Vector2.Zero, Vector2.One, 40, LightText, TextAlignment.Center, plain: "X");
        return rect.GameObject.AddComponent<Button>();
    }

    /// <summary>A pill button with a label, at <paramref name="position"/> from the panel's bottom centre.</summary>
    public Button PillButton(string name, Transform panel, Vector2 position, Color color, out LUIText label, Vector2? size = null)
    {
        // Position places the button's centre: at y = 90 the default 96 height leaves 42 units
        // beneath it.
        var rect = Box(name, panel, new Vector2(0.5f, 0), new Vector2(0.5f, 0), position, size ?? new Vector2(280, 96));
        Fill(rect, Pill, color);
        var sheen = Box("Sheen", rect.Transform, new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(0, -4), new Vector2(-28, -8));
        Fill(sheen, Pill, new Color(1, 1, 1, 0.2f), raycast: false);
        label = Text("Label", rect.Transform, Vector2.Zero, Vector2.One, 40, LightText, TextAlignment.Center);
        return rect.GameObject.AddComponent<Button>();
    }

    /// <summary>
    /// Fills the area between the anchors without margins; callers wanting some shrink SizeDelta
    /// afterwards. Without plain, the text is left for the caller to set and translation stays as
    /// it was.
    /// </summary>
    public static LUIText Text(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, float size, Color color, TextAlignment alignment, string? plain = null)
    {
        var rect = Box(name, parent, anchorMin, anchorMax, Vector2.Zero, Vector2.Zero);
        var text = rect.GameObject.AddComponent<LUIText>();
        var graphic = text.Graphic;
        graphic.FontSize = size;
        graphic.Color = color;
        graphic.Alignment = alignment;
        graphic.VerticalAlignment = TextVerticalAlignment.Middle;
        graphic.RaycastTarget = false;
        graphic.RichText = false;
        if (plain is not null)
        {
            // Switched off before the text is assigned, so the literal is not taken for a
            // translation key.
            text.autoTranslate = false;
            text.Text = plain;
        }
        return text;
    }

    /// <summary>The default "open"/"close"/"show" clips on <paramref name="obj"/>: it starts hidden.</summary>
    public static UiAnimator Animate(GameObject obj)
    {
        // Both demo windows call this while the object is inactive and activate it once everything
        // is wired.
        var animator = obj.AddComponent<UiAnimator>();
        animator.AddWindowStates();
        return animator;
    }
}
