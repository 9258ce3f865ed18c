using System.Numerics;
using Engine.Core;
using Engine.Text;

namespace Engine.Ui;

/// <summary>
/// The one text graphic of the UI canvas, over the one layout of <see cref="TextLayoutEngine"/>: Persian shaped and
/// ordered right to left, rich-text colour, bold and size tags (a flag, off for texts from other players), alignment, wrapping, overflow, auto-size, margins,
/// line spacing, outline and underlay, and the per-glyph data a caret reads after layout. Lays out only
/// when its text, a setting, its rectangle or its canvas's scale changed; redrawing an unchanged text
/// does no work. Main thread.
/// </summary>
public class UiText : Graphic, ILayoutElement, IAtlasClient
{
    private static readonly Vector2[] OutlineDirections =
    [
        new(-1, 0), new(1, 0), new(0, -1), new(0, 1),
        new(-0.7071f, -0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, 0.7071f),
    ];

    private readonly TextLayout layout = new();
    private readonly TextLayout measure = new();
    [SerializeField]
    private TextLayoutSettings settings = new() { RichText = true };
    [SerializeField]
    private string text = string.Empty;
    private bool dirty = true;
    private bool measureDirty = true;
    private Vector2 laidOutSize;
    private float laidOutScale;
    private Color laidOutColor;
    [SerializeField]
    private Color outlineColor = Color.Black;
    [SerializeField]
    private float outlineWidth;
    [SerializeField]
    private Color underlayColor = new(0, 0, 0, 0.5f);
    [SerializeField]
    private Vector2 underlayOffset;
    [SerializeField]
    private bool underlay;

    /// <summary>The text in logical (typed) order; null reads as empty.</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(text, value, StringComparison.Ordinal))
            {
                text = value;
                Changed();
            }
        }
    }

    /// <summary>The font; null uses the game's default font.</summary>
    public TextFont? Font { get => settings.Font; set => Set(settings with { Font = value }); }

    /// <summary>Em size in canvas units (above 0); another value is refused with a warning and the previous one kept.</summary>
    public float FontSize
    {
        get => settings.FontSize;
        set
        {
            if (value == settings.FontSize || !UiLog.Accept(this, nameof(FontSize), value))
            {
                return;
            }
            if (value <= 0)
            {
                UiLog.WarnOnce(this, "font-size<=0", $"'{Name}': refused font size {value} (must be above 0); the previous value is kept");
                return;
            }
            Set(settings with { FontSize = value });
        }
    }

    public TextAlignment Alignment { get => settings.Alignment; set => Set(settings with { Alignment = value }); }

    public TextVerticalAlignment VerticalAlignment { get => settings.VerticalAlignment; set => Set(settings with { VerticalAlignment = value }); }

    /// <summary>Both alignments as one of the nine anchors layout groups name (a justified text reads as left).</summary>
    public TextAnchor Anchor
    {
        get => (TextAnchor)((int)settings.VerticalAlignment * 3 + settings.Alignment switch { TextAlignment.Center => 1, TextAlignment.Right => 2, _ => 0 });
        set => Set(settings with
        {
            Alignment = ((int)value % 3) switch { 0 => TextAlignment.Left, 1 => TextAlignment.Center, _ => TextAlignment.Right },
            VerticalAlignment = ((int)value / 3) switch { 0 => TextVerticalAlignment.Top, 1 => TextVerticalAlignment.Middle, _ => TextVerticalAlignment.Bottom },
        });
    }

    public bool Wrap { get => settings.Wrap; set => Set(settings with { Wrap = value }); }

    public TextOverflow Overflow { get => settings.Overflow; set => Set(settings with { Overflow = value }); }

    public bool AutoSize { get => settings.AutoSize; set => Set(settings with { AutoSize = value }); }

    public float MinSize { get => settings.MinSize; set => Set(settings with { MinSize = Positive(value, settings.MinSize) }); }

    public float MaxSize { get => settings.MaxSize; set => Set(settings with { MaxSize = Positive(value, settings.MaxSize) }); }

    public TextMargins Margins { get => settings.Margins; set => Set(settings with { Margins = value }); }

    public float LineSpacing { get => settings.LineSpacing; set => Set(settings with { LineSpacing = Positive(value, settings.LineSpacing) }); }

    /// <summary>Paragraphs read right to left: lines start at the right edge and the bidi step has a right-to-left base.</summary>
    public bool RightToLeft { get => settings.RightToLeft; set => Set(settings with { RightToLeft = value }); }

    /// <summary>Colour, bold and size tags are applied (on by default). Turn off for texts from other players.</summary>
    public bool RichText { get => settings.RichText; set => Set(settings with { RichText = value }); }

    /// <summary>Options of the right-to-left fix (Persian letter forms, tags, digits).</summary>
    public RtlFixOptions FixOptions { get => settings.Options; set => Set(settings with { Options = value }); }

    /// <summary>Colour of the outline drawn around each glyph when <see cref="OutlineWidth"/> is above 0.</summary>
    public Color OutlineColor
    {
        get => outlineColor;
        set
        {
            outlineColor = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Outline thickness in canvas units (0: none).</summary>
    public float OutlineWidth
    {
        get => outlineWidth;
        set
        {
            outlineWidth = Math.Max(0, float.IsFinite(value) ? value : 0);
            SetVerticesDirty();
        }
    }

    /// <summary>Draw an underlay (a shadow) behind the glyphs.</summary>
    public bool Underlay
    {
        get => underlay;
        set
        {
            underlay = value;
            SetVerticesDirty();
        }
    }

    public Color UnderlayColor
    {
        get => underlayColor;
        set
        {
            underlayColor = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Offset of the underlay in canvas units (y up: a negative y drops the shadow below).</summary>
    public Vector2 UnderlayOffset
    {
        get => underlayOffset;
        set
        {
            underlayOffset = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The laid-out text: glyphs with origin, advance, scale, line and source index, in the box's pixels (y down from its top-left).</summary>
    public TextLayout Layout
    {
        get
        {
            EnsureLayout();
            return layout;
        }
    }

    public int GlyphCount => Layout.GlyphCount;

    /// <summary>The first line's top and bottom in the graphic's own space (y up).</summary>
    public float FirstLineAscender => ToLocalY(Layout.FirstLineAscender);

    public float FirstLineDescender => ToLocalY(Layout.FirstLineDescender);

    public float MinWidth => 0;

    /// <summary>The width the text needs on one line (margins included).</summary>
    public float PreferredWidth
    {
        get
        {
            if (measureDirty)
            {
                measureDirty = false;
                TextSystem.For(GameObject.Host).Engine.Layout(text, Effective() with { Wrap = false, AutoSize = false, Overflow = TextOverflow.Overflow }, measure);
            }
            return measure.PreferredWidth;
        }
    }

    public float FlexibleWidth => -1;

    public float MinHeight => 0;

    /// <summary>The height the text needs at the rectangle's width (margins included).</summary>
    public float PreferredHeight => Layout.PreferredHeight;

    public float FlexibleHeight => -1;

    public int LayoutPriority => 0;

    /// <summary>Lays the text out now (normally done before its next use) and rebuilds its quads.</summary>
    public void ForceLayoutUpdate()
    {
        dirty = true;
        EnsureLayout();
    }

    /// <summary>An x of the layout (box pixels) in the graphic's own space.</summary>
    public float ToLocalX(float x) => RectTransform.Rect.X + x;

    /// <summary>A y of the layout (box pixels, down from the top) in the graphic's own space (y up).</summary>
    public float ToLocalY(float y) => RectTransform.Rect.YMax - y;

    /// <summary>A point of the graphic's own space in the layout's box pixels.</summary>
    public Vector2 ToBox(Vector2 local)
    {
        var r = RectTransform.Rect;
        return new Vector2(local.X - r.X, r.YMax - local.Y);
    }

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Changed();
    }

    private protected override HostSystem OwnerIn(EngineHost host) => TextSystem.For(host);

    protected override void OnPopulateMesh(UiMesh into)
    {
        EnsureLayout();
        var system = TextSystem.For(GameObject.Host);
        var scale = CanvasScale();
        var tint = Color;
        if (underlay && underlayColor.A > 0)
        {
            AddGlyphs(into, system, scale, underlayOffset, underlayColor, true);
        }
        if (outlineWidth > 0 && outlineColor.A > 0)
        {
            foreach (var d in OutlineDirections)
            {
                AddGlyphs(into, system, scale, d * outlineWidth, outlineColor, true);
            }
        }
        AddGlyphs(into, system, scale, Vector2.Zero, tint, false);
    }

    private void AddGlyphs(UiMesh into, TextSystem system, float scale, Vector2 offset, Color color, bool flat)
    {
        var r = RectTransform.Rect;
        foreach (ref readonly var g in layout.Glyphs)
        {
            var originX = r.X + g.X + offset.X;
            var baseline = r.YMax - g.Baseline + offset.Y;
            var c = flat ? color : g.Color;
            if (g.Kind == LayoutGlyphKind.Sprite)
            {
                // The same atlas the layout measured with: the text's own, else the host's.
                if ((settings.Emoji ?? system.Emoji) is { } sprites && sprites.TryGetSprite(g.CodePoint, out var sprite))
                {
                    var height = g.Size;
                    into.AddRect(new Rect(originX, baseline - height * 0.2f, sprite.Aspect * height, height), sprite.Uv, flat ? color : new Color(1, 1, 1, color.A), sprite.Texture);
                }
                continue;
            }
            if (g.Face is null || g.CodePoint == ' ')
            {
                continue;
            }
            var pixels = Math.Max(1, (int)MathF.Round(g.Size * scale));
            if (!system.Atlas.TryGetPicture(g.Face, g.GlyphIndex, g.CodePoint, pixels, out var picture))
            {
                continue;
            }
            var k = g.Size / pixels;
            var b = picture.Bounds;
            into.AddRect(new Rect(originX + b.X * k, baseline + b.Y * k, b.Width * k, b.Height * k), picture.Uv, c, picture.Texture);
        }
    }

    private void EnsureLayout()
    {
        var size = RectTransform.Rect.Size;
        var scale = CanvasScale();
        if (!dirty && size == laidOutSize && scale == laidOutScale && Color == laidOutColor)
        {
            return;
        }
        dirty = false;
        laidOutSize = size;
        laidOutScale = scale;
        laidOutColor = Color;
        TextSystem.For(GameObject.Host).Engine.Layout(text, Effective() with { Width = size.X, Height = size.Y }, layout);
        SetVerticesDirty();
    }

    private TextLayoutSettings Effective()
    {
        var system = TextSystem.For(GameObject.Host);
        return settings with { Font = settings.Font ?? system.FindFont(null), Color = Color, Emoji = settings.Emoji ?? system.Emoji };
    }

    private float CanvasScale()
    {
        var canvas = Canvas;
        return canvas is null ? 1 : Math.Max(0.01f, canvas.RootCanvas.ScaleFactor);
    }

    private void Set(in TextLayoutSettings next)
    {
        if (next != settings)
        {
            settings = next;
            Changed();
        }
    }

    private void Changed()
    {
        dirty = true;
        measureDirty = true;
        SetAllDirty();
    }

    /// <summary>Its place in the text system's list of enabled texts (-1 when disabled).</summary>
    int IRegistryEntry.RegistryIndex { get; set; } = -1;

    void IAtlasClient.AtlasReplaced() => SetVerticesDirty();

    private static float Positive(float value, float previous) => float.IsFinite(value) && value > 0 ? value : previous;
}
