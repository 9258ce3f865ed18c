/*
 * Measures that a warmed-up UIRecycleList of 10,000 strings allocates nothing while it jumps by a
 * full viewport every frame. The scene is built first and scrolled until the rows it needs exist,
 * and only then does AllocationRounds measure further scrolling. The four cases combine rows with
 * and without images and text labels. Labelled cases also check that the reused rows show fresh,
 * distinct text.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Game.Ui.Framework;
using Tests.Shared.Frames;

namespace Game.Tests.Ui.Framework;

public sealed class RecycleListAllocationTests
{
    private sealed class Row : UIRecycleItem<string>
    {
        private UiText? label;

        /// <summary>
        /// The label is looked up on the first bind, inactive children included, and kept for later
        /// binds of the same row. Setting Text then hands over a string that already exists.
        /// </summary>
        public override void OnBind()
        {
            label ??= GetComponentInChildren<UiText>(true);
            if (label is not null)
            {
                label.Text = Data!;
            }
        }

        public override float GetHeight() => 40;
    }

    // A labelled row lays out the text it is bound to (made before the frame) every time it is reused.
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void ScrollingAWarmListByAViewportEachFrameAllocatesNothing(bool image, bool labelled)
    {
        using var rig = new UiTestRig();
        var view = UiTestRig.Box("view", rig.Root, new Vector2(400, 600));
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = UiTestRig.Node("content", view, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Unrestricted;
        var template = UiTestRig.Node("row", content, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 40));
        if (image)
        {
            template.GameObject.AddComponent<Image>();
        }
        UiTestRig.Box("mark", template, new Vector2(30, 30)).GameObject.AddComponent<Image>().Enabled = image;
        if (labelled)
        {
            UiTestRig.Box("label", template, new Vector2(300, 30)).GameObject.AddComponent<UiText>();
        }
        template.GameObject.AddComponent<Row>();
        template.GameObject.SetActive(false);
        var list = view.GameObject.AddComponent<UIRecycleList<string>>();
        list.sample = template.GameObject;
        list.scrollRect = scroll;
        list.CellSpace = 4;
        list.SetItems(Enumerable.Range(0, 10_000).Select(i => "row " + i).ToList());
        var y = 0f;
        void Scroll(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                // A row and its gap take 44 units, and a step of 600 replaces nearly all visible
                // rows. The modulo keeps the offset within the list however many rounds are
                // measured.
                y = (y + 600) % (10_000 * 44 - 600);
                content.AnchoredPosition = new Vector2(0, y);
                rig.Frame();
            }
        }
        // These frames create the rows and fill the caches, so their one-time allocations fall
        // outside the measurement.
        Scroll(60);
        var rows = list.RowCount;
        Assert.Equal(0, AllocationRounds.Fewest(() => Scroll(30)));
        Assert.Equal(rows, list.RowCount);
        // 600 / 44 is about 13.6, so 14 or 15 rows meet the viewport. The range leaves room for
        // one more.
        Assert.InRange(rows, 14, 16);
        if (labelled)
        {
            var shown = content.GetComponentsInChildren<UiText>().Where(t => t.IsActiveAndEnabled).ToList();
            Assert.InRange(shown.Count, 14, rows);
            // The glyph count must match the string's length, spaces included, so a row still laid
            // out for a shorter or longer earlier text is caught.
            Assert.All(shown, t => Assert.Equal(t.Text.Length, t.GlyphCount));
            Assert.Equal(shown.Count, shown.Select(t => t.Text).Distinct().Count());
        }
    }
}
