/*
 * Tests the window manager's back stack: how windows and popups enter it, and what Back and Escape
 * do to it. The front element sits at index 0; Back closes it and refocuses the window below, or
 * opens the HUD when nothing else is left. Results are read in three places that do not always
 * agree: the backStack list, the manager's WindowOpened and WindowClosed events, and the bus
 * events that WindowLayer records by name. Many tests therefore clear the recorded events after
 * their setup, so that only the step under test is left in the list.
 */
using Engine;
using Engine.Core;
using Engine.Input;
using Game.Ui.Framework;
using Game.Ui.Hud;

namespace Game.Tests.Ui;

public sealed class WindowStackTests
{
    [Fact]
    public void OpeningAWindowTwiceKeepsOneEntryButAnnouncesItTwice()
    {
        using var layer = new WindowLayer();
        var opened = new List<Component>();
        layer.Scene.Manager.WindowOpened += opened.Add;

        layer.Scene.MapWindow.Open();
        layer.Scene.MapWindow.Open();

        // The second Open adds no entry, but it still raises WindowOpened and the bus event again.
        Assert.Equal([layer.Scene.MapWindow], layer.Scene.Manager.backStack);
        Assert.Equal(2, opened.Count);
        Assert.Equal(2, layer.Events.Count(e => e == "ui.window.MapWindow.open"));
        Assert.True(layer.Scene.MapWindow.Animator!.GetBool("open"));
    }

    [Fact]
    public void BackWithOnlyTheHudClosesItAndOpensItAgainThroughTheGameSlot()
    {
        using var layer = new WindowLayer();
        layer.Scene.GameWindow.Open();
        layer.Events.Clear();

        layer.Scene.Manager.Back();

        // The HUD is closed like any other window and then opened again, so Back never leaves the
        // player without one.
        Assert.Equal(["ui.window.Game_window.close", "ui.window.Game_window.open"], layer.Events);
        Assert.True(layer.Scene.GameWindow.IsOpen);
        Assert.Equal([layer.Scene.GameWindow], layer.Scene.Manager.backStack);
    }

    [Fact]
    public void BackOnAnEmptyStackOpensTheHudAtOnce()
    {
        using var layer = new WindowLayer();
        layer.Scene.Manager.Back();
        // There was nothing to close, so the open event stands alone.
        Assert.Equal(["ui.window.Game_window.open"], layer.Events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BackOnAPopupRefocusesTheWindowBelowUnlessToldNotTo(bool noReopen)
    {
        using var layer = new WindowLayer();
        layer.Scene.MapWindow.Open();
        layer.Scene.Confirm.noReopenOnBack = noReopen;
        layer.Scene.Confirm.ShowGeneral(null, null);
        var opened = new List<Component>();
        layer.Scene.Manager.WindowOpened += opened.Add;
        layer.Events.Clear();

        layer.Scene.Manager.Back();

        Assert.False(layer.Scene.Confirm.IsOpen);
        // Refocusing the window below raises WindowOpened but puts no open event on the bus, so
        // the popup's close is all that is recorded in both cases.
        Assert.Equal(["ui.popup.Confirm_popup.close"], layer.Events);
        Assert.Equal(noReopen ? [] : [layer.Scene.MapWindow], opened);
        Assert.Equal([layer.Scene.MapWindow], layer.Scene.Manager.backStack);
    }

    [Fact]
    public void RefocusAppliesTheWindowsFrameRateAgain()
    {
        using var layer = new WindowLayer();
        var camera = Game.Character.CameraSystem.Instance!;
        layer.Scene.MapWindow.Open();
        Assert.Equal(UIMainWindow.WorldRate, camera.FrameRateFactor);
        // Moves the factor away from the window's own rate, so that only the refocus after Back
        // can restore it.
        camera.SetFrameRateFactor(1);
        layer.Scene.Confirm.ShowGeneral(null, null);

        layer.Scene.Manager.Back();

        Assert.Equal(UIMainWindow.WorldRate, camera.FrameRateFactor);
    }

    /// <summary>
    /// The two rows put the block in different places: on a window that is itself in front, or on a
    /// popup above a window that would allow Back.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AFrontElementWithoutBackStays(bool popup, bool window)
    {
        using var layer = new WindowLayer();
        layer.Scene.MapWindow.Open();
        if (window)
        {
            layer.Scene.MapWindow.HasBack = false;
        }
        if (popup)
        {
            layer.Scene.CoinPopup.HasBack = false;
            layer.Scene.CoinPopup.Show(10, "t", "x", null, null);
        }
        // A copy, because comparing the live list with itself would prove nothing.
        var before = layer.Scene.Manager.backStack.ToArray();
        layer.Events.Clear();

        layer.Scene.Manager.Back();

        Assert.Equal(before, layer.Scene.Manager.backStack);
        Assert.Empty(layer.Events);
    }

    [Fact]
    public void ClosingAClosedWindowStillAnnouncesItAndAClosedPopupDoesNothing()
    {
        using var layer = new WindowLayer();
        var closed = new List<Component>();
        layer.Scene.Manager.WindowClosed += closed.Add;

        // Neither was ever opened. The window still raises its event and its bus message, while
        // the popup stays silent, and the stack is untouched.
        layer.Scene.ChestWindow.Close();
        layer.Scene.GemPopup.Close();

        Assert.Equal(["ui.window.OpenChest_window.close"], layer.Events);
        Assert.Equal([layer.Scene.ChestWindow], closed);
        Assert.Empty(layer.Scene.Manager.backStack);
    }

    [Fact]
    public void ClosePopupLeavesAFrontWindowButReplacesTheList()
    {
        using var layer = new WindowLayer();
        layer.Scene.MapWindow.Open();
        var list = layer.Scene.Manager.backStack;

        layer.Scene.Manager.ClosePopup();

        // ClosePopup puts a new list in place even when it removes nothing, so code must read
        // backStack afresh and not hold on to an earlier reference.
        Assert.NotSame(list, layer.Scene.Manager.backStack);
        Assert.Equal([layer.Scene.MapWindow], layer.Scene.Manager.backStack);
        Assert.True(layer.Scene.MapWindow.IsOpen);
    }

    [Fact]
    public void EscapeWalksTheStackAndIsIgnoredWhileLockedButBackButtonsStillWork()
    {
        using var layer = new WindowLayer();
        layer.Scene.GameWindow.Open();
        layer.Scene.MapWindow.Open();
        layer.Scene.Confirm.ShowGeneral(null, null);

        // The lock applies to the Escape key only; a call to BackAction gets through.
        layer.Scene.Manager.BackLocked = true;
        layer.PressEscape();
        Assert.True(layer.Scene.Confirm.IsOpen);
        // Called on the map, but it closes the popup: BackAction works on the front of the stack,
        // not on the window it is called on.
        layer.Scene.MapWindow.BackAction();
        Assert.False(layer.Scene.Confirm.IsOpen);

        layer.Scene.Manager.BackLocked = false;
        layer.PressEscape();
        Assert.False(layer.Scene.MapWindow.IsOpen);
        Assert.Equal([layer.Scene.GameWindow], layer.Scene.Manager.backStack);
        // Only the HUD is left, so this press closes and reopens it, and the stack ends as it
        // began.
        layer.PressEscape();
        Assert.Equal([layer.Scene.GameWindow], layer.Scene.Manager.backStack);
        Assert.True(layer.Scene.GameWindow.IsOpen);
    }

    [Fact]
    public void AnInterceptorThatAnswersYesKeepsEscapeFromRunningBack()
    {
        using var layer = new WindowLayer();
        layer.Scene.MapWindow.Open();
        var asked = 0;
        // Answers yes from the first call on, and counts how often it is asked. One press must ask
        // once, even though PressEscape runs two frames.
        layer.Scene.Manager.SetBackInterceptor(BackInterceptor.Overlay, () => ++asked > 0);

        layer.PressEscape();

        Assert.Equal(1, asked);
        Assert.True(layer.Scene.MapWindow.IsOpen);
    }

    [Fact]
    public void EscapeFirstEndsTheEditingOfAFocusedTextFieldAndOnlyThenClosesThePopup()
    {
        using var rig = new Framework.CaretRig(new Framework.ScriptedKeyboard());
        var input = new HeadlessInput();
        rig.Data.Host.Input = input;
        // This rig supplies a host with a text field but not the game's window scene, so the
        // manager and the popup are created here.
        new GameObject("UIWindowManager").AddComponent<UIWindowManager>();
        var popup = new GameObject("Name_popup").AddComponent<UIPopupBase>();
        popup.Open();
        rig.Type("سلام");

        // Press and release each get a frame of their own, so the next call is seen as a new
        // press.
        void Escape()
        {
            input.Press(KeyCode.Escape);
            rig.Frame();
            input.Release(KeyCode.Escape);
            rig.Frame();
        }

        Escape();
        // The first press is used up by the text field; the popup must not see it as Back.
        Assert.False(rig.Field.IsFocused);
        Assert.True(popup.IsOpen);
        rig.Frame(0.5);
        Escape();
        Assert.False(popup.IsOpen);
    }

    [Fact]
    public void HandlersMayComeAndGoDuringARaiseAndOneThatThrowsDoesNotSilenceTheRest()
    {
        using var layer = new WindowLayer();
        // Names the log line that the throwing handler causes. The errors are still collected, and
        // counted at the end.
        layer.Test.Errors.Expect("[UIWindowManager] WindowOpened subscriber failed:");
        var manager = layer.Scene.Manager;
        var heard = new List<string>();
        void Late(Component c) => heard.Add("late");
        void Once(Component c)
        {
            heard.Add("once");
            // Changes the subscriber list while it is being raised: this handler leaves and
            // another joins.
            manager.WindowOpened -= Once;
            manager.WindowOpened += Late;
        }
        manager.WindowOpened += Once;
        manager.WindowOpened += _ => throw new InvalidOperationException("handler broke");
        manager.WindowOpened += _ => heard.Add("last");

        layer.Scene.MapWindow.Open();
        layer.Scene.MapWindow.Open();

        // The first open gives "once" and "last"; Late joined during that raise and is not called
        // in it. The second gives "last" and then "late", in order of subscription. The handler
        // that throws sits before "last" and does not stop it.
        Assert.Equal(["once", "last", "last", "late"], heard);
        // One logged failure for each of the two opens.
        Assert.Equal(2, layer.Test.Errors.Errors.Count);
    }

    [Fact]
    public void TheQuickMenuSlotLightsUpForItsWindow()
    {
        using var layer = new WindowLayer();
        var slot = UIExpressMenu.Instance!.Slot("map")!;
        layer.Scene.MapWindow.Open();
        Assert.True(slot.Highlighted);
        // Going to the game slot closes the map, and the highlight must go out with it.
        UIExpressMenu.OpenSlot(UIExpressMenu.GameSlot);
        Assert.False(slot.Highlighted);
        Assert.False(layer.Scene.MapWindow.IsOpen);
    }

    [Theory]
    // what the close handler of the window that Back closes opens: another window, the window below, or the HUD
    // from a stack the closed window was alone on
    [InlineData("other")]
    [InlineData("below")]
    [InlineData("hud")]
    public void AWindowOpenedFromACloseHandlerDuringBackIsAnnouncedOnce(string opens)
    {
        using var layer = new WindowLayer();
        // In the "hud" case the map is alone on the stack, so Back would open the HUD by itself,
        // just after the handler has already opened it.
        if (opens != "hud")
        {
            layer.Scene.GameWindow.Open();
        }
        layer.Scene.MapWindow.Open();
        var expected = opens == "other" ? (UIWindowBase)layer.Scene.ChestWindow : layer.Scene.GameWindow;
        layer.Scene.Manager.WindowClosed += closed =>
        {
            // Reacts to the map alone, so no other window closing can trigger a second open.
            if (closed == layer.Scene.MapWindow)
            {
                expected.Open();
            }
        };
        var opened = new List<Component>();
        layer.Scene.Manager.WindowOpened += opened.Add;
        layer.Events.Clear();

        layer.Scene.Manager.Back();

        // Back must notice what the handler opened and not announce the same window again as its
        // own refocus or HUD opening.
        Assert.Equal([expected], opened);
        Assert.Equal(1, layer.Events.Count(e => e == "ui.window." + expected.GameObject.Name + ".open"));
        Assert.Same(expected, layer.Scene.Manager.backStack[0]);
        Assert.False(layer.Scene.MapWindow.IsOpen);
    }

    [Fact]
    public void APopupRunsItsCloseActionOncePerClose()
    {
        using var layer = new WindowLayer();
        // Added to the gem popup's object so that it takes over that object's name in the bus
        // events.
        var popup = layer.Scene.GemPopup.GameObject.AddComponent<CountingPopup>();
        popup.Open();
        popup.Close();
        // Closing a closed popup must not run the action again, so two opens give two runs in
        // spite of three calls to Close.
        popup.Close();
        popup.Open();
        popup.Close();
        Assert.Equal(2, popup.Closes);
    }

    [Fact]
    public void AnInteractionPageAnnouncesItselfWithoutTheStackAndItsExitEndsTheInteraction()
    {
        using var layer = new WindowLayer();
        var page = new GameObject("Page").AddComponent<UIInteractionPageBase>();
        var place = new GameObject("Booth").AddComponent<Place>();
        var payloads = new List<object?>();
        // The recorder keeps only event names, so a second subscriber collects the payloads; the
        // first one is the page that opened.
        Game.Core.EventManager.Instance.Subscribe(e => payloads.Add(e.Payload1));

        page.OpenPage(place);
        page.Exit();
        // Exit and ClosePage together must give one close event and one exit of the place, not two
        // of either.
        page.ClosePage();

        Assert.Equal(["ui.interactionPage.open", "ui.interactionPage.close"], layer.Events);
        Assert.Same(page, payloads[0]);
        Assert.Equal(1, place.Exits);
        Assert.Empty(layer.Scene.Manager.backStack);
    }

    private sealed class Place : Game.Places.InteractionBase
    {
        public int Exits { get; private set; }

        public override void Exit() => Exits++;
    }

    [Fact]
    public void AFailingCloseActionIsLoggedAndThePopupStillClosesAndSaysSo()
    {
        using var layer = new WindowLayer();
        layer.Test.Errors.Expect("[UIPopupBase] OnClosed subscriber failed:");
        var popup = layer.Scene.GemPopup.GameObject.AddComponent<CountingPopup>();
        // Set before the popup opens, so that the close made by Back runs into the exception.
        popup.Fails = true;
        layer.Scene.MapWindow.Open();
        popup.Open();

        layer.Scene.Manager.Back();

        Assert.False(popup.IsOpen);
        Assert.Equal(1, popup.Closes);
        // The exception is caught and logged, so the steps after the close action still run: the
        // event goes out and the popup leaves the stack.
        Assert.Contains("ui.popup.Gem_popup.close", layer.Events);
        Assert.Equal([layer.Scene.MapWindow], layer.Scene.Manager.backStack);
        Assert.Single(layer.Test.Errors.Errors);
    }

    [Fact]
    public void AWindowAndAPopupThatOutliveTheirWindowManagerReachTheOneThatReplacesIt()
    {
        using var layer = new WindowLayer();
        var first = layer.Scene.Manager;
        layer.Scene.MapWindow.Open();
        layer.Scene.Confirm.ShowGeneral(null, null);
        Assert.Equal<Component>([layer.Scene.Confirm, layer.Scene.MapWindow], first.backStack);
        // Both are closed before the manager goes, which empties its stack. Anything found there
        // at the end would mean a window still reported to the old manager.
        layer.Scene.MapWindow.Close();
        layer.Scene.Confirm.Close();

        GameObject.Destroy(first.GameObject);
        // A frame for the old manager to go before the new one is created, and another below for
        // the new one to start before windows open.
        layer.Step();
        var second = new GameObject("UIWindowManager").AddComponent<UIWindowManager>();
        layer.Step();
        layer.Scene.MapWindow.Open();
        layer.Scene.Confirm.ShowGeneral(null, null);

        Assert.Same(second, UIWindowManager.Instance);
        Assert.Equal<Component>([layer.Scene.Confirm, layer.Scene.MapWindow], second.backStack);
        Assert.Empty(first.backStack);
    }

    /// <summary>
    /// Assigns its close action in OnCreate and counts before it throws, so a failing run is
    /// counted too.
    /// </summary>
    private sealed class CountingPopup : UIPopupBase
    {
        public int Closes { get; private set; }

        public bool Fails { get; set; }

        protected override void OnCreate() => OnClosed = () =>
        {
            Closes++;
            if (Fails)
            {
                throw new InvalidOperationException("close action failed");
            }
        };
    }
}
