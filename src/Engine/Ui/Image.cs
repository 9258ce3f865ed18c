using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// Draws a sprite (or, without one, a plain rectangle in its colour): stretched, nine-sliced or partly
/// filled. Its preferred size is the sprite's size in canvas units. A sprite asked for by a name its atlas
/// does not have draws nothing and logs one "[UI]" warning. Main thread.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    [SerializeField]
    private Sprite? sprite;
    [SerializeField]
    private bool missing;
    [SerializeField]
    private ImageType type;
    [SerializeField]
    private FillMethod fillMethod = FillMethod.Radial360;
    [SerializeField]
    private int fillOrigin;
    [SerializeField]
    private float fillAmount = 1;
    [SerializeField]
    private bool fillClockwise = true;
    [SerializeField]
    private bool fillCenter = true;
    [SerializeField]
    private bool preserveAspect;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (ReferenceEquals(sprite, value) && !missing)
            {
                return;
            }
            sprite = value;
            missing = false;
            SetAllDirty();
        }
    }

    /// <summary>True after <see cref="SetSprite(SpriteAtlas, string)"/> found no sprite: the image draws nothing.</summary>
    public bool IsSpriteMissing => missing;

    public ImageType Type
    {
        get => type;
        set => Set(ref type, value);
    }

    public FillMethod FillMethod
    {
        get => fillMethod;
        set => Set(ref fillMethod, value);
    }

    /// <summary>Where filling starts (see <see cref="Ui.FillMethod"/> for each method's origins).</summary>
    public int FillOrigin
    {
        get => fillOrigin;
        set => Set(ref fillOrigin, value);
    }

    /// <summary>How much shows, 0..1 (clamped).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            if (UiLog.Accept(this, nameof(FillAmount), value))
            {
                Set(ref fillAmount, Math.Clamp(value, 0, 1));
            }
        }
    }

    /// <summary>Radial fills turn clockwise when true.</summary>
    public bool FillClockwise
    {
        get => fillClockwise;
        set => Set(ref fillClockwise, value);
    }

    /// <summary>Sliced images draw their middle tile when true.</summary>
    public bool FillCenter
    {
        get => fillCenter;
        set => Set(ref fillCenter, value);
    }

    /// <summary>Simple and filled images keep the sprite's aspect, centred in the rectangle.</summary>
    public bool PreserveAspect
    {
        get => preserveAspect;
        set => Set(ref preserveAspect, value);
    }

    public override ITexture MainTexture => sprite?.Texture ?? Texture2D.White;

    public float MinWidth => 0;

    public float PreferredWidth => sprite is null ? 0 : sprite.Rect.Width / PixelsPerUnit();

    public float FlexibleWidth => -1;

    public float MinHeight => 0;

    public float PreferredHeight => sprite is null ? 0 : sprite.Rect.Height / PixelsPerUnit();

    public float FlexibleHeight => -1;

    public int LayoutPriority => 0;

    /// <summary>Shows the sprite called <paramref name="name"/> in <paramref name="atlas"/>, or nothing (and one warning) when it has none.</summary>
    public void SetSprite(SpriteAtlas atlas, string name)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        ArgumentNullException.ThrowIfNull(name);
        var found = atlas.GetSprite(name);
        if (found is null)
        {
            UiLog.WarnOnce(this, "missing:" + atlas.Name + "/" + name, $"'{Name}': sprite '{name}' is not in atlas '{atlas.Name}'; the image draws nothing");
            sprite = null;
            missing = true;
            SetAllDirty();
            return;
        }
        Sprite = found;
    }

    /// <summary>Sizes the rectangle to the sprite's size in canvas units.</summary>
    public void SetNativeSize()
    {
        if (sprite is null)
        {
            return;
        }
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(PreferredWidth, PreferredHeight);
    }

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    protected override void OnPopulateMesh(UiMesh into)
    {
        if (missing)
        {
            return;
        }
        var rect = RectTransform.Rect;
        var uv = sprite?.Uv ?? new Rect(0, 0, 1, 1);
        var c = Color;
        switch (type)
        {
            case ImageType.Sliced when sprite is { HasBorder: true }:
                Sliced(into, rect, uv, c);
                break;
            case ImageType.Filled:
                Filled(into, Fit(rect), uv, c);
                break;
            default:
                into.AddRect(Fit(rect), uv, c);
                break;
        }
    }

    private float PixelsPerUnit()
    {
        var reference = Canvas?.ReferencePixelsPerUnit ?? 100;
        return sprite is null ? 1 : sprite.PixelsPerUnit / reference;
    }

    private Rect Fit(Rect rect)
    {
        if (!preserveAspect || sprite is null || rect.Width <= 0 || rect.Height <= 0)
        {
            return rect;
        }
        var aspect = sprite.Rect.Width / sprite.Rect.Height;
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new Rect(rect.X + (rect.Width - w) / 2, rect.Y, w, rect.Height);
        }
        var h = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + (rect.Height - h) / 2, rect.Width, h);
    }

    private void Sliced(UiMesh into, Rect rect, Rect uv, Color c)
    {
        var s = sprite!;
        var ppu = PixelsPerUnit();
        var b = s.Border;
        float left = b.X / ppu, bottom = b.Y / ppu, right = b.Z / ppu, top = b.W / ppu;
        // A rectangle narrower than its two borders shrinks them in proportion rather than overlapping them.
        var fx = left + right > rect.Width && left + right > 0 ? rect.Width / (left + right) : 1;
        var fy = bottom + top > rect.Height && bottom + top > 0 ? rect.Height / (bottom + top) : 1;
        left *= fx;
        right *= fx;
        bottom *= fy;
        top *= fy;
        Span<float> xs = [rect.XMin, rect.XMin + left, rect.XMax - right, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + bottom, rect.YMax - top, rect.YMax];
        var tw = s.Texture.Width;
        var th = s.Texture.Height;
        Span<float> us = [uv.XMin, uv.XMin + b.X / tw, uv.XMax - b.Z / tw, uv.XMax];
        Span<float> vs = [uv.YMin, uv.YMin + b.Y / th, uv.YMax - b.W / th, uv.YMax];
        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                if ((x == 1 && y == 1 && !fillCenter) || xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0)
                {
                    continue;
                }
                into.AddRect(Rect.MinMax(xs[x], ys[y], xs[x + 1], ys[y + 1]), Rect.MinMax(us[x], vs[y], us[x + 1], vs[y + 1]), c);
            }
        }
    }

    private void Filled(UiMesh into, Rect rect, Rect uv, Color c)
    {
        var amount = fillAmount;
        if (amount <= 0)
        {
            return;
        }
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                var fromRight = fillOrigin == 1;
                var w = rect.Width * amount;
                var uw = uv.Width * amount;
                into.AddRect(
                    fromRight ? new Rect(rect.XMax - w, rect.Y, w, rect.Height) : new Rect(rect.X, rect.Y, w, rect.Height),
                    fromRight ? new Rect(uv.XMax - uw, uv.Y, uw, uv.Height) : new Rect(uv.X, uv.Y, uw, uv.Height),
                    c);
                break;
            }
            case FillMethod.Vertical:
            {
                var fromTop = fillOrigin == 1;
                var h = rect.Height * amount;
                var uh = uv.Height * amount;
                into.AddRect(
                    fromTop ? new Rect(rect.X, rect.YMax - h, rect.Width, h) : new Rect(rect.X, rect.Y, rect.Width, h),
                    fromTop ? new Rect(uv.X, uv.YMax - uh, uv.Width, uh) : new Rect(uv.X, uv.Y, uv.Width, uh),
                    c);
                break;
            }
            default:
                Radial(into, rect, uv, c, amount);
                break;
        }
    }

    /// <summary>
    /// A pie of the rectangle: each quarter around the centre that the swept angle touches gives one quad (centre,
    /// the two edge points, and the quarter's corner when the sweep passes it) or a triangle (a quad whose last two
    /// corners meet). Angles are in the square of the rectangle, 0 pointing right, counter-clockwise.
    /// </summary>
    private void Radial(UiMesh into, Rect rect, Rect uv, Color c, float amount)
    {
        var start = (fillOrigin & 3) switch
        {
            0 => 270f,
            1 => 0f,
            2 => 90f,
            _ => 180f,
        };
        var sweep = 360f * amount;
        var from = fillClockwise ? start - sweep : start;
        var to = fillClockwise ? start : start + sweep;
        for (var k = 0; k < 4; k++)
        {
            for (var shift = -360f; shift <= 360f; shift += 360f)
            {
                var q0 = k * 90f + shift;
                var a = MathF.Max(from, q0);
                var b = MathF.Min(to, q0 + 90f);
                if (b - a <= 1e-4f)
                {
                    continue;
                }
                var corner = q0 + 45f;
                var p0 = OnSquare(a);
                var p1 = OnSquare(b);
                var cornerPoint = OnSquare(corner);
                var centre = Vertex(Vector2.Zero, rect, uv, c);
                if (a < corner && b > corner)
                {
                    into.AddQuad(centre, Vertex(p0, rect, uv, c), Vertex(cornerPoint, rect, uv, c), Vertex(p1, rect, uv, c));
                }
                else
                {
                    var v1 = Vertex(p1, rect, uv, c);
                    into.AddQuad(centre, Vertex(p0, rect, uv, c), v1, v1);
                }
            }
        }
    }

    private static Vector2 OnSquare(float degrees)
    {
        var r = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        return d / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
    }

    private static UiVertex Vertex(Vector2 square, Rect rect, Rect uv, Color c)
    {
        var f = (square + Vector2.One) * 0.5f;
        return new UiVertex(new Vector2(rect.X + f.X * rect.Width, rect.Y + f.Y * rect.Height), c, new Vector2(uv.X + f.X * uv.Width, uv.Y + f.Y * uv.Height));
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        SetVerticesDirty();
    }
}
