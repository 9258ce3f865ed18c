/*
 * Builds a self-contained showcase of interactive widgets in three columns: controls on the left,
 * a scrolling list in the middle and coloured tiles on the right. Build runs once from top to
 * bottom, creating the camera, event system and canvas first, because the widgets hang under the
 * canvas's rectangle. Box creates and places a rectangle, and Sliced and Label put a picture or a
 * text on one. Widgets are then told which of those rectangles and graphics they drive, so the
 * parts are made before they are assigned. The returned object exposes the main widgets and keeps
 * the click count, which a listener on the button updates.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Game.Content.UiDemo;

/// <summary>
/// The engine's UI at a glance: a rounded panel with a title, a button that counts its clicks, a slider with
/// its value, a toggle and a dropdown, a scroll list of fifty rows with its scrollbar and a grid of tiles, on a 1920×1080 canvas that scales
/// with the window. Everything is drawn from generated sprites. Built on the main thread.
/// </summary>
public sealed class UiDemoScene
{
    /// <summary>
    /// The alpha of 235 lets a little of the camera's background show through the three panels.
    /// </summary>
    private static readonly Color Panel = Color.FromBytes(28, 33, 46, 235);
    private static readonly Color Accent = Color.FromBytes(64, 156, 255);
    private static readonly Color Row = Color.FromBytes(44, 52, 70);
    private static readonly Color RowAlt = Color.FromBytes(52, 61, 82);
    private static readonly Color TextColor = Color.FromBytes(235, 239, 247);

    /// <summary>
    /// Private, so that an instance comes only from Build, which passes in widgets that are already
    /// wired together. It only stores them.
    /// </summary>
    private UiDemoScene(Canvas canvas, Button button, UiText clicks, Slider slider, Toggle toggle, ScrollRect list, GridLayoutGroup grid)
    {
        Canvas = canvas;
        Button = button;
        Clicks = clicks;
        Slider = slider;
        Toggle = toggle;
        List = list;
        Grid = grid;
    }

    public Canvas Canvas { get; }

    public Button Button { get; }

    /// <summary>The label under the button that counts its clicks.</summary>
    public UiText Clicks { get; }

    public Slider Slider { get; }

    public Toggle Toggle { get; }

    public ScrollRect List { get; }

    public GridLayoutGroup Grid { get; }

    /// <summary>
    /// Raised only by the click listener that Build attaches, so it counts the button's click
    /// events from zero.
    /// </summary>
    public int ClickCount { get; private set; }

    public static UiDemoScene Build()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Color.FromBytes(16, 19, 27);
        new GameObject("EventSystem").AddComponent<EventSystem>();

        var canvasObject = new GameObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        // No reference resolution is set here, so the layout depends on the scaler's defaults. The
        // positions and sizes below are written in those canvas units and must be revisited if the
        // defaults change.
        canvasObject.AddComponent<CanvasScaler>();
        var root = canvas.RectTransform;
        // One rounded sprite serves the panels, tracks, rows and tiles. They are drawn sliced, so
        // the corners keep their shape at very different sizes, and each image brings its own
        // colour.
        var rounded = SpriteFactory.RoundedRect(64, 64, 16, 100, "rounded");
        var knob = SpriteFactory.Ring(64, 32, 100, "knob");

        // Left panel: title, button, slider, toggle.
        var panel = Box("Panel", root, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(640, 760), new Vector2(0, 0.5f));
        Sliced(panel, rounded, Panel);
        Label("Title", panel, new Vector2(0, -40), new Vector2(560, 64), "Interface", 48, TextAnchor.UpperLeft);

        // Anchored at the panel's top centre but pivoted at its own centre, so y is the distance
        // to the middle: 180 down with a height of 96 covers 132 to 228. The click label, pivoted
        // at its top, starts at 250 and so clears the button by 22.
        var buttonRect = Box("Button", panel, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -180), new Vector2(520, 96), new Vector2(0.5f));
        Sliced(buttonRect, rounded, Accent);
        var button = buttonRect.GameObject.AddComponent<Button>();
        Label("Caption", buttonRect, Vector2.Zero, new Vector2(500, 60), "Press me", 40, TextAnchor.MiddleCenter, centred: true);
        var clicks = Label("Clicks", panel, new Vector2(0, -250), new Vector2(560, 40), "Not pressed yet", 30, TextAnchor.UpperCenter);

        var sliderRect = Box("Slider", panel, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -380), new Vector2(520, 40), new Vector2(0.5f));
        // The anchors span the slider's width, so a width of 0 means exactly as wide as the
        // parent, here 520, while the height is a fixed 16. The fill area below repeats this
        // rectangle so that the fill lies exactly over the track.
        var track = Sliced(Box("Track", sliderRect, new Vector2(0, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(0, 16), new Vector2(0.5f)), rounded, Row);
        track.RaycastTarget = true;
        var fillArea = Box("Fill Area", sliderRect, new Vector2(0, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(0, 16), new Vector2(0.5f));
        var fill = Box("Fill", fillArea, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Vector2(0.5f));
        Sliced(fill, rounded, Accent).RaycastTarget = false;
        var handleArea = Box("Handle Area", sliderRect, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Vector2(0.5f));
        // The handle's 40 is added to its anchor span, so it keeps that much width even when the
        // anchors meet at one point.
        var handle = Box("Handle", handleArea, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(40, 0), new Vector2(0.5f));
        var handleImage = handle.GameObject.AddComponent<Image>();
        handleImage.Sprite = knob;
        handleImage.Color = TextColor;
        var slider = sliderRect.GameObject.AddComponent<Slider>();
        slider.TargetGraphic = handleImage;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        // Set before the listener is attached, so this assignment does not write the label. The
        // label's starting text therefore repeats the value by hand, and the two must be changed
        // together.
        slider.Value = 0.35f;
        var sliderValue = Label("Slider Value", panel, new Vector2(0, -420), new Vector2(560, 40), "Volume 35%", 30, TextAnchor.UpperCenter);
        // Turns the fraction into a whole percentage: 0.354 gives 35. MathF.Round sends exact
        // halves to the even number, so 0.125 gives 12.
        slider.OnValueChanged.AddListener(v => sliderValue.Text = $"Volume {MathF.Round(v * 100)}%");

        var toggleRect = Box("Toggle", panel, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -540), new Vector2(520, 64), new Vector2(0.5f));
        var boxRect = Box("Box", toggleRect, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(32, 0), new Vector2(56, 56), new Vector2(0.5f));
        var box = Sliced(boxRect, rounded, Row);
        // Stretched over the box and made 20 smaller each way, which leaves a 36 by 36 mark with a
        // margin of 10 inside the 56 by 56 box.
        var check = Box("Checkmark", boxRect, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-20, -20), new Vector2(0.5f));
        Sliced(check, rounded, Accent).RaycastTarget = false;
        Label("Label", toggleRect, new Vector2(80, 0), new Vector2(420, 56), "Show hints", 34, TextAnchor.MiddleLeft, left: true);
        var toggle = toggleRect.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        // Finds the image that Sliced has just added to the checkmark, so this must stay after
        // that call.
        toggle.Graphic = check.GetComponent<Image>();
        toggle.IsOn = true;

        var dropdownRect = Box("Quality", panel, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -650), new Vector2(520, 72), new Vector2(0.5f));
        Sliced(dropdownRect, rounded, Row);
        var caption = Label("Caption", dropdownRect, new Vector2(24, 0), new Vector2(440, 56), "", 32, TextAnchor.MiddleLeft, left: true);
        Label("Arrow", dropdownRect, new Vector2(-24, 0), new Vector2(40, 56), "v", 32, TextAnchor.MiddleRight, centred: false, left: false, right: true);
        var dropdown = dropdownRect.GameObject.AddComponent<Dropdown>();
        dropdown.CaptionText = caption;
        dropdown.ListSprite = rounded;
        // The options go in before the value is chosen, because the value is an index into them.
        dropdown.AddOptions(["Quality: low", "Quality: medium", "Quality: high", "Quality: ultra"]);
        dropdown.Value = 2;

        // Middle: a scroll list of fifty rows.
        var listRect = Box("Scroll List", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(520, 760), new Vector2(0.5f));
        Sliced(listRect, rounded, Panel);
        var scroll = listRect.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        // Leaves room for the scrollbar. In the 520 wide list the viewport is 468 wide and shifted
        // 14 to the left, so its margins are 12 on the left and 40 on the right. The bar takes 12
        // to 28 from the right edge, which leaves a gap of 12 between them.
        var viewport = Box("Viewport", listRect, Vector2.Zero, Vector2.One, new Vector2(-14, 0), new Vector2(-52, -24), new Vector2(0.5f));
        viewport.GameObject.AddComponent<RectMask>();
        // Pinned to the viewport's top edge with its pivot there, so the content grows downwards
        // and starts at the first row. Its height of 0 is only a start: the size fitter below
        // takes it from the rows.
        var content = Box("Content", viewport, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 0), new Vector2(0.5f, 1));
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 8;
        column.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 50; i++)
        {
            var row = Box($"Row {i + 1}", content, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, 64), new Vector2(0.5f));
            Sliced(row, rounded, i % 2 == 0 ? Row : RowAlt);
            // Gives the column the height to reserve for the row. Fifty rows of 64 and 49 gaps of
            // 8 come to 3592, far more than the 736 visible, so there is something to scroll.
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 64;
            Label("Text", row, new Vector2(24, 0), new Vector2(440, 48), $"Row {i + 1}", 30, TextAnchor.MiddleLeft, left: true);
        }
        scroll.Viewport = viewport;
        scroll.Content = content;
        var barRect = Box("Scrollbar", listRect, new Vector2(1, 0), new Vector2(1, 1), new Vector2(-20, 0), new Vector2(16, -24), new Vector2(0.5f));
        Sliced(barRect, rounded, Row);
        var slideArea = Box("Sliding Area", barRect, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Vector2(0.5f));
        var barHandle = Box("Handle", slideArea, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Vector2(0.5f));
        var barImage = Sliced(barHandle, rounded, Color.FromBytes(120, 134, 163));
        var bar = barRect.GameObject.AddComponent<Scrollbar>();
        bar.Direction = SliderDirection.BottomToTop;
        bar.HandleRect = barHandle;
        bar.TargetGraphic = barImage;
        scroll.VerticalScrollbar = bar;

        // Right: a grid of tiles.
        var gridRect = Box("Grid", root, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-60, 0), new Vector2(560, 760), new Vector2(1, 0.5f));
        Sliced(gridRect, rounded, Panel);
        var grid = gridRect.GameObject.AddComponent<GridLayoutGroup>();
        grid.Padding = new RectOffset(24, 24, 24, 24);
        // Three columns of 156 with two gaps of 20 and 48 of padding need 556 of the panel's 560.
        // Twelve tiles make four rows, which need 732 of its 760. Check both sums before changing
        // the cells, the gaps or the number of tiles.
        grid.CellSize = new Vector2(156, 156);
        grid.Spacing = new Vector2(20, 20);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        for (var i = 0; i < 12; i++)
        {
            var tile = Box($"Tile {i + 1}", gridRect, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(156, 156), new Vector2(0.5f));
            // Runs from 0 to 11/12 and stops short of 1, which would repeat the first tile's red.
            var hue = i / 12f;
            Sliced(tile, rounded, Hsv(hue, 0.55f, 0.85f));
            tile.GameObject.AddComponent<Button>();
        }

        var scene = new UiDemoScene(canvas, button, clicks, slider, toggle, scroll, grid);
        // Attached after the scene object exists, because the handler captures it to keep the
        // count there. The first click reads "Pressed once", the second "Pressed 2 times".
        button.OnClick.AddListener(() =>
        {
            scene.ClickCount++;
            clicks.Text = scene.ClickCount == 1 ? "Pressed once" : $"Pressed {scene.ClickCount} times";
        });
        return scene;
    }

    /// <summary>
    /// The size is relative to the anchors: where both anchors are the same point it is the actual
    /// size, and where they lie apart it is added to the span between them, so negative values
    /// inset the rectangle. The position is likewise an offset of the pivot from the anchors.
    /// </summary>
    private static RectTransform Box(string name, RectTransform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2 pivot)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>
    /// Adds a new Image on each call, so call it once per rectangle. The image is returned for
    /// callers that change its raycast setting or hand it to a widget.
    /// </summary>
    private static Image Sliced(RectTransform rect, Sprite sprite, Color color)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        image.Color = color;
        return image;
    }

    /// <summary>
    /// The flags choose one point used as both anchor and pivot, so the offset runs from that point
    /// of the parent to the same point of the label. The first flag set wins, in the order centred,
    /// left, right; with none it is the top centre. The alignment argument only places the text
    /// inside the label's own box.
    /// </summary>
    private static UiText Label(string name, RectTransform parent, Vector2 offset, Vector2 size, string text, float fontSize, TextAnchor alignment, bool centred = false, bool left = false, bool right = false)
    {
        var anchor = centred ? new Vector2(0.5f) : left ? new Vector2(0, 0.5f) : right ? new Vector2(1, 0.5f) : new Vector2(0.5f, 1);
        var pivot = centred ? new Vector2(0.5f) : left ? new Vector2(0, 0.5f) : right ? new Vector2(1, 0.5f) : new Vector2(0.5f, 1);
        var rect = Box(name, parent, anchor, anchor, offset, size, pivot);
        var label = rect.GameObject.AddComponent<UiText>();
        label.RichText = false;
        label.Text = text;
        label.FontSize = fontSize;
        label.Anchor = alignment;
        label.Color = TextColor;
        // Keeps captions from catching the pointer in front of the button, toggle or dropdown they
        // lie on.
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// Converts hue, saturation and value, with hue from 0 to 1, by splitting the hue circle into
    /// six sectors. In each sector one channel stays at v, one at p, and the third rises (t) or
    /// falls (q) with f, the position inside the sector.
    /// </summary>
    private static Color Hsv(float h, float s, float v)
    {
        // The remainder brings a hue of exactly 1 back to sector 0, which is red again. For the
        // second tile, h = 1/12 gives sector 0 and f = 0.5, so with s = 0.55 and v = 0.85 the
        // colour is about (0.85, 0.62, 0.38), an orange.
        var i = (int)(h * 6) % 6;
        var f = h * 6 - MathF.Floor(h * 6);
        float p = v * (1 - s), q = v * (1 - f * s), t = v * (1 - (1 - f) * s);
        return i switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }
}
