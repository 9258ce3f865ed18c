/*
 * Checks tab strips, side tabs, tab buttons with pages, and a switcher that steps through named
 * states. The tests build real buttons on a UiTestRig, press one or call the component, then read
 * which pages are active and which buttons are interactable. Tabs and the side tab test keep the
 * holder inactive until its list is filled, so the component wakes to a complete setup.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Ui.Framework;

namespace Game.Tests.Ui.Framework;

public sealed class TabTests
{
    /// <summary>
    /// The default index is passed on unchecked, so a test can ask for a tab that does not exist.
    /// The frame after activation lets start-up finish before a test looks.
    /// </summary>
    private static (TabManager Manager, Button[] Buttons, GameObject[] Pages) Tabs(UiTestRig rig, int count, int defaultIndex)
    {
        var holder = UiTestRig.Box("tabs", rig.Root, new Vector2(600, 400));
        holder.GameObject.SetActive(false);
        var manager = holder.GameObject.AddComponent<TabManager>();
        manager.defaultTabIndex = defaultIndex;
        var buttons = new Button[count];
        var pages = new GameObject[count];
        for (var i = 0; i < count; i++)
        {
            buttons[i] = UiTestRig.Box("tab" + i, holder, new Vector2(80, 40)).GameObject.AddComponent<Button>();
            pages[i] = UiTestRig.Box("page" + i, holder, new Vector2(500, 300)).GameObject;
            manager.tabs.Add(new TabManager.Tab { tabButton = buttons[i], tabPage = pages[i] });
        }
        holder.GameObject.SetActive(true);
        rig.Frame();
        return (manager, buttons, pages);
    }

    /// <summary>
    /// The shown tab's own button has to be off while the others are on, so pages and buttons must
    /// change together.
    /// </summary>
    private static void AssertShown(Button[] buttons, GameObject[] pages, int shown)
    {
        Assert.Equal(Enumerable.Range(0, pages.Length).Select(i => i == shown).ToArray(), pages.Select(p => p.ActiveSelf).ToArray());
        Assert.Equal(Enumerable.Range(0, pages.Length).Select(i => i != shown).ToArray(), buttons.Select(b => b.Interactable).ToArray());
    }

    [Fact]
    public void TheDefaultTabShowsAndAClickSwitches()
    {
        using var rig = new UiTestRig();
        var (manager, buttons, pages) = Tabs(rig, 3, 1);
        AssertShown(buttons, pages, 1);
        buttons[2].Press();
        AssertShown(buttons, pages, 2);
        // Selecting the current tab again changes nothing, and 7 lies outside the three tabs, so
        // it is ignored and the index stays 2.
        manager.SelectTab(2);
        AssertShown(buttons, pages, 2);
        manager.SelectTab(7);
        AssertShown(buttons, pages, 2);
        Assert.Equal(2, manager.CurrentIndex);
    }

    /// <summary>
    /// Default 9 selects none of the four tabs: the pages stay active as built and the index is -1.
    /// Next then gives -1 + 1 = 0. Previous gives -2, which wraps to 2 and not to the last page, 3.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 2)]
    public void AnOutOfRangeDefaultLeavesThePagesThenNextAndPreviousWrapFromNothing(bool next, int shown)
    {
        using var rig = new UiTestRig();
        var (manager, buttons, pages) = Tabs(rig, 4, 9);
        Assert.All(pages, p => Assert.True(p.ActiveSelf));
        Assert.Equal(-1, manager.CurrentIndex);
        if (next)
        {
            manager.NextTab();
        }
        else
        {
            manager.PreviousTab();
        }
        AssertShown(buttons, pages, shown);
    }

    [Fact]
    public void SideTabsAskBeforeSelecting()
    {
        using var rig = new UiTestRig();
        var holder = UiTestRig.Box("side", rig.Root, new Vector2(600, 400));
        holder.GameObject.SetActive(false);
        var side = holder.GameObject.AddComponent<UISideTabs>();
        var buttons = new Button[3];
        var pages = new GameObject[3];
        for (var i = 0; i < 3; i++)
        {
            buttons[i] = UiTestRig.Box("b" + i, holder, new Vector2(40, 40)).GameObject.AddComponent<Button>();
            pages[i] = UiTestRig.Box("p" + i, holder, new Vector2(40, 40)).GameObject;
            // Tab 1 gets no marker object, so the test also covers a null one.
            side.tabs.Add(new UISideTabs.Tab { button = buttons[i], page = pages[i], on = i == 1 ? null : UiTestRig.Box("on" + i, holder, Vector2.One).GameObject });
        }
        holder.GameObject.SetActive(true);
        // The gate is asked with the index of the pressed tab; refusing 2 leaves page 1 showing.
        side.allow = i => i != 2;
        buttons[1].Press();
        Assert.Equal(new[] { false, true, false }, pages.Select(p => p.ActiveSelf).ToArray());
        Assert.False(side.tabs[0].on!.ActiveSelf);
        buttons[2].Press();
        Assert.Equal(new[] { false, true, false }, pages.Select(p => p.ActiveSelf).ToArray());
        buttons[0].Press();
        Assert.True(side.tabs[0].on!.ActiveSelf);
        // An index of -1 deselects: page 0 was showing and is hidden too.
        side.Select(-1);
        Assert.All(pages, p => Assert.False(p.ActiveSelf));
    }

    [Fact]
    public void TabButtonsShowTheirPageWithSpriteAndHeightOrColour()
    {
        using var rig = new UiTestRig();
        var holder = UiTestRig.Box("tab", rig.Root, new Vector2(600, 400));
        var tab = holder.GameObject.AddComponent<UITab>();
        var on = SpriteFactory.RoundedRect(8, 8, 2, name: "on");
        var off = SpriteFactory.RoundedRect(8, 8, 2, name: "off");
        // With sprites the button swaps image and height, 70 when on and 50 when off. Without them
        // it is tinted, white when on and 0.7 grey when off. The object stays inactive until its
        // fields are set.
        UITabButton MakeButton(string name, bool sprites)
        {
            var rt = UiTestRig.Box(name, holder, new Vector2(100, 50));
            rt.GameObject.SetActive(false);
            rt.GameObject.AddComponent<Button>();
            var b = rt.GameObject.AddComponent<UITabButton>();
            b.tab = tab;
            b.image = rt.GameObject.AddComponent<Image>();
            if (sprites)
            {
                b.onSprite = on;
                b.offSprite = off;
                b.onHeight = 70;
                b.offHeight = 50;
            }
            rt.GameObject.SetActive(true);
            return b;
        }
        var first = MakeButton("first", true);
        var second = MakeButton("second", false);
        var pages = new[] { UiTestRig.Box("p0", holder, Vector2.One).GameObject.AddComponent<UITabPage>(), UiTestRig.Box("p1", holder, Vector2.One).GameObject.AddComponent<UITabPage>() };
        tab.items.Add(new UITab.Item { uITabButton = first, uITabPage = pages[0] });
        tab.items.Add(new UITab.Item { uITabButton = second, uITabPage = pages[1] });
        // This switch goes through the Button press and the next through Tab(), so both routes are
        // covered.
        first.GetComponent<Button>()!.Press();
        Assert.Same(on, first.image!.Sprite);
        Assert.Equal(70, first.GetComponent<RectTransform>()!.Rect.Height, 3);
        Assert.Equal(new Color(0.7f, 0.7f, 0.7f, 1), second.image!.Color);
        Assert.True(pages[0].GameObject.ActiveSelf);
        Assert.False(pages[1].GameObject.ActiveSelf);
        second.Tab();
        Assert.Same(off, first.image.Sprite);
        Assert.Equal(50, first.GetComponent<RectTransform>()!.Rect.Height, 3);
        Assert.Equal(new Color(1, 1, 1, 1), second.image.Color);
        Assert.Equal(new[] { false, true }, pages.Select(p => p.GameObject.ActiveSelf).ToArray());
        // A button in no item hides every page.
        tab.ShowTab(MakeButton("stray", false));
        Assert.All(pages, p => Assert.False(p.GameObject.ActiveSelf));
    }

    private static StateSwitcherButton Switcher(UiTestRig rig, out Button inc, out Button dec)
    {
        var rt = UiTestRig.Box("switcher", rig.Root, new Vector2(300, 60));
        inc = UiTestRig.Box("inc", rt, new Vector2(40, 40)).GameObject.AddComponent<Button>();
        dec = UiTestRig.Box("dec", rt, new Vector2(40, 40)).GameObject.AddComponent<Button>();
        var s = rt.GameObject.AddComponent<StateSwitcherButton>();
        s.incButton = inc;
        s.decButton = dec;
        return s;
    }

    /// <summary>
    /// List order is stepping order, and value is what the switcher stores and reports. Each call
    /// makes a new list, so tests share no state.
    /// </summary>
    private static List<StateSwitcherButton.Item> Qualities() => new()
    {
        new() { value = "low", title = "settings.low" },
        new() { value = "mid", title = "settings.mid" },
        new() { value = "high", title = "settings.high" },
    };

    /// <summary>
    /// A step past either end stays put yet still reports once: high + 1 remains high. An unknown
    /// start such as ultra falls back to low, the first state, so one step gives mid. A button is
    /// off when there is no state that way.
    /// </summary>
    [Theory]
    [InlineData("high", 1, "high", 1, false, true)]
    [InlineData("low", -1, "low", 1, true, false)]
    [InlineData("mid", 1, "high", 1, false, true)]
    [InlineData("ultra", 1, "mid", 1, true, true)]
    public void TheSwitcherStepsWithinItsStatesAndAlwaysReports(string start, int step, string end, int reports, bool incOn, bool decOn)
    {
        using var rig = new UiTestRig();
        var s = Switcher(rig, out var inc, out var dec);
        var changed = new List<string>();
        var clicks = 0;
        // Both listeners are in place by the time Init runs, so a count of 1 shows that Init
        // itself reports nothing.
        s.m_OnClick.AddListener(() => clicks++);
        s.Init(Qualities(), start, item => changed.Add(item.value));
        s.Delta(step);
        Assert.Equal(end, s.currentValue);
        Assert.Equal(end, s.CurrentValue);
        Assert.Equal(reports, changed.Count);
        Assert.Equal(reports, clicks);
        Assert.Equal(incOn, inc.Interactable);
        Assert.Equal(decOn, dec.Interactable);
    }

    /// <summary>
    /// Init overwrites the unknown text with low and accepts a null callback. A switcher that had
    /// no Init has no states: Inc passes without an error and CurrentValue is null.
    /// </summary>
    [Fact]
    public void AnUnknownValueShowsAndStoresTheFirstState()
    {
        using var rig = new UiTestRig();
        var s = Switcher(rig, out _, out var dec);
        s.Init(Qualities(), "nonsense", null);
        Assert.Equal("low", s.currentValue);
        Assert.False(dec.Interactable);
        var empty = Switcher(rig, out _, out _);
        empty.Inc();
        Assert.Null(empty.CurrentValue);
    }
}
