/*
 * Checks UI helpers that size, hide, stretch or clean up rects: EvenGrid, UIAspectWidth,
 * UISlotOptimizer, SmoothAnchorToFullStretch and UISlotMaximizer. Each test builds its own
 * UiTestRig, puts the component on a box of known size and, where the helper works over time,
 * steps frames by hand before reading the result. Two private classes serve as subjects:
 * JournalSlot records visibility callbacks, and Viewer gives the maximizer something to bind and
 * destroy.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Ui.Framework;

namespace Game.Tests.Ui.Framework;

public sealed class LayoutHelperTests
{
    [Theory]
    [InlineData(700f, 0f, 5, 25f, 110f, 25f)]
    [InlineData(100f, 0f, 1, 0f, 110f, 0f)]
    [InlineData(700f, 10f, 5, 10f, 128f, 10f)]
    [InlineData(290f, 0f, 2, 23.333334f, 110f, 23f)]
    public void EvenGridFitsColumnsAndGapsToTheWidth(float width, float maxGap, int columns, float gap, float cellWidth, float padding)
    {
        // At width 700, five cells of 110 leave 150 for six gaps, counting both outer edges, so
        // each is 25. Six cells would fit but leave only 40 for seven gaps, and five are expected.
        // With maxGap 10 the spare width goes to the cells: (700 − 60) / 5 = 128. At 290 the gap
        // is 70 / 3 = 23.33 and the padding the whole number 23.
        using var rig = new UiTestRig();
        var rect = UiTestRig.Box("grid", rig.Root, new Vector2(width, 400));
        var grid = rect.GameObject.AddComponent<GridLayoutGroup>();
        // Kept inactive while EvenGrid is added and set up, so that activation lays out with the
        // test's values. The assertions follow without a frame, so the layout must happen on
        // activation.
        rect.GameObject.SetActive(false);
        var even = rect.GameObject.AddComponent<EvenGrid>();
        even.maxGap = maxGap;
        even.tall = 1.5f;
        rect.GameObject.SetActive(true);
        Assert.Equal(GridConstraint.FixedColumnCount, grid.Constraint);
        Assert.Equal(columns, grid.ConstraintCount);
        Assert.Equal(gap, grid.Spacing.X, 3);
        Assert.Equal(gap, grid.Spacing.Y, 3);
        Assert.Equal(cellWidth, grid.CellSize.X, 3);
        Assert.Equal(cellWidth * 1.5f, grid.CellSize.Y, 3);
        Assert.Equal(new RectOffset(padding, padding, padding, padding), grid.Padding);
        Assert.Equal(width, even.lastWidth, 3);
    }

    [Fact]
    public void EvenGridLaysOutAgainOnlyWhenTheWidthChanges()
    {
        using var rig = new UiTestRig();
        var rect = UiTestRig.Box("grid", rig.Root, new Vector2(700, 400));
        var grid = rect.GameObject.AddComponent<GridLayoutGroup>();
        rect.GameObject.AddComponent<EvenGrid>();
        rig.Frame();
        // A marker the helper would not choose: it survives a frame at the same width and is
        // replaced once the width changes.
        grid.ConstraintCount = 99;
        rig.Frame();
        Assert.Equal(99, grid.ConstraintCount);
        rect.SizeDelta = new Vector2(400, 400);
        rig.Frame();
        Assert.Equal(2, grid.ConstraintCount);
        // A width of zero must leave the last layout alone, so the two columns found at width 400
        // remain.
        rect.SizeDelta = new Vector2(0, 400);
        rig.Frame();
        Assert.Equal(2, grid.ConstraintCount);
    }

    [Theory]
    [InlineData(500f, 1000f)]
    [InlineData(400f, 888.8889f)]
    public void AspectWidthGrowsWithTheScreenUpToItsCap(float width, float expected)
    {
        using var rig = new UiTestRig(2400, 1080);
        var rect = UiTestRig.Box("panel", rig.Root, new Vector2(10, 77));
        var aspect = rect.GameObject.AddComponent<UIAspectWidth>();
        aspect.width = width;
        rig.Frame();
        // The screen's ratio is 2400 / 1080 ≈ 2.222. A width of 400 becomes 888.89, while 500
        // would become 1111 and is held at 1000.
        Assert.Equal(expected, rect.Rect.Width, 2);
        Assert.Equal(77, rect.Rect.Height, 3);
    }

    /// <summary>
    /// Turns the three hooks into words: the first runs on becoming visible, the second on leaving
    /// the viewport, the third on a frame in which the slot stays visible.
    /// </summary>
    private sealed class JournalSlot : UISlotOptimizer
    {
        public List<string> Journal { get; } = new();

        protected override void VisibilityHookFirst() => Journal.Add("in");

        protected override void VisibilityHookSecond() => Journal.Add("out");

        protected override void VisibilityHookThird() => Journal.Add("stay");
    }

    [Fact]
    public void ASlotIsDrawnOnlyWhileItOverlapsTheViewportAndHearsEachChange()
    {
        using var rig = new UiTestRig();
        var viewport = UiTestRig.Box("viewport", rig.Root, new Vector2(200, 200));
        var rect = UiTestRig.Box("slot", rig.Root, new Vector2(50, 50), new Vector2(50, 0));
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        var slot = rect.GameObject.AddComponent<JournalSlot>();
        slot.viewPortRect = viewport;
        rig.Frames(2);
        Assert.Equal(1, group.Alpha);
        // Left edge at exactly the viewport's right edge: touching does not count.
        rect.AnchoredPosition = new Vector2(125, 0);
        rig.Frame();
        // Half widths of 100 and 25 put the slot's left edge at 125 − 25 = 100, the viewport's
        // right edge. At 124 it overlaps by one unit.
        Assert.False(slot.IsInViewport());
        Assert.Equal(0, group.Alpha);
        rig.Frame();
        rect.AnchoredPosition = new Vector2(124, 0);
        rig.Frame();
        Assert.Equal(1, group.Alpha);
        // The second frame spent outside adds no entry, so staying hidden is silent while staying
        // visible is not.
        Assert.Equal(new[] { "in", "stay", "out", "in" }, slot.Journal);
        // Hiding goes through the group's alpha; the object itself stays active.
        Assert.True(rect.GameObject.ActiveSelf);
    }

    [Fact]
    public void SmoothAnchorEasesIntoFillingItsParent()
    {
        using var rig = new UiTestRig();
        var parent = UiTestRig.Box("parent", rig.Root, new Vector2(600, 400));
        var rect = UiTestRig.Box("panel", parent, new Vector2(100, 80), new Vector2(40, -30));
        rect.GameObject.AddComponent<SmoothAnchorToFullStretch>();
        rig.Frame(0.02);
        var early = rect.Rect.Width;
        // After one frame the width must have moved from 100 but not jumped to 600, which shows
        // easing.
        Assert.InRange(early, 100.01f, 599f);
        rig.Frames(100, 0.02);
        Assert.Equal(600, rect.Rect.Width, 1);
        Assert.Equal(400, rect.Rect.Height, 1);
        Assert.Equal(0, rect.AnchoredPosition.Length(), 1);
    }

    /// <summary>
    /// Adds nothing to Behaviour but the interface, so the maximizer can recognise it by
    /// IMaximizableViewer alone.
    /// </summary>
    private sealed class Viewer : Behaviour, IMaximizableViewer
    {
    }

    [Fact]
    public void TheMaximizerPlaysBindForItsViewerAndDestroysTheViewersLeftUnderItWhenDisabled()
    {
        using var rig = new UiTestRig();
        var host = UiTestRig.Box("maximizer", rig.Root, new Vector2(600, 400));
        var animator = host.GameObject.AddComponent<UiAnimator>();
        var maximizer = host.GameObject.AddComponent<UISlotMaximizer>();
        maximizer.rectTransform = UiTestRig.Box("slot", host, new Vector2(500, 300));
        var shown = UiTestRig.Box("shown", maximizer.rectTransform, new Vector2(100, 100)).GameObject.AddComponent<Viewer>();
        var hidden = UiTestRig.Box("hidden", host, new Vector2(100, 100)).GameObject.AddComponent<Viewer>();
        // An inactive viewer outside the slot rect must be found as well, so the clean-up has to
        // search the whole host and include inactive objects.
        hidden.GameObject.SetActive(false);
        var other = UiTestRig.Box("other", host, new Vector2(10, 10));
        Assert.Same(animator, maximizer.animator);

        maximizer.BindViewer(shown);
        Assert.True(animator.GetBool(UISlotMaximizer.BindParameter));
        maximizer.UnbindViewer(shown);
        Assert.False(animator.GetBool(UISlotMaximizer.BindParameter));

        host.GameObject.SetActive(false);
        // Destruction is checked after a frame has passed, not directly after the host is
        // deactivated.
        rig.Frame();
        Assert.True(shown.GameObject.IsDestroyed);
        Assert.True(hidden.GameObject.IsDestroyed);
        Assert.False(other.GameObject.IsDestroyed);
        Assert.False(host.GameObject.IsDestroyed);
    }
}
