using Engine;
using Game.Ui.Framework;
using Game.Ui.Hud;

namespace Game.Tests.Ui;

public sealed class WindowStackTests
{
    [Fact]
    public void Opening_a_window_twice_keeps_one_entry_but_announces_it_twice()
    {
        using var layer = new WindowLayer();
        var opened = new List<Component>();
        layer.Scene.Manager.WindowOpened += opened.Add;

        layer.Scene.MapWindow.Open();
        layer.Scene.MapWindow.Open();

        Assert.Equal([layer.Scene.MapWindow], layer.Scene.Manager.backStack);
        Assert.Equal(2, opened.Count);
        Assert.Equal(2, layer.Events.Count(e => e == "ui.window.MapWindow.open"));
        Assert.True(layer.Scene.MapWindow.Animator!.GetBool("open"));
    }

    [Fact]
    public void Back_with_only_the_hud_closes_it_and_opens_it_again_through_the_game_slot()
    {
        using var layer = new WindowLayer();
        layer.Scene.GameWindow.Open();
        layer.Events.Clear();

        layer.Scene.Manager.Back();

        Assert.Equal(["ui.window.Game_window.close", "ui.window.Game_window.open"], layer.Events);
        Assert.True(layer.Scene.GameWindow.IsOpen);
        Assert.Equal([layer.Scene.GameWindow], layer.Scene.Manager.backStack);
    }

    [Fact]
    public void Back_on_an_empty_stack_opens_the_hud_at_once()
    {
        using var layer = new WindowLayer();
        layer.Scene.Manager.Back();
        Assert.Equal(["ui.window.Game_window.open"], layer.Events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Back_on_a_popup_refocuses_the_window_below_unless_told_not_to(bool noReopen)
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
        Assert.Equal(["ui.popup.Confirm_popup.close"], layer.Events);
        Assert.Equal(noReopen ? [] : [layer.Scene.MapWindow], opened);
        Assert.Equal([layer.Scene.MapWindow], layer.Scene.Manager.backStack);
    }

    [Fact]
    public void Refocus_applies_the_windows_frame_rate_again()
    {
        using var layer = new WindowLayer();
        var camera = Game.Character.CameraSystem.Instance!;
        layer.Scene.MapWindow.Open();
        Assert.Equal(UIMainWindow.WorldRate, camera.FrameRateFactor);
        camera.SetFrameRateFactor(1);
        layer.Scene.Confirm.ShowGeneral(null, null);

        layer.Scene.Manager.Back();

        Assert.Equal(UIMainWindow.WorldRate, camera.FrameRateFactor);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_front_element_without_back_stays(bool popup, bool window)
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
        var before = layer.Scene.Manager.backStack.ToArray();
        layer.Events.Clear();

        layer.Scene.Manager.Back();

        Assert.Equal(before, layer.Scene.Manager.backStack);
        Assert.Empty(layer.Events);
    }

    [Fact]
    public void Closing_a_closed_window_still_announces_it_and_a_closed_popup_does_nothing()
    {
        using var layer = new WindowLayer();
        var closed = new List<Component>();
        layer.Scene.Manager.WindowClosed += closed.Add;

        layer.Scene.ChestWindow.Close();
        layer.Scene.GemPopup.Close();

        Assert.Equal(["ui.window.OpenChest_window.close"], layer.Events);
        Assert.Equal([layer.Scene.ChestWindow], closed);
        Assert.Empty(layer.Scene.Manager.backStack);
    }

    [Fact]
    public void ClosePopup_leaves_a_front_window_but_replaces_the_list()
    {
        using var layer = new WindowLayer();
        layer.Scene.MapWindow.Open();
        var list = layer.Scene.Manager.backStack;

        layer.Scene.Manager.ClosePopup();

        Assert.NotSame(list, layer.Scene.Manager.backStack);
        Assert.Equal([layer.Scene.MapWindow], layer.Scene.Manager.backStack);
        Assert.True(layer.Scene.MapWindow.IsOpen);
    }

    [Fact]
    public void Escape_walks_the_stack_and_is_ignored_while_locked_but_back_buttons_still_work()
    {
        using var layer = new WindowLayer();
        layer.Scene.GameWindow.Open();
        layer.Scene.MapWindow.Open();
        layer.Scene.Confirm.ShowGeneral(null, null);

        layer.Scene.Manager.BackLocked = true;
        layer.PressEscape();
        Assert.True(layer.Scene.Confirm.IsOpen);
        layer.Scene.MapWindow.BackAction();
        Assert.False(layer.Scene.Confirm.IsOpen);

        layer.Scene.Manager.BackLocked = false;
        layer.PressEscape();
        Assert.False(layer.Scene.MapWindow.IsOpen);
        Assert.Equal([layer.Scene.GameWindow], layer.Scene.Manager.backStack);
        layer.PressEscape();
        Assert.Equal([layer.Scene.GameWindow], layer.Scene.Manager.backStack);
        Assert.True(layer.Scene.GameWindow.IsOpen);
    }

    [Fact]
    public void An_interceptor_that_answers_yes_keeps_escape_from_running_back()
    {
        using var layer = new WindowLayer();
        layer.Scene.MapWindow.Open();
        var asked = 0;
        layer.Scene.Manager.SetBackInterceptor(BackInterceptor.Overlay, () => ++asked > 0);

        layer.PressEscape();

        Assert.Equal(1, asked);
        Assert.True(layer.Scene.MapWindow.IsOpen);
    }

    [Fact]
    public void Handlers_may_come_and_go_during_a_raise_and_one_that_throws_does_not_silence_the_rest()
    {
        using var layer = new WindowLayer();
        layer.Test.Errors.Expect("[UIWindowManager] WindowOpened subscriber failed:");
        var manager = layer.Scene.Manager;
        var heard = new List<string>();
        void Late(Component c) => heard.Add("late");
        void Once(Component c)
        {
            heard.Add("once");
            manager.WindowOpened -= Once;
            manager.WindowOpened += Late;
        }
        manager.WindowOpened += Once;
        manager.WindowOpened += _ => throw new InvalidOperationException("handler broke");
        manager.WindowOpened += _ => heard.Add("last");

        layer.Scene.MapWindow.Open();
        layer.Scene.MapWindow.Open();

        Assert.Equal(["once", "last", "last", "late"], heard);
        Assert.Equal(2, layer.Test.Errors.Errors.Count);
    }

    [Fact]
    public void The_quick_menu_slot_lights_up_for_its_window()
    {
        using var layer = new WindowLayer();
        var slot = UIExpressMenu.Instance!.Slot("map")!;
        layer.Scene.MapWindow.Open();
        Assert.True(slot.Highlighted);
        UIExpressMenu.OpenByName(UIExpressMenu.GameSlot);
        Assert.False(slot.Highlighted);
        Assert.False(layer.Scene.MapWindow.IsOpen);
    }

    [Fact]
    public void A_popup_runs_its_close_action_once_per_close()
    {
        using var layer = new WindowLayer();
        var popup = layer.Scene.GemPopup.GameObject.AddComponent<CountingPopup>();
        popup.Open();
        popup.Close();
        popup.Close();
        popup.Open();
        popup.Close();
        Assert.Equal(2, popup.Closes);
    }

    [Fact]
    public void An_interaction_page_announces_itself_without_the_stack_and_its_exit_ends_the_interaction()
    {
        using var layer = new WindowLayer();
        var page = new GameObject("Page").AddComponent<UIInteractionPageBase>();
        var place = new GameObject("Booth").AddComponent<Place>();
        var payloads = new List<object?>();
        Game.Core.EventManager.Instance.Subscribe(e => payloads.Add(e.Payload1));

        page.OpenPage(place);
        page.Exit();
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

    private sealed class CountingPopup : UIPopupBase
    {
        public int Closes { get; private set; }

        protected override void OnCreate() => OnClosed = () => Closes++;
    }
}
