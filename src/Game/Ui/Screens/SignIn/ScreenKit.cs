using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Text;
using Engine.Ui;
using Game.Core;
using Game.Core.Localization;

namespace Game.Ui.Screens.SignIn;

/// <summary>
/// Builds the pieces the account screens are made of in code: boxes, panels, localized labels, buttons, sliders,
/// toggles and on/off switchers, on a 1920 × 1080 reference canvas. Main thread.
/// </summary>
public static class ScreenKit
{
    public static readonly Color PanelColor = Color.FromBytes(24, 29, 42, 240);
    public static readonly Color RowColor = Color.FromBytes(44, 52, 70);
    public static readonly Color AccentColor = Color.FromBytes(64, 156, 255);
    public static readonly Color TextColor = Color.FromBytes(235, 239, 247);
    public static readonly Color DimColor = Color.FromBytes(0, 0, 0, 150);

    private static Sprite? rounded;

    /// <summary>The rounded sprite every panel and button is cut from.</summary>
    public static Sprite Rounded => rounded ??= SpriteFactory.RoundedRect(64, 64, 16, 100, "rounded");

    /// <summary>A screen-space canvas that scales from 1920 × 1080, drawn above canvases of a lower order.</summary>
    public static Canvas Canvas(string name, int order)
    {
        var obj = new GameObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        scaler.MatchWidthOrHeight = 0.5f;
        return canvas;
    }

    /// <summary>A rectangle under <paramref name="parent"/>, anchored and pivoted at one point.</summary>
    public static RectTransform Box(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot ?? anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A rectangle that fills its parent.</summary>
    public static RectTransform Fill(string name, RectTransform parent)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }

    /// <summary>A rounded picture of one colour over the whole rectangle.</summary>
    public static Image Paint(RectTransform rect, Color color, bool raycast = true)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = Rounded;
        image.Type = ImageType.Sliced;
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>
    /// A label that shows a localization key (or, with <paramref name="translate"/> off, a text as given). Texts from
    /// players or the server go in with translation and markup off, so they are shown exactly as written.
    /// </summary>
    public static LUIText Label(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size, string key, float fontSize,
        TextAlignment alignment = TextAlignment.Center, bool translate = true)
    {
        var rect = Box(name, parent, anchor, position, size);
        var graphic = rect.GameObject.AddComponent<UiText>();
        graphic.FontSize = fontSize;
        graphic.Alignment = alignment;
        graphic.VerticalAlignment = TextVerticalAlignment.Middle;
        graphic.Color = TextColor;
        graphic.RaycastTarget = false;
        graphic.Wrap = true;
        var label = rect.GameObject.AddComponent<LUIText>();
        label.autoTranslate = translate;
        if (!translate)
        {
            graphic.RichText = false;
        }
        label.Text = key;
        return label;
    }

    /// <summary>Shows a text the player or the server wrote: never looked up as a key, never read as markup.</summary>
    public static void SetPlain(LUIText? label, string? value)
    {
        if (label is null)
        {
            return;
        }
        label.autoTranslate = false;
        label.Graphic.RichText = false;
        label.Text = value ?? string.Empty;
    }

    /// <summary>A button with a localized caption.</summary>
    public static Button Button(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size, string key, Color color, Action? onClick,
        bool translate = true)
    {
        var rect = Box(name, parent, anchor, position, size);
        var image = Paint(rect, color);
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        Label("Caption", rect, new Vector2(0.5f), Vector2.Zero, size - new Vector2(16, 8), key, 34, translate: translate);
        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }
        return button;
    }

    /// <summary>The caption of a button made by <see cref="Button"/>.</summary>
    public static LUIText? Caption(Button button) => button.Transform.Find("Caption")?.GameObject.GetComponent<LUIText>();

    /// <summary>A horizontal slider from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Slider Slider(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size, float min, float max)
    {
        var rect = Box(name, parent, anchor, position, size);
        var track = Box("Track", rect, new Vector2(0.5f), Vector2.Zero, new Vector2(size.X, 16));
        Paint(track, RowColor);
        var fillArea = Box("Fill Area", rect, new Vector2(0.5f), Vector2.Zero, new Vector2(size.X, 16));
        var fill = Fill("Fill", fillArea);
        Paint(fill, AccentColor, raycast: false);
        var handleArea = Fill("Handle Area", rect);
        var handle = Box("Handle", handleArea, new Vector2(0.5f), Vector2.Zero, new Vector2(36, size.Y));
        var knob = Paint(handle, TextColor);
        var slider = rect.GameObject.AddComponent<Slider>();
        slider.TargetGraphic = knob;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MinValue = min;
        slider.MaxValue = max;
        return slider;
    }

    /// <summary>A tick box with a localized label beside it.</summary>
    public static Toggle Toggle(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size, string key)
    {
        var rect = Box(name, parent, anchor, position, size);
        var box = Box("Box", rect, new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(size.Y - 8, size.Y - 8), new Vector2(0, 0.5f));
        var boxImage = Paint(box, RowColor);
        var check = Box("Checkmark", box, new Vector2(0.5f), Vector2.Zero, new Vector2(size.Y - 28, size.Y - 28));
        var checkImage = Paint(check, AccentColor, raycast: false);
        Label("Label", rect, new Vector2(0, 0.5f), new Vector2(size.Y + 16, 0), new Vector2(size.X - size.Y - 24, size.Y), key, 30, TextAlignment.Left)
            .GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        var toggle = rect.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = boxImage;
        toggle.Graphic = checkImage;
        return toggle;
    }

    /// <summary>A state switcher: its value in the middle, a step button on each side.</summary>
    public static Framework.StateSwitcherButton Switcher(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = Box(name, parent, anchor, position, size);
        Paint(rect, RowColor, raycast: false);
        var switcher = rect.GameObject.AddComponent<Framework.StateSwitcherButton>();
        switcher.decButton = Button("Dec", rect, new Vector2(0, 0.5f), new Vector2(size.Y / 2, 0), new Vector2(size.Y, size.Y), "<", AccentColor, switcher.Dec, translate: false);
        switcher.incButton = Button("Inc", rect, new Vector2(1, 0.5f), new Vector2(-size.Y / 2, 0), new Vector2(size.Y, size.Y), ">", AccentColor, switcher.Inc, translate: false);
        switcher.valueTxt = Label("Value", rect, new Vector2(0.5f), Vector2.Zero, new Vector2(size.X - 2 * size.Y - 16, size.Y), string.Empty, 30);
        return switcher;
    }
}
