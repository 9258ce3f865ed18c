/*
 * Covers the UIRecycleList rules: where items are placed, which of them get a row, how rows are
 * pooled and rebound, and how scrolling to an item behaves. Most tests use RecycleListFixture,
 * whose journal records bind, unbind and arrival calls in order; the pooling test has its own
 * Named types. Positions and content height are up to date as soon as SetItems returns, but rows
 * are bound by the next frame, so tests run a frame before they look at rows. Many clear the
 * journal just before the step under test, so that it holds only that step's calls.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Ui;
using Game.Ui.Framework;

namespace Game.Tests.Ui.Framework;

public sealed class RecycleListTests
{
    /// <summary>
    /// In the first row e0 starts at 10, e1 at 10 + 100 + 5 = 115 and e2 at 115 + 50 + 5 = 170, and
    /// the content ends at 170 + 100 + 20 = 290, with no cell space after the last item. An empty
    /// list is as high as its bottom space alone: 20, not 7 + 20.
    /// </summary>
    [Theory]
    [InlineData(10f, 5f, 20f, new float[] { 100, 50, 100 }, new float[] { 10, 115, 170 }, 290f)]
    [InlineData(7f, 3f, 20f, new float[0], new float[0], 20f)]
    [InlineData(7f, 3f, 20f, new float[] { 40 }, new float[] { 7 }, 67f)]
    [InlineData(0f, 0f, 0f, new float[] { 0, 30, 0 }, new float[] { 0, 0, 30 }, 30f)]
    public void ItemsAreLaidOutFromTheTopWithTheirSpacing(float top, float cell, float bottom, float[] heights, float[] positions, float contentHeight)
    {
        using var rig = new UiTestRig();
        var f = new RecycleListFixture(rig, 300);
        f.List.TopSpace = top;
        f.List.CellSpace = cell;
        f.List.BottomSpace = bottom;
        f.List.SetItems(RecycleListFixture.Items(heights));
        Assert.Equal(positions, f.List.Items.Select(r => r.Position).ToArray());
        Assert.Equal(contentHeight, f.Content.Rect.Height, 3);
        // Appending after the fact continues the same rule.
        f.List.AddItem(new Entry("late", 25));
        // An item appended to an empty list starts at the top space, otherwise one cell space
        // after the last end. The first case gives 170 + 100 + 5 = 275 and a content height of 275
        // + 25 + 20 = 320.
        var expected = heights.Length == 0 ? top : positions[^1] + heights[^1] + cell;
        Assert.Equal(expected, f.List.Items[^1].Position, 3);
        Assert.Equal(expected + 25 + bottom, f.Content.Rect.Height, 3);
    }

    /// <summary>
    /// The items cover 10 to 110, 115 to 165 and 170 to 270. A window from 115 to 170 leaves out
    /// e2, which starts exactly at its end, and one from 110 to 170 leaves out e0, which ends
    /// exactly at its start. Widened to 109 to 171 it meets all three, while 0 to 10 meets none.
    /// </summary>
    [Theory]
    [InlineData(115f, 55f, new[] { "e1" })]
    [InlineData(110f, 60f, new[] { "e1" })]
    [InlineData(109f, 62f, new[] { "e0", "e1", "e2" })]
    [InlineData(0f, 10f, new string[0])]
    public void OnlyItemsMeetingTheHalfOpenViewportGetARow(float offset, float viewport, string[] bound)
    {
        using var rig = new UiTestRig();
        var f = new RecycleListFixture(rig, viewport);
        f.List.TopSpace = 10;
        f.List.CellSpace = 5;
        f.List.BottomSpace = 20;
        f.List.SetItems(RecycleListFixture.Items(100, 50, 100));
        f.Offset = offset;
        rig.Frame();
        Assert.Equal(bound, f.BoundIds());
        foreach (var row in f.List.GetVisibleItems())
        {
            // Positions count downwards from the top of the content, while the anchored Y axis
            // points up, hence the minus sign.
            Assert.Equal(-f.List.Items.Single(r => r.itemData == row.Data).Position, row.rect!.AnchoredPosition.Y, 3);
            Assert.Equal(row.Data!.H, row.rect.Rect.Height, 3);
            Assert.True(row.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void TheRowScrolledOutIsUnboundInactiveAndReusedByTheNextItem()
    {
        using var rig = new UiTestRig();
        var f = new RecycleListFixture(rig, 250);
        f.List.SetItems(RecycleListFixture.Uniform(20, 100));
        rig.Frame();
        Assert.Equal(new[] { "e0", "e1", "e2" }, f.BoundIds());
        var first = f.RowOf("e0");
        f.Journal.Clear();
        // The window becomes 101 to 351, so e0 (0 to 100) leaves and e3 (300 to 400) enters.
        f.Offset = 101;
        rig.Frame();
        Assert.Equal(new[] { "e1", "e2", "e3" }, f.BoundIds());
        // The order matters: the leaving row is released before the entering item asks for one, so
        // the same object can serve both and RowCount stays at 3. The row is already inactive when
        // OnUnbind runs and active again when OnBind runs.
        Assert.Equal(new[] { "unbind e0 active=False", "bind e3 active=True" }, f.Journal);
        Assert.Same(first, f.RowOf("e3"));
        Assert.Equal(3, f.List.RowCount);
        // Unchanged offset: no pass, nothing rebinds.
        f.Journal.Clear();
        rig.Frame();
        Assert.Empty(f.Journal);
    }

    [Fact]
    public void ScrollingTenThousandRowsKeepsTheRowCountNearTheVisibleCount()
    {
        using var rig = new UiTestRig();
        var f = new RecycleListFixture(rig, 300);
        f.List.CellSpace = 4;
        f.List.SetItems(RecycleListFixture.Uniform(10_000, 40));
        // Each step is a whole viewport, so nearly every row changes its item each frame. With 44
        // units per row, 300 / 44 is about 6.8, which means 7 or 8 visible rows.
        for (var y = 0f; y < 10_000 * 44 - 300; y += 300)
        {
            f.Offset = y;
            rig.Frame();
            Assert.InRange(f.List.GetVisibleItems().Count, 7, 9);
        }
        // RowCount also takes in rows waiting in the pool, so this shows that the long scroll did
        // not leave extra rows behind.
        Assert.InRange(f.List.RowCount, 7, 9);
    }

    private sealed record Named(int N);

    private sealed class NamedRow : UIRecycleItem<Named>
    {
        public override float GetHeight() => 100;
    }

    private sealed class NamedList : UIRecycleList<Named>
    {
        public GameObject? other;

        /// <summary>
        /// Odd items take the second template when there is one. With a single template, other is
        /// null and every item uses sample.
        /// </summary>
        public override GameObject? SelectTemplate(Named item) => item.N % 2 == 1 && other is not null ? other : sample;
    }

    /// <summary>
    /// Builds a 250-high view, enough for three rows of 100, with one inactive template per name
    /// given. Names may repeat, which gives separate template objects that look alike to a pool
    /// keyed by name. The x offset keeps two views apart on the canvas.
    /// </summary>
    private static (NamedList List, RectTransform Content) NamedView(UiTestRig rig, float x, params string[] templateNames)
    {
        var view = UiTestRig.Box("view", rig.Root, new Vector2(200, 250), new Vector2(x, 0));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = UiTestRig.Node("content", view, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Unrestricted;
        var list = view.GameObject.AddComponent<NamedList>();
        list.scrollRect = scroll;
        var templates = templateNames.Select(n =>
        {
            var t = UiTestRig.Node(n, content, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 100));
            t.GameObject.AddComponent<NamedRow>();
            t.GameObject.SetActive(false);
            return t.GameObject;
        }).ToArray();
        list.sample = templates[0];
        list.other = templates.Length > 1 ? templates[1] : null;
        return (list, content);
    }

    [Fact]
    public void RowNamesCountAcrossListsOfOneTypeAndSameNamedTemplatesShareAPool()
    {
        using var rig = new UiTestRig();
        var (a, aContent) = NamedView(rig, -250, "row");
        var (b, bContent) = NamedView(rig, 250, "row", "row");
        a.SetItems(Enumerable.Range(0, 10).Select(i => new Named(i)).ToList());
        rig.Frame();
        b.SetItems(Enumerable.Range(0, 10).Select(i => new Named(i)).ToList());
        rig.Frame();
        // The numbers run on from list a to list b, so they depend on how many rows lists of this
        // type have made before. No other test here makes a NamedList; one that did could shift
        // the expected names.
        Assert.Equal(new[] { "Pool_row_0", "Pool_row_1", "Pool_row_2" }, a.GetVisibleItems().Select(r => r.GameObject.Name).ToArray());
        Assert.Equal(new[] { "Pool_row_3", "Pool_row_4", "Pool_row_5" }, b.GetVisibleItems().Select(r => r.GameObject.Name).OrderBy(n => n).ToArray());
        // Item 3 uses the second template, yet takes the row item 0 gave back: one pool per template name.
        var row0 = b.GetVisibleItems().Single(r => r.Data!.N == 0);
        bContent.AnchoredPosition = new Vector2(0, 101);
        rig.Frame();
        Assert.Same(row0, b.GetVisibleItems().Single(r => r.Data!.N == 3));
        Assert.Equal(3, b.RowCount);
    }

    [Fact]
    public void SetHeightGrowsTheContentAtOnceAndMovesFollowingRowsNextFrame()
    {
        using var rig = new UiTestRig();
        var f = new RecycleListFixture(rig, 250);
        f.List.BottomSpace = 10;
        f.List.SetItems(RecycleListFixture.Uniform(5, 100));
        rig.Frame();
        Assert.Equal(new[] { "e0", "e1", "e2" }, f.BoundIds());
        var second = f.RowOf("e1");
        f.Journal.Clear();
        // The call resizes its own row and the content at once, from 510 to 570, but leaves e1 at
        // -100. Only the next frame moves e1 to -160 and checks again which items are in view.
        f.RowOf("e0").SetHeight(160);
        Assert.Equal(510 + 60, f.Content.Rect.Height, 3);
        Assert.Equal(-100, second.rect!.AnchoredPosition.Y, 3);
        Assert.Equal(160, f.RowOf("e0").rect!.Rect.Height, 3);
        rig.Frame();
        Assert.Equal(-160, second.rect.AnchoredPosition.Y, 3);
        // e2 now starts at 260, below the 250-unit viewport.
        Assert.Equal(new[] { "e0", "e1" }, f.BoundIds());
        Assert.Equal(new[] { "unbind e2 active=False" }, f.Journal);
        Assert.Equal(new[] { 0f, 160, 260, 360, 460 }, f.List.Items.Select(r => r.Position).ToArray());
    }

    [Fact]
    public void ClearUnbindsWhileActiveKeepsTheOffsetAndSetItemsRebindsThere()
    {
        using var rig = new UiTestRig();
        var f = new RecycleListFixture(rig, 250);
        f.List.BottomSpace = 15;
        f.List.SetItems(RecycleListFixture.Uniform(30, 100));
        f.Offset = 1000;
        rig.Frame();
        Assert.Equal(new[] { "e10", "e11", "e12" }, f.BoundIds());
        f.Journal.Clear();
        f.List.Clear();
        // Clear unbinds rows while they are still active, unlike scrolling out, where OnUnbind
        // sees an inactive row. Code in OnUnbind that depends on the active state has to cope with
        // both.
        Assert.Equal(new[] { "unbind e10 active=True", "unbind e11 active=True", "unbind e12 active=True" }, f.Journal);
        Assert.Empty(f.List.GetVisibleItems());
        Assert.Equal(15, f.Content.Rect.Height, 3);
        Assert.Equal(1000, f.Offset, 3);
        // No frame has run since Clear, so the offset is still 1000. SetItems itself binds
        // nothing; the next frame binds n10 to n12 there and takes the three existing rows from
        // the pool.
        f.List.SetItems(Enumerable.Range(0, 30).Select(i => new Entry("n" + i, 100)).ToList());
        Assert.Empty(f.List.GetVisibleItems());
        rig.Frame();
        Assert.Equal(new[] { "n10", "n11", "n12" }, f.List.GetVisibleItems().Select(r => r.Data!.Id).ToArray());
        Assert.Equal(3, f.List.RowCount);
    }

    [Fact]
    public void ScrollToItemWithoutDurationArrivesWithinTheCallAndTellsTheBoundRow()
    {
        using var rig = new UiTestRig();
        var f = new RecycleListFixture(rig, 300);
        var items = RecycleListFixture.Uniform(20, 100);
        f.List.SetItems(items);
        rig.Frame();
        f.Journal.Clear();
        // e2 is bound: it is told. Its target is one own height above its place.
        f.List.ScrollToItem(items[2], 0);
        Assert.Equal(100, f.Offset, 3);
        Assert.Equal(new[] { "scrolledTo e2" }, f.Journal);
        // e15 is not bound at the moment of arrival: nobody is told.
        f.Journal.Clear();
        f.List.ScrollToItem(items[15], 0);
        // e15 starts at 1500, and one own height above that is 1400. An entry that is not in the
        // list, as below, leaves the offset where it is.
        Assert.Equal(1400, f.Offset, 3);
        Assert.Empty(f.Journal);
        f.List.ScrollToItem(new Entry("absent", 1), 0);
        Assert.Equal(1400, f.Offset, 3);
    }

    [Fact]
    public void ScrollToItemFollowsTheCurveAndStopsExactlyOnTheTarget()
    {
        using var rig = new UiTestRig();
        var f = new RecycleListFixture(rig, 300);
        var items = RecycleListFixture.Uniform(50, 100);
        // A straight ramp makes the halfway offsets easy to work out. e21 starts at 2100, so the
        // target is 2000; 0.125 s of 0.5 s is a quarter, or 500, and the next frame brings 1000.
        f.List.scrollCurve = AnimationCurve.LinearRamp(0, 0, 1, 1);
        f.List.SetItems(items);
        rig.Frame();
        f.List.ScrollToItem(items[21], 0.5f);
        Assert.Equal(0, f.Offset, 3);
        rig.Frame(0.125);
        Assert.Equal(500, f.Offset, 1);
        // A value that no item equals leaves the running animation alone.
        f.List.ScrollToItem(new Entry("absent", 1), 0);
        rig.Frame(0.125);
        Assert.Equal(1000, f.Offset, 1);
        // These four frames take the total to 0.75 s, beyond the 0.5 s duration, yet the offset
        // must stop at 2000 exactly.
        rig.Frames(4, 0.125);
        Assert.Equal(2000, f.Offset, 3);
        // The last pass before arrival ran at 1750, where e21 (2100..2200) had no row yet: nobody is told.
        Assert.DoesNotContain("scrolledTo e21", f.Journal);
        rig.Frame();
        // The frame before this has bound e21, since the view now spans 2000 to 2300. Scrolling to
        // the same place again therefore ends with a row that can be told.
        f.List.ScrollToItem(items[21], 0.25f);
        rig.Frames(3, 0.125);
        Assert.Contains("scrolledTo e21", f.Journal);
    }

    [Theory]
    [InlineData(MovementType.Elastic, false)]
    [InlineData(MovementType.Elastic, true)]
    [InlineData(MovementType.Unrestricted, false)]
    [InlineData(MovementType.Clamped, true)]
    public void AListThatShrinksWhileScrolledFarDownShowsItsNewEndAtOnceAndStopsItsFling(MovementType movement, bool viaRelayout)
    {
        using var rig = new UiTestRig();
        var f = new RecycleListFixture(rig, 300);
        f.Scroll.MovementType = movement;
        f.Scroll.Inertia = true;
        var items = RecycleListFixture.Uniform(10_000, 100);
        f.List.SetItems(items);
        rig.Frame();
        // 900,000 is where e9000 starts. After either way of shrinking, that offset lies far past
        // the end of the content.
        f.Offset = 900_000;
        rig.Frame();
        Assert.Equal(["e9000", "e9001", "e9002"], f.BoundIds());
        f.Scroll.Velocity = new Vector2(0, 3000);

        if (viaRelayout)
        {
            // Every row but the bound ones shrinks to a tenth of its height.
            foreach (var record in f.List.Items)
            {
                record.Size = 10;
            }
            f.List.Relayout(f.RowOf("e9000"));
        }
        else
        {
            f.List.SetItems(items.Take(50).ToList());
        }
        rig.Frame();

        // The end is worked out from the actual content height because the two ways of shrinking
        // give different ones. With 50 items it is 5000 - 300 = 4700.
        var end = f.Content.Rect.Height - 300;
        Assert.Equal(end, f.Offset, 1);
        Assert.Equal(Vector2.Zero, f.Scroll.Velocity);
        Assert.NotEmpty(f.BoundIds());
        // Five more frames check that neither leftover fling speed nor the scroll view's own
        // movement carries the content away from the new end.
        rig.Frames(5);
        Assert.Equal(end, f.Offset, 1);
        Assert.NotEmpty(f.BoundIds());
    }

    /// <summary>
    /// The usual target is one own height above the item, held between 0 and the content height
    /// less 300. With 20 items the upper limit is 1700: item 0 would give -100 and ends on 0, item
    /// 19 would give 1800 and ends on 1700, and item 10 gives 900 unchanged. Two items are shorter
    /// than the view and three just fill it, so both stay at 0.
    /// </summary>
    [Theory]
    // items, the one scrolled to, the offset it must end on; no frame on the way may leave the scroll range
    [InlineData(20, 0, 0f)]
    [InlineData(20, 19, 1700f)]
    [InlineData(20, 18, 1700f)]
    [InlineData(20, 10, 900f)]
    [InlineData(2, 1, 0f)]
    [InlineData(3, 2, 0f)]
    public void ScrollToItemStaysInsideTheScrollRange(int count, int index, float expected)
    {
        using var rig = new UiTestRig();
        var f = new RecycleListFixture(rig, 300);
        var items = RecycleListFixture.Uniform(count, 100);
        f.List.SetItems(items);
        rig.Frame();
        var highest = MathF.Max(0f, (count * 100) - 300);

        f.List.ScrollToItem(items[index], 0.5f);
        // Eight frames of 0.1 s outlast the 0.5 s animation, so the range is checked on the way,
        // on arrival and while at rest.
        for (var frame = 0; frame < 8; frame++)
        {
            rig.Frame(0.1);
            Assert.InRange(f.Offset, 0f, highest + 0.001f);
        }

        Assert.Equal(expected, f.Offset, 3);
    }

    [Fact]
    public void ADragStopsTheScrollAnimationWhereItStands()
    {
        using var rig = new UiTestRig();
        rig.AddEventSystem();
        var f = new RecycleListFixture(rig, 300);
        var items = RecycleListFixture.Uniform(50, 100);
        f.List.SetItems(items);
        rig.Frame();
        // The target is 3900 and the scroll is given 10 s, so after three frames it is still near
        // its beginning when the drag starts.
        f.List.ScrollToItem(items[40], 10);
        rig.Frames(3);
        rig.Input.MovePointer(new Vector2(500, 500));
        rig.Frame();
        rig.Input.PressMouseButton(0);
        rig.Frame();
        // Moving 30 units with the button held turns the press into a drag. The offset is read
        // only after that frame, as the place where the animation must have stopped.
        rig.Input.MovePointer(new Vector2(500, 530));
        rig.Frame();
        var atDrag = f.Offset;
        rig.Input.ReleaseMouseButton(0);
        rig.Frames(10);
        // The button is already up during the ten frames, so this also checks that the animation
        // does not resume after the drag. The slack of 40 allows for movement from the drag
        // itself.
        Assert.InRange(f.Offset, atDrag - 1, atDrag + 40);
        Assert.True(f.Offset < 500, $"the animation went on to {f.Offset}");
        Assert.DoesNotContain("scrolledTo e40", f.Journal);
    }

    [Fact]
    public void ATemplateWithoutARowIsReportedAndItsItemsTakeNoSpace()
    {
        using var rig = new UiTestRig();
        rig.Errors.Expect("[UIRecycleList] template 'bare'");
        var f = new RecycleListFixture(rig, 300);
        var bare = UiTestRig.Node("bare", f.Content, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 10)).GameObject;
        bare.SetActive(false);
        // For the other items the chooser returns null, and EntryList then falls back to the
        // ordinary template choice.
        f.List.Chooser = e => e.Id == "e1" ? bare : null;
        f.List.SetItems(RecycleListFixture.Items(50, 50, 50));
        rig.Frame();
        // e1 counts as zero high, so e2 starts at 50 just as e1 does, and only e0 and e2 get rows.
        // One error in total means the template is not reported again by the frame that follows
        // SetItems.
        Assert.Equal(new[] { 0f, 50, 50 }, f.List.Items.Select(r => r.Position).ToArray());
        Assert.Equal(new[] { "e0", "e2" }, f.BoundIds());
        Assert.Single(rig.Errors.Errors);
    }
}
