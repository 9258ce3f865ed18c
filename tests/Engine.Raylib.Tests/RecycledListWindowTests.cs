/*
 * Builds a small UI in the shared window and works it with real pointer events, then checks both
 * the widgets' state and the pixels drawn. `Scene` creates the list on the left, the tabbed pages
 * on the right and, on request, the context menu. Each test hands a scene factory to `PointerTest`
 * and gets back the host, the scene, the latest picture and the window id. It then sends input
 * through `XInput`, steps frames until the widgets have reacted and compares positions or colours.
 * Input takes effect only as frames are stepped, so waits are counted in frames.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Raylib.Tests.Kit;
using Engine.Ui;
using Game.Content.UiWindows;
using Game.Data;
using Game.Ui.Framework;
using static Engine.Raylib.Tests.Kit.Pixels;
using static Engine.Raylib.Tests.Kit.WindowTestKit;
using static Engine.Raylib.Tests.Kit.XInput;

namespace Engine.Raylib.Tests;

/// <summary>
/// A recycled list of 10,000 rows, a horizontal strip inside a vertical page, a pair of tabs and a context menu of
/// the list's rows in the real window, driven by X pointer events sent to the virtual display with xdotool.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RecycledListWindowTests(WindowFixture fixture)
{
    /// <summary>
    /// Frame limit for each wait in `Until`; at 60 frames a second it would be four seconds.
    /// </summary>
    private const int MaxFrames = 240;

    private sealed class LabelRow : UIRecycleItem<string>
    {
        /// <summary>
        /// Rows are reused for other items, so the text is set on each bind from the current
        /// `Data`.
        /// </summary>
        public override void OnBind()
        {
            if (GetComponentInChildren<UiText>(true) is { } label)
            {
                label.Text = Data!;
            }
        }

        /// <summary>
        /// Matches the template's height; with the list's `CellSpace` of 4, rows sit 44 apart, the
        /// figure the scroll checks count with.
        /// </summary>
        public override float GetHeight() => 40;
    }

    /// <summary>A tap on a row opens the context menu of that row's item.</summary>
    private sealed class RowMenu : Behaviour
    {
        public Scene? scene;

        protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(() =>
        {
            var row = GetComponent<LabelRow>()!;
            // Read at the time of the click, because a recycled row may have been bound to another
            // item since `Awake`. The copy in `id` also keeps the menu's actions on the tapped
            // item if the row is bound again while the menu is open.
            var id = row.Data!;
            UIMenuItems.Instance?.ShowMenu(row.rect, new[]
            {
                new MenuItemData { title = "Open", style = MenuItemData.StyleWhite, action = () => scene!.Opened = id },
                new MenuItemData { title = "Remove", style = MenuItemData.StyleRed, action = () => scene!.Removed = id },
            });
        });
    }

    private sealed class Scene
    {
        /// <summary>
        /// Strong, distinct colours let the menu test tell the menu's rows apart by pixel alone.
        /// </summary>
        public static readonly Color MenuWhite = new(0.92f, 0.92f, 0.92f, 1), MenuRed = new(0.85f, 0.15f, 0.15f, 1);

        public Scene(bool withMenu = false)
        {
            var canvas = new GameObject("canvas").AddComponent<Canvas>();
            new GameObject("events").AddComponent<EventSystem>();
            var root = canvas.RectTransform;
            var listView = Node("list", root, new Vector2(0, 0), new Vector2(0, 0), new Vector2(20, 20), new Vector2(280, 320), Vector2.Zero);
            listView.GameObject.AddComponent<Image>().Color = new Color(0.08f, 0.09f, 0.12f, 1);
            listView.GameObject.AddComponent<RectMask>();
            ListScroll = listView.GameObject.AddComponent<ScrollRect>();
            // Anchored and pivoted at the top edge, so the content extends downwards and a growing
            // Y position means the list is scrolled further down.
            var listContent = Node("content", listView, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
            ListScroll.Content = listContent;
            ListScroll.Horizontal = false;
            // Without inertia the list stops where the drag leaves it, which keeps the offsets
            // compared later stable.
            ListScroll.Inertia = false;
            var template = Node("row", listContent, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 40), new Vector2(0.5f, 1));
            template.GameObject.AddComponent<Image>().Color = new Color(0.22f, 0.26f, 0.34f, 1);
            // Stretched over the row but 24 narrower, so 12 stay free on each side; `TextPixels`
            // starts counting at that inset.
            var label = Node("label", template, new Vector2(0, 0), new Vector2(1, 1), Vector2.Zero, new Vector2(-24, 0), new Vector2(0.5f)).GameObject.AddComponent<UiText>();
            label.FontSize = 24;
            label.Color = new Color(1, 1, 1, 1);
            label.Anchor = TextAnchor.MiddleLeft;
            template.GameObject.AddComponent<LabelRow>();
            if (withMenu)
            {
                template.GameObject.AddComponent<Button>();
                template.GameObject.AddComponent<RowMenu>().scene = this;
            }
            // The template is only a pattern for the list's rows and must not show as a row
            // itself.
            template.GameObject.SetActive(false);
            List = listView.GameObject.AddComponent<UIRecycleList<string>>();
            List.sample = template.GameObject;
            List.scrollRect = ListScroll;
            List.CellSpace = 4;
            List.SetItems(Enumerable.Range(0, 10_000).Select(i => "row " + i.ToString(CultureInfo.InvariantCulture)).ToList());

            // Two tabs over the right half: a vertical page with a horizontal strip in it, and a plain green page.
            var tabs = Node("tabs", root, Vector2.Zero, Vector2.Zero, new Vector2(320, 20), new Vector2(300, 320), Vector2.Zero);
            // Stays inactive until both tabs are in the manager's list, and is switched on after
            // the loop that adds them.
            tabs.GameObject.SetActive(false);
            Tabs = tabs.GameObject.AddComponent<TabManager>();
            var pageView = Node("page", tabs, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(300, 280), Vector2.Zero);
            pageView.GameObject.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.1f, 1);
            pageView.GameObject.AddComponent<RectMask>();
            Page = pageView.GameObject.AddComponent<ScrollRect>();
            // 900 high in a view of 280, which leaves 620 to scroll.
            PageContent = Node("content", pageView, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 900), new Vector2(0.5f, 1));
            Page.Content = PageContent;
            Page.Horizontal = false;
            Page.Inertia = false;
            // Stretched to the page's width less 20, so the strip is 280 wide and 100 high, and
            // starts 20 below the page's top.
            var stripView = Node("strip", PageContent, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -20), new Vector2(-20, 100), new Vector2(0.5f, 1));
            stripView.GameObject.AddComponent<Image>().Color = new Color(0.15f, 0.15f, 0.2f, 1);
            stripView.GameObject.AddComponent<RectMask>();
            Strip = stripView.GameObject.AddComponent<SmartScrollRect>();
            // 1500 wide for 15 tiles at a spacing of 100: the last one starts at 1410 and ends at
            // 1500. About 1220 of it lies outside the strip's view.
            StripContent = Node("content", stripView, new Vector2(0, 0), new Vector2(0, 1), Vector2.Zero, new Vector2(1500, 0), new Vector2(0, 0.5f));
            Strip.Content = StripContent;
            Strip.Vertical = false;
            Strip.Inertia = false;
            for (var i = 0; i < 15; i++)
            {
                var tile = Node("tile" + i, StripContent, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10 + 100 * i, 0), new Vector2(90, 80), new Vector2(0, 0.5f));
                tile.GameObject.AddComponent<Image>().Color = i % 2 == 0 ? new Color(0.9f, 0.5f, 0.1f, 1) : new Color(0.2f, 0.6f, 0.9f, 1);
            }
            // Covers the same rectangle as the scrolling page, so a tab switch changes the colour
            // at a fixed screen point.
            var green = Node("green", tabs, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(300, 280), Vector2.Zero);
            green.GameObject.AddComponent<Image>().Color = new Color(0.1f, 0.8f, 0.2f, 1);
            for (var i = 0; i < 2; i++)
            {
                // The buttons start at 285, just above the 280 high pages, and end at 320, the top
                // of the tab area.
                var tab = Node("tab" + i, tabs, Vector2.Zero, Vector2.Zero, new Vector2(150 * i, 285), new Vector2(145, 35), Vector2.Zero);
                tab.GameObject.AddComponent<Image>().Color = new Color(0.5f, 0.5f, 0.55f, 1);
                Tabs.tabs.Add(new TabManager.Tab { tabButton = tab.GameObject.AddComponent<Button>(), tabPage = i == 0 ? pageView.GameObject : green.GameObject });
            }
            tabs.GameObject.SetActive(true);
            if (withMenu)
            {
                Menu = BuildMenu(root);
            }
        }

        public UIMenuItems? Menu { get; }

        public string? Opened { get; set; }

        public string? Removed { get; set; }

        /// <summary>
        /// Assembles the popup while it is inactive and activates it once its references and row
        /// templates are set, so the menu does not come to life half built.
        /// </summary>
        private static UIMenuItems BuildMenu(RectTransform root)
        {
            var centre = new Vector2(0.5f);
            // 100 high, room for the two 50 high rows that `RowMenu` asks for.
            var popup = Node("Menu_popup", root, centre, centre, Vector2.Zero, new Vector2(160, 100), centre);
            popup.GameObject.SetActive(false);
            popup.GameObject.AddComponent<CanvasGroup>();
            popup.GameObject.AddComponent<Image>().Color = new Color(0.02f, 0.02f, 0.02f, 1);
            WindowKit.Animate(popup.GameObject);
            var items = Node("items", popup, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, centre);
            items.GameObject.AddComponent<VerticalLayoutGroup>();
            var menu = popup.GameObject.AddComponent<UIMenuItems>();
            menu.rootCanvas = root;
            menu.menuRect = popup;
            menu.itemsContainer = items;
            menu.menuItemSource_white = Look(popup, "white", MenuWhite);
            menu.menuItemSource_red = Look(popup, "red", MenuRed);
            menu.menuItemSource_green = Look(popup, "green", new Color(0.2f, 0.7f, 0.3f, 1));
            popup.GameObject.SetActive(true);
            return menu;
        }

        /// <summary>
        /// Makes one row template in the given colour. It is left inactive, as a pattern for the
        /// menu's rows.
        /// </summary>
        private static UIMenuItem Look(RectTransform popup, string name, Color color)
        {
            var rt = Node(name, popup, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(160, 50), new Vector2(0.5f));
            rt.GameObject.AddComponent<Image>().Color = color;
            var row = rt.GameObject.AddComponent<UIMenuItem>();
            row.button = rt.GameObject.AddComponent<Button>();
            rt.GameObject.SetActive(false);
            return row;
        }

        public UIRecycleList<string> List { get; }
        public ScrollRect ListScroll { get; }
        public TabManager Tabs { get; }
        public ScrollRect Page { get; }
        public RectTransform PageContent { get; }
        public SmartScrollRect Strip { get; }
        public RectTransform StripContent { get; }

        /// <summary>
        /// Zero at the top of the list and growing as it scrolls down; row n starts at n * 44.
        /// </summary>
        public float ListOffset => ListScroll.Content!.AnchoredPosition.Y;

        /// <summary>
        /// Creates a UI object under `parent`. Where the anchors are apart, `size` is added to the
        /// parent's stretch, so -20 means 20 narrower than the parent; where they meet, it is the
        /// size itself. The parent is set first because the rectangle's values are relative to it.
        /// </summary>
        private static RectTransform Node(string name, RectTransform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2 pivot)
        {
            var obj = new GameObject(name);
            obj.Transform.SetParent(parent.Transform, false);
            var rt = obj.AddComponent<RectTransform>();
            rt.AnchorMin = anchorMin;
            rt.AnchorMax = anchorMax;
            rt.Pivot = pivot;
            rt.SizeDelta = size;
            rt.AnchoredPosition = position;
            return rt;
        }
    }

    [SkippableFact]
    public async Task TheRecycledListScrollsByDragWheelAndScrollToItemWithFewRows()
    {
        fixture.SkipWithoutXInput();
        await fixture.PointerTest(() => new Scene(), (host, scene, grab, window) =>
        {
            var listRect = scene.ListScroll.ViewRect;
            // For a view 320 high, 320 / 44 = 7.3 rounds up to 8, and one more makes 9: the most
            // rows that may exist for 10,000 items.
            var listBounds = UiGeometry.ScreenBounds(listRect, null);
            // One row more than fits, for the row half shown at the bottom edge.
            var visible = (int)MathF.Ceiling(listBounds.Height / 44) + 1;
            Assert.InRange(scene.List.RowCount, 1, visible);
            var firstRow = RowBounds(scene, "row 0");
            Assert.True(TextPixels(grab.Picture!, firstRow) > 20, "row 0's label is drawn");

            // A drag up by 160 pixels scrolls the list down through the real pointer path.
            Drag(host, window, listBounds.Center - new Vector2(0, 80), new Vector2(0, 20), grab.Picture!);
            // Asks for more than 100 of the 160 pixels dragged, so the test does not depend on the
            // exact distance the drag yields.
            Assert.True(Until(host, () => !scene.ListScroll.IsDragging && scene.ListOffset > 100), $"the drag scrolled the list (offset {scene.ListOffset})");
            var dragged = scene.ListOffset;

            // The wheel scrolls it further.
            for (var i = 0; i < 3; i++)
            {
                // X reports a wheel notch downwards as button 5. The pointer still rests over the
                // list, where the drag ended.
                Click(host, "5");
            }
            Assert.True(Until(host, () => scene.ListOffset > dragged + 60), $"the wheel scrolled the list (offset {scene.ListOffset})");
            Assert.InRange(scene.List.RowCount, 1, visible);

            scene.List.ScrollToItem("row 9000", 0.3f);
            Frames(host, 40);
            // Row 9000 starts at 9000 * 44 = 396000; the offset of 395960 leaves it 40 below the
            // top of the view.
            Assert.Equal(9000 * 44 - 40, scene.ListOffset, 1);
            Assert.InRange(scene.List.RowCount, 1, visible);
            var target = RowBounds(scene, "row 9000");
            Assert.True(target.YMin >= listBounds.YMin && target.YMax <= listBounds.YMax, $"row 9000 at {target} lies inside the viewport {listBounds}");
            Assert.True(TextPixels(grab.Picture!, target) > 20, "row 9000's label is drawn in the viewport");
            // Six pixels above the view's top edge, where a row that escaped the mask would show
            // as a brighter spot.
            var above = new Vector2(listBounds.Center.X, listBounds.YMax + 6);
            Assert.True(Brightness(grab.Picture!, above) < 0.15f, "nothing of the list shows above its viewport");
        });
    }

    [SkippableFact]
    public async Task TheStripKeepsSidewaysDragsAndHandsUpwardOnesToItsPageAndTabsSwitch()
    {
        fixture.SkipWithoutXInput();
        await fixture.PointerTest(() => new Scene(), (host, scene, grab, window) =>
        {
            var strip = UiGeometry.ScreenBounds(scene.Strip.ViewRect, null);
            var before = grab.Picture!;

            // Starts 60 right of the strip's centre and moves 8 * 15 = 120 to the left, which ends
            // 60 left of it.
            Drag(host, window, strip.Center + new Vector2(60, 0), new Vector2(-15, 0), grab.Picture!);
            Assert.True(Until(host, () => !scene.Strip.IsDragging && scene.StripContent.AnchoredPosition.X < -60), $"the strip scrolled sideways ({scene.StripContent.AnchoredPosition.X})");
            // The page around the strip must not take part in a sideways drag.
            Assert.Equal(0, scene.PageContent.AnchoredPosition.Y, 1);
            Assert.True(Differs(before, grab.Picture!, strip.Center), "the tiles moved on screen");

            var stripAt = scene.StripContent.AnchoredPosition.X;
            // Begins on the strip again but goes 8 * 12 = 96 upwards, a direction the strip does
            // not scroll in, so the page has to move.
            Drag(host, window, strip.Center - new Vector2(0, 20), new Vector2(0, 12), grab.Picture!);
            Assert.True(Until(host, () => !scene.Page.IsDragging && scene.PageContent.AnchoredPosition.Y > 40), $"the page scrolled ({scene.PageContent.AnchoredPosition.Y})");
            // The strip keeps its sideways position while the page takes the drag.
            Assert.Equal(stripAt, scene.StripContent.AnchoredPosition.X, 1);

            // The second tab shows the green page in place of the scrolling one.
            var tab = UiGeometry.ScreenBounds(scene.Tabs.tabs[1].tabButton!.GetComponent<RectTransform>()!, null).Center;
            Move(window, tab, grab.Picture!);
            // Frames between the move and the press let the new pointer position be polled before
            // the button goes down.
            Frames(host, 3);
            Click(host, "1");
            Assert.True(Until(host, () => scene.Tabs.CurrentIndex == 1), "the tab click arrived");
            Frames(host, 2);
            // Sampled where the strip's centre was, a spot that the green page covers after the
            // switch.
            var c = grab.Picture!.Average((int)strip.Center.X, grab.Picture!.Height - 1 - (int)strip.Center.Y, 2);
            Assert.True(c.G > 0.6f && c.R < 0.3f, $"the green page shows, got {c}");
            // The button of the tab now shown cannot be pressed again.
            Assert.False(scene.Tabs.tabs[1].tabButton!.Interactable);
        });
    }

    [SkippableFact]
    public async Task AContextMenuOpensUnderTheMouseOverTheListAndATapOnARowRunsIt()
    {
        fixture.SkipWithoutXInput();
        await fixture.PointerTest(() => new Scene(withMenu: true), (host, scene, grab, window) =>
        {
            var menu = scene.Menu!;
            var listBounds = UiGeometry.ScreenBounds(scene.ListScroll.ViewRect, null);
            var third = RowBounds(scene, "row 2");
            var at = new Vector2(listBounds.Center.X + 10, third.Center.Y);
            // Goes 16 down from the pointer to the menu's top and 25 more, half of a 50 high row,
            // to reach the middle of the first row. The second row's middle is 75 below the top.
            var under = new Vector2(at.X, at.Y - 16 - 25);
            var before = grab.Picture!;

            Move(window, at, grab.Picture!);
            Frames(host, 3);
            Click(host, "1");
            Assert.True(Until(host, () => menu.IsOpen), "the tap on a row opened its menu");
            // Gives the popup time to finish opening before its position and colours are read.
            Frames(host, 20);
            var bounds = UiGeometry.ScreenBounds(menu.menuRect!, null);
            // The menu hangs below the pointer by its gap and is centred on it sideways, rather
            // than being placed by the row.
            Assert.Equal(at.Y - menu.pointerGap, bounds.YMax, 1);
            Assert.Equal(at.X, bounds.Center.X, 1);
            Assert.True(Brightness(grab.Picture!, under) > 0.8f, $"the menu's first row shows under the mouse (was {Brightness(before, under)})");
            var second = grab.Picture!.Average((int)at.X, grab.Picture!.Height - 1 - (int)(at.Y - 16 - 75), 2);
            Assert.True(second.R > 0.7f && second.G < 0.3f, $"the red row shows below it, got {second}");

            Move(window, new Vector2(at.X, at.Y - 16 - 75), grab.Picture!);
            Frames(host, 3);
            Click(host, "1");
            // The red row is "Remove", so its action alone must have run, and with the item of the
            // tapped row.
            Assert.Equal("row 2", scene.Removed);
            Assert.Null(scene.Opened);
            Assert.False(menu.IsOpen);
            // The picture is awaited separately, since the popup may stay visible for some frames
            // after `IsOpen` turns false.
            Assert.True(Until(host, () => Brightness(grab.Picture!, under) < 0.5f), "the closed menu is gone from the screen");
            Assert.False(menu.IsOpen);
        });
    }

    private static Rect RowBounds(Scene scene, string id)
    {
        // `Single` throws unless exactly one shown row holds the item, so a row that is scrolled
        // away or bound twice fails the test here.
        var row = scene.List.GetVisibleItems().Single(r => r.Data == id);
        return UiGeometry.ScreenBounds(row.rect!, null);
    }

    /// <summary>Bright pixels in the left part of a row, where its label is drawn.</summary>
    private static int TextPixels(CapturedImage picture, Rect row)
    {
        var count = 0;
        // Covers 108 columns from the label's inset and leaves out 4 pixels at the top and bottom,
        // so neighbouring rows do not count.
        for (var x = (int)row.XMin + 12; x < (int)row.XMin + 120; x++)
        {
            for (var y = (int)row.YMin + 4; y < (int)row.YMax - 4; y++)
            {
                var (r, g, b, _) = picture.GetPixel(x, picture.Height - 1 - y);
                // Only near-white text passes: the row's brightest background channel, 0.34, is
                // about 87 of 255.
                if (r > 180 && g > 180 && b > 180)
                {
                    count++;
                }
            }
        }
        return count;
    }

    private static bool Until(EngineHost host, Func<bool> condition) => WindowTestKit.Until(host, condition, MaxFrames);

    /// <summary>
    /// Compares 21 single pixels along a horizontal line, from 40 left to 40 right of `centre`, and
    /// adds up the differences of their colour channels. One sample that turns from an orange tile
    /// to a blue one adds 0.7 + 0.1 + 0.8 = 1.6, well over the limit of 0.5.
    /// </summary>
    private static bool Differs(CapturedImage a, CapturedImage b, Vector2 centre)
    {
        var diff = 0f;
        for (var dx = -40; dx <= 40; dx += 4)
        {
            var ca = a.Average((int)centre.X + dx, a.Height - 1 - (int)centre.Y, 0);
            var cb = b.Average((int)centre.X + dx, b.Height - 1 - (int)centre.Y, 0);
            diff += MathF.Abs(ca.R - cb.R) + MathF.Abs(ca.G - cb.G) + MathF.Abs(ca.B - cb.B);
        }
        return diff > 0.5f;
    }
}
