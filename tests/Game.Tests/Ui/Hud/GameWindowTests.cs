/*
 * Checks when the HUD's main window asks for a store review, and how windows follow the back stack
 * and the quick menu. Each test builds its own WindowLayer, a scene with preferences and recorded
 * events, and drives it by opening windows, stepping frames and pressing back. The review tests
 * first call Ready, which plugs in a fake store bridge and sets the player's level, because both
 * are read when the window opens.
 */
using Engine;
using Game.Core;
using Game.Ui.Hud;
using Zyvel.Core;

namespace Game.Tests.Ui.Hud;

public sealed class GameWindowTests
{
    private sealed class FakeBridge : IStoreReviewBridge
    {
        public bool ReviewPossible { get; set; } = true;

        public int Started { get; private set; }

        public void StartReview() => Started++;
    }

    /// <summary>
    /// Call it after the WindowLayer exists and before GameWindow opens. The default level of 3 is
    /// just high enough for the prompt; level 2 is not.
    /// </summary>
    private static FakeBridge Ready(WindowLayer layer, int level = 3)
    {
        var bridge = new FakeBridge();
        StoreReview.Bridge = bridge;
        ServerHandler.Instance.ClientFlexData.Child("economy").Set("level", level);
        return bridge;
    }

    [Fact]
    public void TheReviewPromptShowsOnceWithItsFlagSavedBeforeItShows()
    {
        using var layer = new WindowLayer();
        var bridge = Ready(layer);
        var savedWhenShown = new List<bool>();
        // Looks at the preferences file at the very moment the popup's open event fires. A check
        // after the step would also pass if the flag were saved only after the popup had shown.
        Action<GameEvent> watch = e =>
        {
            if (e.Name == "ui.popup.Confirm_popup.open")
            {
                savedWhenShown.Add(File.Exists(layer.Test.PrefsFile) && File.ReadAllText(layer.Test.PrefsFile).Contains(UIGameWindow.ReviewFlagKey));
            }
        };
        EventManager.Instance.Subscribe(watch);

        layer.Scene.GameWindow.Open();
        layer.Step();
        Assert.Equal([true], savedWhenShown);
        Assert.Equal("positive_review", layer.Scene.Confirm.tag);
        // Dismissed with back, not confirmed: opening the HUD again asks no more.
        layer.PressEscape();
        Assert.False(layer.Scene.Confirm.IsOpen);
        layer.Scene.GameWindow.Open();
        // Opened twice, with a step after, so that a prompt raised either at once or a frame later
        // would add a second entry to savedWhenShown.
        layer.Scene.GameWindow.Open();
        layer.Step();
        Assert.Single(savedWhenShown);
        Assert.Equal(0, bridge.Started);
        EventManager.Instance.Unsubscribe(watch);
    }

    [Fact]
    public void ConfirmingTheReviewPromptStartsTheStoresFlow()
    {
        using var layer = new WindowLayer();
        var bridge = Ready(layer);
        layer.Scene.GameWindow.Open();
        layer.Step(0.5);
        layer.Scene.Confirm.OkClick();
        Assert.Equal(1, bridge.Started);
    }

    /// <summary>
    /// Either condition failing must leave the flag unwritten as well as the popup closed;
    /// otherwise a player at level 2 would never be asked on reaching level 3.
    /// </summary>
    [Theory]
    [InlineData(false, 3, false)]
    [InlineData(true, 2, false)]
    [InlineData(true, 3, true)]
    public void ThePromptNeedsTheStoreAndTheLevel(bool possible, int level, bool shown)
    {
        using var layer = new WindowLayer();
        var bridge = Ready(layer, level);
        bridge.ReviewPossible = possible;
        layer.Scene.GameWindow.Open();
        Assert.Equal(shown, layer.Scene.Confirm.IsOpen);
        Assert.Equal(shown, layer.Test.Store.HasKey(UIGameWindow.ReviewFlagKey));
    }

    [Fact]
    public void WithTheFlagStoredOpeningTheHudLeavesThePreferencesAlone()
    {
        using var layer = new WindowLayer();
        Ready(layer);
        layer.Test.Store.SetInt(UIGameWindow.ReviewFlagKey, 1);
        layer.Test.Store.Save();
        // The text alone would not reveal a save that writes the same content again, so the write
        // time is compared too.
        var before = File.GetLastWriteTimeUtc(layer.Test.PrefsFile);
        var text = File.ReadAllText(layer.Test.PrefsFile);
        layer.Scene.GameWindow.Open();
        Assert.False(layer.Scene.Confirm.IsOpen);
        Assert.Equal(text, File.ReadAllText(layer.Test.PrefsFile));
        Assert.Equal(before, File.GetLastWriteTimeUtc(layer.Test.PrefsFile));
    }

    [Fact]
    public void AnEmptyBackStackReopensTheHudWithItsOpenEvent()
    {
        using var layer = new WindowLayer();
        layer.Scene.MapWindow.Open();
        // Drops the events recorded so far, so the open event found below can only come from the
        // back press.
        layer.Events.Clear();
        layer.PressEscape();
        Assert.True(layer.Scene.GameWindow.IsOpen);
        Assert.Contains("ui.window.Game_window.open", layer.Events);
    }

    [Fact]
    public void AQuickMenuNameThatNoButtonHasDoesNothing()
    {
        using var layer = new WindowLayer();
        // A copy, so that a change to the stack would show up in the comparison.
        var stack = layer.Scene.Manager.backStack.ToList();
        UIExpressMenu.OpenSlot("no such button");
        Assert.Equal(stack, layer.Scene.Manager.backStack);
    }

    [Fact]
    public void OpeningASecondButtonClosesTheFirstsWindowAndLightsOnlyTheSecond()
    {
        using var layer = new WindowLayer();
        var menu = UIExpressMenu.Instance!;
        UIExpressMenu.OpenSlot("map");
        Assert.True(layer.Scene.MapWindow.IsOpen);
        UIExpressMenu.OpenSlot("chest");
        Assert.False(layer.Scene.MapWindow.IsOpen);
        Assert.True(layer.Scene.ChestWindow.IsOpen);
        Assert.False(menu.Slot("map")!.Highlighted);
        Assert.True(menu.Slot("chest")!.Highlighted);
        // Closed by back, the chest window opens again from its button.
        layer.PressEscape();
        UIExpressMenu.OpenSlot("chest");
        Assert.True(layer.Scene.ChestWindow.IsOpen);
    }
}
