/*
 * Drives the demo scene of UI windows on a headless host, pressing buttons found by object name
 * and then reading the manager's back stack, the toast and the list. Input and content go in
 * before the scene is built, and one step runs before the first lookup. The checks read entry 0 of
 * the back stack as the window opened last. Later presses depend on the windows closed before
 * them, so the order of the steps matters.
 */
using Engine;
using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Game.Content.Shared;
using Game.Content.UiWindows;
using Game.Core;
using Game.Core.Localization;
using Game.Core.Shared;
using Game.Data;
using Game.Data.Economy;
using Game.Tests.Core;
using Game.Ui.Framework;
using Game.Ui.Screens.Store;

namespace Game.Tests.Ui;

public sealed class WindowsDemoSceneTests
{
    [Fact]
    public void TheDemoButtonsAskPayToastAndWaitAndBackLeavesTheHud()
    {
        using var test = new TestHost();
        test.Host.Input = new HeadlessInput();
        GameContent.Register(test.Host.Content);
        var scene = WindowsDemoScene.Build();
        test.Step(0.02);
        Button Find(string name) => GameObject.Find(name)!.GetComponent<Button>()!;
        Assert.True(scene.GameWindow.IsOpen);

        Find("Ask").Press();
        Assert.Same(scene.Confirm, scene.Manager.backStack[0]);
        scene.Confirm.OkClick();
        Assert.Equal(ShareResource.Localize("yes"), scene.Toast.toastText!.DisplayedText);

        // The button's name holds the price, so the lookup follows a change of DemoPrice.
        Find("Pay " + WindowsDemoScene.DemoPrice).Press();
        var price = (UIPricePopupBase)scene.Manager.backStack[0];
        // The expected popup is worked out from the player's balance: enough coins give
        // Coin_popup, too few give Gem_popup.
        Assert.Equal(PlayerEconomy.Coins >= WindowsDemoScene.DemoPrice ? "Coin_popup" : "Gem_popup", price.GameObject.Name);
        scene.Manager.Back();
        // Only the game window is left, which also shows that OkClick took the confirm popup off
        // the stack.
        Assert.Equal([scene.GameWindow], scene.Manager.backStack);

        Find("Toast").Press();
        Assert.Equal(ShareResource.Localize("popup_confirm_general_desc"), scene.Toast.toastText!.DisplayedText);

        Find("Wait").Press();
        Assert.True(scene.Waiting.Shown);
        // 110 steps of 0.02 s make 2.2 s of game time; nothing here hides the waiting sign, so it
        // must end by itself within that.
        for (var i = 0; i < 110; i++)
        {
            test.Step(0.02);
        }
        Assert.False(scene.Waiting.Shown);
    }

    [Fact]
    public void TheHudOpensATextEntryPopupWithTheRightToLeftCaretAndALongListThatShrinksWithoutGoingBlank()
    {
        using var test = new TestHost();
        test.Host.Input = new HeadlessInput();
        test.Host.Renderer = new Engine.Rendering.RecordingRenderer(1920, 1080);
        Engine.Rendering.RenderContext.For(test.Host).SetScreenSize(1920, 1080);
        GameContent.Register(test.Host.Content);
        // Set before the build, so texts localized while the scene is built come out in Persian
        // too.
        ShareResource.SetLanguage("fa");
        var scene = WindowsDemoScene.Build();
        test.Step(0.02);
        Button Find(string name) => GameObject.Find(name)!.GetComponent<Button>()!;

        // The window titles are keys of the tables, shown in Persian.
        scene.MapWindow.Open();
        test.Step(0.02);
        var mapTitle = scene.MapWindow.GetComponentsInChildren<LUIText>(includeInactive: true).Single(t => t.GameObject.Name == "Title");
        Assert.Equal(ShareResource.Localize("window_map_title"), mapTitle.DisplayedText);
        // The check above would also pass if both sides gave back the raw key, so the text must
        // differ from the key as well.
        Assert.NotEqual("window_map_title", mapTitle.DisplayedText);
        scene.Manager.Back();

        Find("Name").Press();
        var popup = UIInputFieldPopup.Instance!;
        Assert.Same(popup, scene.Manager.backStack[0]);
        Assert.Equal(ShareResource.Localize(WindowsDemoScene.NameTitleKey), popup.titleTxt!.DisplayedText);
        var entry = popup.singleLineInputText!;
        Assert.NotNull(entry.GetComponent<RtlInputCaret>());
        entry.Text = "سلام";
        test.Step(0.02);
        Assert.Equal("سلام", popup.EnteredText);
        Assert.True(popup.okButtonSimple!.Interactable);
        popup.okButtonSimple.Press();
        Assert.False(popup.IsOpen);
        Assert.Equal(UiTexts.LocalizeWithPlainArguments(WindowsDemoScene.NameShownKey, out _, "سلام"), scene.Toast.toastText!.DisplayedText);

        Find("List").Press();
        var list = GameObject.FindObjectOfType<DemoList>()!;
        var window = GameObject.Find("List_window")!.GetComponent<UIMainWindow>()!;
        Assert.Same(window, scene.Manager.backStack[0]);
        test.Step(0.02);
        Assert.Equal(DemoList.FullCount, list.ItemCount);
        Assert.NotEmpty(list.GetVisibleItems());
        var shown = ((DemoListRow)list.GetVisibleItems()[0]).label!;
        Assert.Equal((Engine.Text.TextAlignment.Right, Engine.Text.TextVerticalAlignment.Middle), (shown.Graphic.Alignment, shown.Graphic.VerticalAlignment));
        // Rows are labelled from 1 while their Data counts from 0, so the last row's Data is
        // FullCount - 1.
        Assert.Equal(UiTexts.LocalizeWithPlainArguments(DemoList.RowKey, out _, "1"), shown.DisplayedText);
        list.scrollRect!.VerticalNormalizedPosition = 0;
        test.Step(0.02);
        Assert.Contains(list.GetVisibleItems(), r => r.Data == DemoList.FullCount - 1);

        // The list is at its bottom when it shrinks, where the old scroll offset can lie past the
        // new end; the last short row must still be in view.
        Find("ShrinkButton").Press();
        test.Step(0.02);
        Assert.Equal(DemoList.ShortCount, list.ItemCount);
        Assert.Contains(list.GetVisibleItems(), r => r.Data == DemoList.ShortCount - 1);
        Find("ShrinkButton").Press();
        test.Step(0.02);
        Assert.Equal(DemoList.FullCount, list.ItemCount);
        Assert.NotEmpty(list.GetVisibleItems());
    }
}
