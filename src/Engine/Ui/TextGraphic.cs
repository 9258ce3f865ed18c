namespace Engine.Ui;

/// <summary>
/// A graphic that draws text. It does not place glyphs itself: it asks an <see cref="ITextLayoutEngine"/>
/// (its own <see cref="LayoutEngine"/>, else the host's <see cref="UiSystem.TextLayout"/>) and draws the glyph
/// quads it gets, in its colour. The same layout answers the preferred size (so layout groups and size
/// fitters can fit text) and the per-glyph data a caret or selection needs (<see cref="TextLayout"/>).
/// Text is drawn as given: no markup is interpreted.
/// </summary>
/// <remarks>Main thread. Changing any property lays the text out again before its next use.</remarks>
public class TextGraphic : Graphic, ILayoutElement, IRegistryEntry
{
    private readonly TextLayout layout = new();
    [SerializeField]
    private string text = string.Empty;
    [SerializeField]
    private string? font;
    [SerializeField]
    private float fontSize = 14;
    [SerializeField]
    private TextAnchor alignment = TextAnchor.UpperLeft;
    [SerializeField]
    private bool wrap = true;
    [SerializeField]
    private float lineSpacing = 1;
    [SerializeField]
    private bool rightToLeft;
    [SerializeField]
    private ITextLayoutEngine? engine;
    private bool layoutDirty = true;
    private Rect laidOutBounds;
    private ITextLayoutEngine? laidOutEngine;
    private readonly TextLayout measure = new();

    /// <summary>The text, in logical (typed) order; null reads as empty.</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (string.Equals(text, value, StringComparison.Ordinal))
            {
                return;
            }
            text = value;
            Changed();
        }
    }

    /// <summary>A font name the engine knows, or null for its default.</summary>
    public string? Font
    {
        get => font;
        set
        {
            if (font != value)
            {
                font = value;
                Changed();
            }
        }
    }

    /// <summary>Em size in canvas units (above 0).</summary>
    public float FontSize
    {
        get => fontSize;
        set
        {
            if (fontSize == value || !UiLog.Accept(this, nameof(FontSize), value))
            {
                return;
            }
            if (value <= 0)
            {
                UiLog.WarnOnce(this, "font-size<=0", $"'{Name}': refused font size {value} (must be above 0); the previous value is kept");
                return;
            }
            fontSize = value;
            Changed();
        }
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set
        {
            if (alignment != value)
            {
                alignment = value;
                Changed();
            }
        }
    }

    /// <summary>Wrap lines at the rectangle's width (true by default); otherwise lines run past it.</summary>
    public bool Wrap
    {
        get => wrap;
        set
        {
            if (wrap != value)
            {
                wrap = value;
                Changed();
            }
        }
    }

    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set
        {
            if (lineSpacing != value && UiLog.Accept(this, nameof(LineSpacing), value))
            {
                lineSpacing = value;
                Changed();
            }
        }
    }

    /// <summary>The paragraph reads right to left (a shaping engine orders and shapes by it).</summary>
    public bool RightToLeft
    {
        get => rightToLeft;
        set
        {
            if (rightToLeft != value)
            {
                rightToLeft = value;
                Changed();
            }
        }
    }

    /// <summary>An engine for this graphic only; null uses the host's.</summary>
    public ITextLayoutEngine? LayoutEngine
    {
        get => engine;
        set
        {
            if (!ReferenceEquals(engine, value))
            {
                engine = value;
                Changed();
            }
        }
    }

    /// <summary>The glyphs and lines as laid out for the current text and rectangle.</summary>
    public TextLayout TextLayout
    {
        get
        {
            EnsureLayout();
            return layout;
        }
    }

    /// <summary>Glyphs laid out (characters without a glyph of their own, like line breaks, are not counted).</summary>
    public int GlyphCount => TextLayout.GlyphCount;

    public float MinWidth => 0;

    /// <summary>Width of the widest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            Measure(float.PositiveInfinity);
            return measure.PreferredWidth;
        }
    }

    public float FlexibleWidth => -1;

    public float MinHeight => 0;

    /// <summary>Height of all lines at the rectangle's current width.</summary>
    public float PreferredHeight => TextLayout.PreferredHeight;

    public float FlexibleHeight => -1;

    public int LayoutPriority => 0;

    /// <summary>Lays the text out now (normally done before the next draw) and rebuilds its quads.</summary>
    public void ForceMeshUpdate()
    {
        layoutDirty = true;
        EnsureLayout();
        SetVerticesDirty();
    }

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    private protected override HostSystem OwnerIn(EngineHost host) => UiSystem.For(host);

    protected override void OnPopulateMesh(UiMesh into)
    {
        EnsureLayout();
        var c = Color;
        // By index: the list behind the read-only view would box its enumerator.
        var glyphs = layout.Glyphs;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.Texture is not null && g.Quad.Width > 0 && g.Quad.Height > 0)
            {
                into.AddRect(g.Quad, g.Uv, c, g.Texture);
            }
        }
    }

    private ITextLayoutEngine CurrentEngine() => engine ?? UiSystem.For(GameObject.Host).TextLayout;

    private void EnsureLayout()
    {
        var bounds = RectTransform.Rect;
        var current = CurrentEngine();
        if (!layoutDirty && bounds == laidOutBounds && ReferenceEquals(current, laidOutEngine))
        {
            return;
        }
        layoutDirty = false;
        laidOutBounds = bounds;
        laidOutEngine = current;
        current.Layout(new TextLayoutRequest(text, font, fontSize, bounds, alignment, wrap, lineSpacing, rightToLeft), layout);
        SetVerticesDirty();
    }

    private void Measure(float width)
    {
        var bounds = RectTransform.Rect;
        bounds.Width = float.IsFinite(width) ? width : bounds.Width;
        CurrentEngine().Layout(new TextLayoutRequest(text, font, fontSize, bounds, alignment, false, lineSpacing, rightToLeft), measure);
    }

    private void Changed()
    {
        layoutDirty = true;
        SetAllDirty();
    }

    /// <summary>Its place in the host's list of enabled texts (-1 when disabled).</summary>
    int IRegistryEntry.RegistryIndex { get; set; } = -1;

    /// <summary>The host's engine was replaced.</summary>
    internal void EngineChanged() => Changed();
}
