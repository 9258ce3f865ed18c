/*
 * Tests UIMenuItems, a context menu that clones a template row for each entry and places itself
 * near the pointer or an anchor. MenuRig supplies the window layer, a 1000 × 800 canvas, the menu
 * and three coloured templates, and it listens to the log for warnings. A test first moves the
 * pointer, because ShowMenu takes its position from it, then shows the menu and checks its place,
 * its rows, the manager's back stack or the layer's events. Rows are read after a layer step where
 * earlier rows had to be replaced.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Ui;
using Game.Core;
using Game.Core.Localization;
using Game.Data;
using Game.Ui.Framework;

namespace Game.Tests.Ui.Framework;

public sealed class MenuPopupTests
{
    private const float MenuWidth = 200, MenuHeight = 150;
    /// <summary>
    /// Each template gets its own colour, so a row's Image tells which template it was made from.
    /// </summary>
    private static readonly Color White = new(1, 1, 1, 1), Red = new(0.9f, 0.2f, 0.2f, 1), Green = new(0.2f, 0.8f, 0.3f, 1);

    /// <summary>The game's window layer, plus a context menu 200 × 150 on a canvas of 1000 × 800 screen pixels.</summary>
    private sealed class MenuRig : IDisposable, ILogSink
    {
        public MenuRig()
        {
            Log.AddSink(this);
            RenderContext.For(Layer.Test.Host).SetScreenSize(1000, 800);
            var canvas = new GameObject("menu canvas").AddComponent<Canvas>();
            Root = canvas.RectTransform;
            var popup = UiTestRig.Box("Menu_popup", Root, new Vector2(MenuWidth, MenuHeight));
            // The popup stays inactive until its references and templates are set, so it does not
            // become active half configured.
            popup.GameObject.SetActive(false);
            Items = UiTestRig.Node("items", popup, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            Items.GameObject.AddComponent<VerticalLayoutGroup>();
            // A child of the container that is not a menu row; clearing the rows must leave it in
            // place.
            Other = UiTestRig.Box("title", Items, new Vector2(10, 10)).GameObject;
            Menu = popup.GameObject.AddComponent<UIMenuItems>();
            Menu.rootCanvas = Root;
            Menu.menuRect = popup;
            Menu.itemsContainer = Items;
            Menu.menuItemSource_white = Template("white", White);
            Menu.menuItemSource_red = Template("red", Red);
            Menu.menuItemSource_green = Template("green", Green);
            popup.GameObject.SetActive(true);
            Layer.Step();
        }

        public WindowLayer Layer { get; } = new();

        public RectTransform Root { get; }

        public RectTransform Items { get; }

        public GameObject Other { get; }

        public UIMenuItems Menu { get; }

        public List<string> Warnings { get; } = new();

        public Vector2 Position => Menu.menuRect!.AnchoredPosition;

        /// <summary>
        /// Searched anew on each read, so an array taken earlier does not follow later changes. The
        /// name filter leaves out items that are not rows made by the menu.
        /// </summary>
        public UIMenuItem[] Rows => Items.GetComponentsInChildren<UIMenuItem>().Where(r => r.GameObject.Name == UIMenuItems.RowName).ToArray();

        /// <summary>Moves the mouse to a screen point (pixels from the bottom left) and lets the input see it.</summary>
        public void PointAt(Vector2 screen)
        {
            Layer.Input.MovePointer(screen);
            Layer.Step();
        }

        /// <summary>
        /// Builds a complete row directly under the canvas, outside the items container, and leaves
        /// it inactive so that it serves as a source and is not itself a menu entry.
        /// </summary>
        private UIMenuItem Template(string look, Color color)
        {
            var rt = UiTestRig.Node(look, Root, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200, 40));
            rt.GameObject.AddComponent<Image>().Color = color;
            var row = rt.GameObject.AddComponent<UIMenuItem>();
            row.button = rt.GameObject.AddComponent<Button>();
            row.titleTxt = UiTestRig.Box("title", rt, new Vector2(150, 30)).GameObject.AddComponent<LUIText>();
            row.icon = UiTestRig.Box("icon", rt, new Vector2(30, 30)).GameObject.AddComponent<Image>();
            rt.GameObject.SetActive(false);
            return row;
        }

        void ILogSink.Write(LogLevel level, string message)
        {
            // Other levels are dropped, so tests can search Warnings without filtering.
            if (level == LogLevel.Warning)
            {
                Warnings.Add(message);
            }
        }

        public void Dispose()
        {
            // The log is static and would go on writing into this rig after the test. Removing the
            // sink first also keeps messages from the layer's teardown out of Warnings.
            Log.RemoveSink(this);
            Layer.Dispose();
        }
    }

    private static MenuItemData Item(string title, int style = MenuItemData.StyleWhite, Action? action = null, bool enabled = true, Sprite? icon = null) =>
        new() { title = title, style = style, action = action, enabled = enabled, icon = icon };

    // Canvas 1000 × 800 centred on its origin, menu 200 × 150: x stays within ±(500 − 100 − 12) = ±388 and y within
    // ±(400 − 75 − 12) = ±313; the menu's centre hangs 16 + 75 units below the pointer.
    [Theory]
    [InlineData(500f, 400f, 0f, -91f)]
    [InlineData(995f, 400f, 388f, -91f)]
    [InlineData(2f, 400f, -388f, -91f)]
    [InlineData(500f, 10f, 0f, -313f)]
    [InlineData(700f, 795f, 200f, 304f)]
    public void TheMenuHangsUnderThePointerAndKeepsItsMarginFromTheEdges(float x, float y, float menuX, float menuY)
    {
        using var rig = new MenuRig();
        // A screen point becomes a canvas point by taking off (500, 400). So (700, 795) is (200,
        // 395) and the menu's centre lands at 395 − 91 = 304, while (500, 10) would give −390 − 91
        // = −481 and is held at −313.
        rig.PointAt(new Vector2(x, y));
        rig.Menu.ShowMenu(null, new[] {Item("one")});
        Assert.Equal(menuX, rig.Position.X, 3);
        Assert.Equal(menuY, rig.Position.Y, 3);
        Assert.True(rig.Menu.IsOpen);
        Assert.Equal([rig.Menu], rig.Layer.Scene.Manager.backStack);
    }

    // The anchor (100 × 40) sits at a canvas point; the menu hangs right under it, pushed inside the canvas edges
    // without a margin.
    [Theory]
    [InlineData(0f, 0f, 0f, -95f)]
    [InlineData(480f, 0f, 400f, -95f)]
    [InlineData(-480f, 0f, -400f, -95f)]
    [InlineData(0f, -380f, 0f, -325f)]
    public void WithThePointerOffTheScreenTheMenuHangsUnderItsAnchorInsideTheCanvas(float anchorX, float anchorY, float menuX, float menuY)
    {
        using var rig = new MenuRig();
        var anchor = UiTestRig.Box("anchor", rig.Root, new Vector2(100, 40), new Vector2(anchorX, anchorY));
        // Left of the screen, so the anchor decides. An anchor centred at 0 ends at −20, which
        // puts the menu's centre at −20 − 75 = −95. At x 480 the centre is held at 500 − 100 =
        // 400, and at y −380 it is held at −400 + 75 = −325.
        rig.PointAt(new Vector2(-30, 400));
        rig.Menu.ShowMenu(anchor, new List<MenuItemData> { Item("one") });
        Assert.Equal(menuX, rig.Position.X, 3);
        Assert.Equal(menuY, rig.Position.Y, 3);
    }

    [Fact]
    public void AMenuWiderThanTheCanvasIsCentredAcrossItAndAnUnknownLookShowsWhite()
    {
        using var rig = new MenuRig();
        // At 1100 across a canvas of 1000 no position keeps both sides inside, so the menu is
        // centred although the pointer is far to the right. The vertical rule still applies and
        // gives −91.
        rig.Menu.menuRect!.SizeDelta = new Vector2(1100, MenuHeight);
        rig.PointAt(new Vector2(900, 400));
        rig.Menu.ShowMenu(null, new[] { Item("odd", style: 7) });
        rig.Layer.Step();
        Assert.Equal(0, rig.Position.X, 3);
        Assert.Equal(-91, rig.Position.Y, 3);
        Assert.Equal(White, rig.Rows.Single().GetComponent<Image>()!.Color);
        Assert.Contains(rig.Warnings, w => w.Contains("style 7", StringComparison.Ordinal));
    }

    [Fact]
    public void WithThePointerOffTheScreenAndNoAnchorTheMenuStaysWhereItWas()
    {
        using var rig = new MenuRig();
        rig.Menu.menuRect!.AnchoredPosition = new Vector2(33, 44);
        // The screen is 800 high, so y 900 lies above it. With no anchor either, there is nothing
        // to place the menu by.
        rig.PointAt(new Vector2(500, 900));
        rig.Menu.ShowMenu(null, new[] {Item("one")});
        Assert.Equal(new Vector2(33, 44), rig.Position);
        Assert.True(rig.Menu.IsOpen);
    }

    [Fact]
    public void RowsTakeTheirStylesTemplateReplaceThePreviousMenusRowsAndShowDisabledEntriesUntappable()
    {
        using var rig = new MenuRig();
        var sprite = Sprite.Create(new Texture2D(8, 8, "star"));
        rig.PointAt(new Vector2(500, 400));
        rig.Menu.ShowMenu(null, new[] {Item("old"), Item("older")});
        // Lets the first menu's rows go through a frame before they are replaced; the check for
        // exactly three titles below then proves that both are gone.
        rig.Layer.Step();
        var ran = new List<string>();
        rig.Menu.ShowMenu(null, new[] {
            Item("Report", MenuItemData.StyleRed, () => ran.Add("report"), icon: sprite),
            Item("Add friend", MenuItemData.StyleGreen, () => ran.Add("add")),
            Item("Mute", MenuItemData.StyleWhite, () => ran.Add("mute"), enabled: false),
        });
        rig.Layer.Step();

        var rows = rig.Rows;
        Assert.Equal(["Report", "Add friend", "Mute"], rows.Select(r => r.titleTxt!.DisplayedText));
        Assert.Equal([Red, Green, White], rows.Select(r => r.GetComponent<Image>()!.Color));
        Assert.All(rows, r => Assert.True(r.GameObject.ActiveSelf));
        Assert.True(rows[0].icon!.GameObject.ActiveSelf);
        Assert.Same(sprite, rows[0].icon!.Sprite);
        // An entry without a sprite hides its icon object instead of showing an empty image.
        Assert.False(rows[1].icon!.GameObject.ActiveSelf);
        Assert.False(rows[2].button!.Interactable);
        Assert.False(rig.Other.IsDestroyed);
        // Rows must be copies: clearing the old ones may not destroy the template they came from.
        Assert.True(EngineObject.IsAlive(rig.Menu.menuItemSource_white!.GameObject));

        // Pressing a disabled row neither runs its action nor closes the menu.
        rows[2].button!.Press();
        Assert.Empty(ran);
        Assert.True(rig.Menu.IsOpen);
    }

    [Fact]
    public void ATapClosesTheMenuBeforeTheActionSoTheActionMayOpenAnotherPopupOnTop()
    {
        using var rig = new MenuRig();
        rig.PointAt(new Vector2(500, 400));
        var confirm = rig.Layer.Scene.Confirm;
        // Starts as null so that an action that never ran is told apart from one that saw the menu
        // closed; Assert.False fails on null.
        bool? openDuringAction = null;
        rig.Menu.ShowMenu(null, new[] {Item("Sell", action: () =>
        {
            openDuringAction = rig.Menu.IsOpen;
            confirm.ShowGeneral(null, null);
        })});
        // Drops the events from opening the menu, so the list checked below holds just what the
        // tap caused.
        rig.Layer.Events.Clear();

        rig.Rows.Single().button!.Press();

        Assert.False(openDuringAction);
        // Only the confirm popup is left on the stack. Were the action run first, the menu would
        // still be open beneath the popup when it opened.
        Assert.Equal([confirm], rig.Layer.Scene.Manager.backStack);
        Assert.Equal(["ui.popup.Menu_popup.close", "ui.popup.Confirm_popup.open"], rig.Layer.Events);
        rig.Layer.Step();
        // Closing keeps the rows; they are replaced when a menu with items is next shown.
        Assert.Single(rig.Rows);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AMenuWithoutItemsIsToldInTheLogAndNotOpenedOverTheLastMenusRows(bool empty)
    {
        using var rig = new MenuRig();
        rig.PointAt(new Vector2(500, 400));
        var ran = 0;
        rig.Menu.ShowMenu(null, new[] {Item("Kick", action: () => ran++)});
        // Leaves the Kick row behind in a closed menu. Opening again for an empty or null list
        // would offer that old entry, with its action, to the user.
        rig.Menu.Close();

        rig.Menu.ShowMenu(null, empty ? Array.Empty<MenuItemData>() : (MenuItemData[]?)null);

        Assert.Contains(rig.Warnings, w => w.Contains(UIMenuItems.NoItemsMessage, StringComparison.Ordinal));
        Assert.False(rig.Menu.IsOpen);
        Assert.Empty(rig.Layer.Scene.Manager.backStack);
        // The old row is still there, so the refused call returned without touching the container.
        Assert.Single(rig.Rows);
        Assert.Equal(0, ran);
    }
}
