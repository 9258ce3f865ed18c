/*
 * Checks where layout groups, size fitters and aspect fitters put rectangles and how large they
 * make them. Each test builds its nodes under a fresh UiRig, adds and configures the layout
 * component, then runs rig.Frame() or an immediate rebuild before reading anything, because the
 * results exist only after a layout pass. The group, grid and list tests start from Panel, which
 * makes the 600×400 parent and its children, and most read positions back through FromTopLeft. The
 * expected numbers are pixel sums of padding, spacing and child sizes.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace Engine.Tests.Ui;

public sealed class LayoutGroupTests
{
    /// <summary>A 600×400 panel at the canvas centre (1920×1080: one unit is one pixel) with three fixed-size children.</summary>
    private static (RectTransform Panel, RectTransform[] Children) Panel(UiRig rig, params Vector2[] sizes)
    {
        var panel = UiRig.Node("panel", rig.Root, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(600, 400));
        var children = sizes.Select((s, i) =>
        {
            var child = UiRig.Node("child" + i, panel, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, s);
            // The preferred size repeats the rectangle's own size, because layout works from the
            // preferred size: the size fitter test changes only PreferredHeight and the panel
            // grows. Without expansion a child therefore stays at s after a layout pass.
            var element = child.GameObject.AddComponent<LayoutElement>();
            element.PreferredWidth = s.X;
            element.PreferredHeight = s.Y;
            return child;
        }).ToArray();
        return (panel, children);
    }

    /// <summary>The child's rectangle in the panel's space, from the panel's top-left corner, y down (how layouts are read).</summary>
    private static Rect FromTopLeft(RectTransform panel, RectTransform child)
    {
        // GetWorldCorners fills four entries starting at the lower left, so index 1 is the
        // upper-left corner.
        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetWorldCorners(corners);
        var topLeft = panel.Transform.InverseTransformPoint(corners[1]);
        var r = panel.Rect;
        // Panel space has its origin at the pivot and y pointing up, so the edges of r are taken
        // off to measure from the corner. With a central pivot XMin is -300 and YMax is 200, and a
        // corner at (-290, 170) reads as (10, 30). Width and height come from the child's own
        // space, which holds as long as the child is not scaled against the panel.
        return new Rect(topLeft.X - r.XMin, r.YMax - topLeft.Y, child.Rect.Width, child.Rect.Height);
    }

    // alignment, vertical?, padding (l, r, t, b), spacing -> first child's and second child's top-left
    [Theory]
    [InlineData(TextAnchor.UpperLeft, true, 10f, 20f, 30f, 40f, 5f, 10f, 30f, 10f, 85f)]
    [InlineData(TextAnchor.UpperCenter, true, 0f, 0f, 0f, 0f, 10f, 250f, 0f, 250f, 60f)]
    [InlineData(TextAnchor.MiddleRight, true, 0f, 20f, 0f, 0f, 0f, 480f, 125f, 480f, 175f)]
    [InlineData(TextAnchor.LowerLeft, true, 0f, 0f, 0f, 10f, 0f, 0f, 240f, 0f, 290f)]
    [InlineData(TextAnchor.UpperLeft, false, 10f, 0f, 30f, 0f, 5f, 10f, 30f, 115f, 30f)]
    [InlineData(TextAnchor.MiddleCenter, false, 0f, 0f, 0f, 0f, 10f, 140f, 175f, 250f, 175f)]
    [InlineData(TextAnchor.LowerRight, false, 0f, 30f, 0f, 0f, 0f, 270f, 350f, 370f, 350f)]
    public void GroupsPlaceChildrenWithPaddingSpacingAndAlignment(TextAnchor alignment, bool vertical, float left, float right, float top, float bottom, float spacing,
        float firstX, float firstY, float secondX, float secondY)
    {
        // Two rows traced: MiddleRight in a column with 20 right padding gives x = 600 - 20 - 100
        // = 480, and three 50 high rows leave 250 spare, so y starts at 125 and goes on at 175.
        // MiddleCenter in a row with spacing 10 gives x = (600 - 320) / 2 = 140, then 250, with y
        // = (400 - 50) / 2 = 175.
        using var rig = new UiRig(1920, 1080);
        var (panel, children) = Panel(rig, new Vector2(100, 50), new Vector2(100, 50), new Vector2(100, 50));
        HorizontalOrVerticalLayoutGroup group = vertical ? panel.GameObject.AddComponent<VerticalLayoutGroup>() : panel.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildAlignment = alignment;
        group.Padding = new RectOffset(left, right, top, bottom);
        group.Spacing = spacing;
        // With expansion on, the children would take up the spare space and alignment would have
        // nothing left to distribute.
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        rig.Frame();
        var a = FromTopLeft(panel, children[0]);
        var b = FromTopLeft(panel, children[1]);
        // Tuples compare exactly, so the measured values are rounded first to keep float noise out
        // of the comparison.
        Assert.Equal((firstX, firstY), (MathF.Round(a.X, 2), MathF.Round(a.Y, 2)));
        Assert.Equal((secondX, secondY), (MathF.Round(b.X, 2), MathF.Round(b.Y, 2)));
        Assert.Equal(new Vector2(100, 50), children[2].Rect.Size);
    }

    [Fact]
    public void ForceExpandSharesTheSpareSpaceAndAddingAChildRelaysTheRowInTheSameFrame()
    {
        using var rig = new UiRig(1920, 1080);
        var (panel, children) = Panel(rig, new Vector2(100, 50), new Vector2(100, 50));
        // The expand flags are left at their defaults here, and the sizes below depend on those
        // defaults being on.
        var row = panel.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 20;
        rig.Frame();
        // 600 less one 20 gap, shared by two: 290 each, full height.
        Assert.Equal(new Vector2(290, 400), children[0].Rect.Size);
        Assert.Equal(310, FromTopLeft(panel, children[1]).X, 3);

        // The child joins after the row has already been laid out, so the new parent-child link
        // has to trigger a new pass by itself. Two gaps leave 560 for three children, about 186.67
        // each, and the third starts at 2 * (186.67 + 20) = 413.33.
        var third = UiRig.Node("third", panel, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 50));
        third.GameObject.AddComponent<LayoutElement>().PreferredWidth = 100;
        rig.Frame();
        Assert.Equal((600 - 40) / 3f, children[0].Rect.Width, 3);
        Assert.Equal(2 * (560 / 3f + 20), FromTopLeft(panel, third).X, 3);

        third.GameObject.AddComponent<LayoutElement>();
        // An ignored child stays under the panel but takes neither width nor a gap, so the other
        // two return to (600 - 20) / 2 = 290.
        third.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        rig.Frame();
        Assert.Equal(290, children[0].Rect.Width, 3);
    }

    [Theory]
    [InlineData(3, 7, 3, 3)]
    [InlineData(2, 5, 2, 3)]
    [InlineData(4, 4, 4, 1)]
    public void AGridWithAFixedColumnCountFillsRowsFromTheTopLeft(int columns, int count, int expectColumns, int expectRows)
    {
        // The children ask for 10×10 but must come out at the 80×60 cell size. Columns step by 80
        // + 10 = 90 and rows by 60 + 5 = 65. Seven children in three columns need three rows, and
        // the preferred height is 6 + 3 * 65 - 5 = 196, because no spacing follows the last row.
        using var rig = new UiRig(1920, 1080);
        var (panel, children) = Panel(rig, Enumerable.Repeat(new Vector2(10, 10), count).ToArray());
        var grid = panel.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(80, 60);
        grid.Spacing = new Vector2(10, 5);
        grid.Padding = new RectOffset(4, 0, 6, 0);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = columns;
        rig.Frame();
        // The number of different x values is the number of columns used, and likewise y for rows.
        // Rounding stops tiny float differences from counting as another column.
        var xs = children.Select(c => MathF.Round(FromTopLeft(panel, c).X, 2)).Distinct().ToList();
        var ys = children.Select(c => MathF.Round(FromTopLeft(panel, c).Y, 2)).Distinct().ToList();
        Assert.Equal(expectColumns, xs.Count);
        Assert.Equal(expectRows, ys.Count);
        Assert.Equal(new Rect(4, 6, 80, 60), FromTopLeft(panel, children[0]));
        Assert.Equal(4 + 90, FromTopLeft(panel, children[1]).X, 3);
        // The child at index columns is the first of the second row. With four children in four
        // columns there is no such child and the index would be out of range.
        if (count > columns)
        {
            Assert.Equal(6 + 65, FromTopLeft(panel, children[columns]).Y, 3);
            Assert.Equal(4, FromTopLeft(panel, children[columns]).X, 3);
        }
        Assert.Equal(6 + expectRows * 65 - 5, grid.PreferredHeight, 3);
    }

    [Fact]
    public void ASizeFitterGrowsAListWithItsRows()
    {
        using var rig = new UiRig(1920, 1080);
        var (panel, children) = Panel(rig, new Vector2(100, 40), new Vector2(100, 60));
        // Equal anchors make the size independent of the parent, and anchor and pivot at the top
        // edge let the list grow downwards.
        panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 1);
        panel.Pivot = new Vector2(0.5f, 1);
        var column = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 10;
        column.Padding = new RectOffset(0, 0, 5, 5);
        column.ChildForceExpandHeight = false;
        var fitter = panel.GameObject.AddComponent<ContentSizeFitter>();
        // Only the vertical axis is fitted. The horizontal one keeps its default, which must leave
        // the width at 600, as the last assertion checks.
        fitter.VerticalFit = FitMode.PreferredSize;
        rig.Frame();
        Assert.Equal(5 + 40 + 10 + 60 + 5, panel.Rect.Height, 3);
        // The change is made on a child, two levels away from the fitter's result: the column's
        // preferred height has to be recomputed before the panel is resized, all within one frame.
        // The total goes from 120 to 220.
        children[1].GetComponent<LayoutElement>()!.PreferredHeight = 160;
        rig.Frame();
        Assert.Equal(5 + 40 + 10 + 160 + 5, panel.Rect.Height, 3);
        Assert.Equal(600, panel.Rect.Width, 3);
    }

    [Fact]
    public void TextReportsItsPreferredSizeToFitters()
    {
        using var rig = new UiRig(1920, 1080);
        var label = rig.Add<UiText>("label", rig.Root, Vector2.Zero, new Vector2(10, 10));
        label.FontSize = 20;
        // Without wrapping the text stays on one line, so the width can be measured from the first
        // glyph's left edge to the last glyph's right edge, and the height from a single ascender
        // and descender.
        label.Wrap = false;
        label.Text = "Hello";
        var fitter = label.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        // Rebuilds at once, without a frame. The later text change takes the other route and
        // relies on rig.Frame() to notice it.
        LayoutRebuilder.ForceRebuildLayoutImmediate(label.RectTransform);
        var glyphs = label.Layout.Glyphs;
        Assert.Equal(5, glyphs.Length);
        Assert.Equal(glyphs[^1].Right - glyphs[0].X, label.RectTransform.Rect.Width, 3);
        Assert.Equal(label.FirstLineAscender - label.FirstLineDescender, label.RectTransform.Rect.Height, 3);
        label.Text = "Hello, world";
        rig.Frame();
        Assert.True(label.RectTransform.Rect.Width > 100);
    }

    [Fact]
    public void AnAspectFitterKeepsTheRatio()
    {
        using var rig = new UiRig(1920, 1080);
        var box = UiRig.Node("box", rig.Root, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(300, 10));
        var fitter = box.GameObject.AddComponent<AspectRatioFitter>();
        fitter.AspectRatio = 1.5f;
        // The width of 300 is kept and the height of 10 is overwritten with 300 / 1.5 = 200.
        fitter.AspectMode = AspectMode.WidthControlsHeight;
        rig.Frame();
        Assert.Equal(200, box.Rect.Height, 3);
        // The parent is 1920×1080, wider than the ratio 1.5, so height is the limit: 1080 high and
        // 1620 wide. Fitting by width would need a height of 1280 and overflow.
        fitter.AspectMode = AspectMode.FitInParent;
        rig.Frame();
        Assert.Equal(new Vector2(1080 * 1.5f, 1080), box.Rect.Size);
    }
}
