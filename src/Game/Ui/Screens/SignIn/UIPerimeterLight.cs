using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Ui;

namespace Game.Ui.Screens.SignIn;

/// <summary>
/// Short bars of light that run round the border of this object's rectangle at a steady speed, evenly spaced. The
/// border is one closed path walked clockwise from the bottom-left corner: up the left edge, along the top, down the
/// right edge and back along the bottom. Every light is drawn by a pair of boxes, so that a light crossing a corner
/// shows as one piece on each side. Main thread.
/// </summary>
public sealed class UIPerimeterLight : Behaviour
{
    /// <summary>A light whose second part is shorter than this hides that part.</summary>
    public const float SecondBoxMinimum = 0.01f;

    private RectTransform? own;

    /// <summary>The boxes, in pairs: boxes 2i and 2i + 1 draw light i. An odd last box is left alone.</summary>
    public List<RectTransform> boxes { get; set; } = [];

    /// <summary>Seconds one light takes for one lap.</summary>
    public float lapSeconds { get; set; } = 2.6f;

    /// <summary>Length of a light along the border.</summary>
    public float boxLength { get; set; } = 34f;

    /// <summary>Thickness of a light.</summary>
    public float boxWidth { get; set; } = 4f;

    /// <summary>
    /// How far the lights' path keeps inside the rectangle's edge. With more than half a light's width, every light
    /// lies whole on the rectangle's own fill (over a rounded one's corners too), rather than half off its edge.
    /// </summary>
    public float inset { get; set; }

    /// <summary>The lap position, 0 ≤ phase &lt; 1.</summary>
    public float phase { get; private set; }

    /// <summary>Moves the lights on by <paramref name="seconds"/> and places every box.</summary>
    public void Advance(float seconds)
    {
        if (lapSeconds > 0)
        {
            phase = Wrap01(phase + seconds / lapSeconds);
        }
        Place();
    }

    /// <summary>Places every box for the current phase and rectangle.</summary>
    public void Place()
    {
        own ??= GameObject.GetComponent<RectTransform>();
        if (own is null)
        {
            return;
        }
        var r = own.Rect;
        if (inset > 0)
        {
            var width = MathF.Max(0f, r.Width - 2f * inset);
            var height = MathF.Max(0f, r.Height - 2f * inset);
            r = new Rect(r.X + (r.Width - width) / 2f, r.Y + (r.Height - height) / 2f, width, height);
        }
        var perimeter = 2f * (r.Width + r.Height);
        var lights = boxes.Count / 2;
        if (lights == 0 || perimeter <= 0)
        {
            return;
        }
        for (var i = 0; i < lights; i++)
        {
            var u = Wrap01((float)i / lights + phase);
            PlaceLight(r, perimeter, perimeter * u - boxLength / 2f, boxes[2 * i], boxes[2 * i + 1]);
        }
    }

    /// <summary>The side a distance along the path lies on, where that side begins, and its length.</summary>
    public static (int Side, float Start, float Length) SideAt(float s, float width, float height)
    {
        Span<float> lengths = [height, width, height];
        var start = 0f;
        for (var k = 0; k < 3; k++)
        {
            if (s < start + lengths[k])
            {
                return (k, start, lengths[k]);
            }
            start += lengths[k];
        }
        return (3, start, width);
    }

    /// <summary>A box's centre (relative to the rectangle's own space) and size for a piece of light on a side.</summary>
    public static (Vector2 Position, Vector2 Size) BoxOn(Rect r, int side, float along, float length, float width)
    {
        var c = along + length / 2f;
        return side switch
        {
            0 => (new Vector2(r.XMin, r.YMin + c), new Vector2(width, length)),
            1 => (new Vector2(r.XMin + c, r.YMax), new Vector2(length, width)),
            2 => (new Vector2(r.XMax, r.YMax - c), new Vector2(width, length)),
            _ => (new Vector2(r.XMax - c, r.YMin), new Vector2(length, width)),
        };
    }

    protected override void Awake() => own = GameObject.GetComponent<RectTransform>();

    protected override void Update() => Advance(Time.DeltaTime);

    private void PlaceLight(Rect r, float perimeter, float start, RectTransform a, RectTransform b)
    {
        var s = start % perimeter;
        if (s < 0)
        {
            s += perimeter;
        }
        var (side, sideStart, sideLength) = SideAt(s, r.Width, r.Height);
        var lengthA = MathF.Min(boxLength, sideStart + sideLength - s);
        PlaceBox(a, r, side, s - sideStart, lengthA);
        var rest = boxLength - lengthA;
        var showB = rest > SecondBoxMinimum;
        b.GameObject.SetActive(showB);
        if (showB)
        {
            PlaceBox(b, r, (side + 1) % 4, 0, rest);
        }
    }

    private void PlaceBox(RectTransform box, Rect r, int side, float along, float length)
    {
        var (position, size) = BoxOn(r, side, along, length, boxWidth);
        // Anchored at this rectangle's pivot, a box's anchored position is its place in this rectangle's own space,
        // whatever anchors the box was built with.
        var pivot = own!.Pivot;
        box.AnchorMin = pivot;
        box.AnchorMax = pivot;
        box.Pivot = new Vector2(0.5f);
        box.AnchoredPosition = position;
        box.SizeDelta = size;
    }

    private static float Wrap01(float value)
    {
        var w = value - MathF.Floor(value);
        return w >= 1f ? 0f : w;
    }
}
