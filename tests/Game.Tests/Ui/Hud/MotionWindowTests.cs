/*
 * Drives the HUD's motion window, its tiles and the action buttons through a scene built by
 * WindowLayer, with no real server or player. Each test makes its own layer and disposes it. Tests
 * that read tiles call Open first, because opening builds the tile list, and layer.Step advances
 * time for whatever is worked out per frame, such as shakes, fills, replies and button pictures.
 * Where a player is needed, FakeHudCharacter.MakeLocal supplies one whose fields the test changes
 * between steps.
 */
using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Character;
using Game.Core;
using Game.Core.Shared;
using Game.Data;
using Game.Ui.Framework;
using Game.Ui.Hud;
using Game.Ui.Hud.Actions;
using Game.Ui.Hud.Controls;
using Game.Ui.Hud.Motion;
using Zyvel.Core;

namespace Game.Tests.Ui.Hud;

public sealed class MotionWindowTests
{
    [Fact]
    public void UnlockedMotionsComeFirstAndLockedOnesBehindTheDivider()
    {
        using var layer = new WindowLayer();
        var window = layer.Scene.Hud.MotionWindow;
        window.Open();
        var unlocked = window.Tiles.Where(t => !t.Locked).Select(t => t.Motion!.name).ToList();
        var locked = window.Tiles.Where(t => t.Locked).Select(t => t.Motion!.name).ToList();
        // Compares names and order exactly, so it depends on the shared motion data offering just
        // Wave and Clap unlocked, in that order.
        Assert.Equal(["Wave", "Clap"], unlocked);
        Assert.NotEmpty(locked);
        Assert.All(window.Tiles.Where(t => t.Locked), t => Assert.Same(window.lockedContainer, t.Transform.Parent));
        Assert.True(window.lockedDivider!.ActiveSelf);
        // Nothing is selected straight after opening, so there is no motion to run yet.
        Assert.False(window.runButton!.GameObject.ActiveSelf);
        // A second opening builds the list again instead of adding to it.
        window.Open();
        // Subtracting the children not named "#" from all children leaves the "#" ones, which are
        // the tiles. Their number in both containers must equal Tiles.Count; tiles left over from
        // the first opening would make the right side larger.
        Assert.Equal(window.Tiles.Count, window.itemContainer!.ChildCount + window.lockedContainer!.ChildCount
            - Count(window.itemContainer, "#", not: true) - Count(window.lockedContainer, "#", not: true));
    }

    /// <summary>
    /// Counts direct children whose name equals the given one, or differs from it when not is true.
    /// With "#" and not set, a child "#" gives true != true and is skipped, while a child "Title"
    /// gives false != true and is counted.
    /// </summary>
    private static int Count(Transform parent, string name, bool not)
    {
        var n = 0;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            if ((parent.GetChild(i).GameObject.Name == name) != not)
            {
                n++;
            }
        }
        return n;
    }

    [Fact]
    public void WithoutALockedContainerEveryListedMotionGoesToTheMainOne()
    {
        using var layer = new WindowLayer();
        var window = layer.Scene.Hud.MotionWindow;
        // Both references are cleared before Open, since the containers are chosen while the list
        // is built.
        window.lockedContainer = null;
        window.lockedDivider = null;
        window.Open();
        Assert.All(window.Tiles, t => Assert.Same(window.itemContainer, t.Transform.Parent));
        // Assert.All also passes on an empty list, so the count is what shows that locked motions
        // still get a tile.
        Assert.Equal(ShareResource.Instance.motions.Count, window.Tiles.Count);
    }

    /// <summary>
    /// The cases fit 0.18 s plus 0.04 s per index, with the index capped at 16: 0.18 + 16 * 0.04 =
    /// 0.82. Index 17 would give 0.86 without the cap. The 4 in the assertion is the number of
    /// decimals compared.
    /// </summary>
    [Theory]
    [InlineData(0, 0.18f)]
    [InlineData(1, 0.22f)]
    [InlineData(16, 0.82f)]
    [InlineData(17, 0.82f)]
    [InlineData(40, 0.82f)]
    public void TheIntroCascadeStopsAtSixteenSteps(int index, float delay) =>
        Assert.Equal(delay, UIMotionHandler.IntroDelay(index), 4);

    [Fact]
    public void ALockedTileShakesOnceWhenTappedTwiceQuickly()
    {
        using var layer = new WindowLayer();
        var window = layer.Scene.Hud.MotionWindow;
        window.Open();
        var tile = window.Tiles.First(t => t.Locked);
        tile.Select();
        layer.Step(0.1);
        // The second tap comes 0.1 s into the first shake. It must neither start another shake nor
        // select the tile, so Shakes stays at 1 and Selected stays null.
        tile.Select();
        Assert.Equal(1, tile.Shakes);
        Assert.Null(window.Selected);
        // By now 0.5 s have passed since the first tap. The rotation is checked along with
        // Shaking, because a shake that ended between two swings would leave the tile tilted.
        layer.Step(0.4);
        Assert.False(tile.Shaking);
        Assert.Equal(System.Numerics.Quaternion.Identity, tile.Transform.LocalRotation);
    }

    [Fact]
    public void SelectingAnUnlockedTileShowsItsCostAndTheRunButton()
    {
        using var layer = new WindowLayer();
        var window = layer.Scene.Hud.MotionWindow;
        window.Open();
        var tiles = window.Tiles.Where(t => !t.Locked).ToList();
        // Selecting two tiles in a row shows that selection is exclusive: the second call has to
        // clear the first tile as well as mark its own.
        tiles[0].Select();
        tiles[1].Select();
        Assert.False(tiles[0].IsSelected);
        Assert.True(tiles[1].IsSelected);
        Assert.Same(tiles[1], window.Selected);
        Assert.True(window.runButton!.GameObject.ActiveSelf);
        // The expected number is formatted with the invariant culture, so the comparison does not
        // vary with the machine's regional settings.
        Assert.Equal(tiles[1].Motion!.energy.ToString(System.Globalization.CultureInfo.InvariantCulture), window.energyText!.Text);
    }

    [Fact]
    public void TheMotionButtonOpensNothingWhileAMotionPlays()
    {
        using var layer = new WindowLayer();
        var character = FakeHudCharacter.MakeLocal();
        character.PlayingMotion = true;
        character.MotionProgress = 0.25f;
        var window = layer.Scene.Hud.MotionWindow;
        // The click is refused because of PlayingMotion alone; the same call opens the window once
        // that flag is cleared below.
        window.ClickMotionButton();
        Assert.False(window.IsOpen);
        layer.Step();
        // The fill shows what is left of the motion, 1 - 0.25 = 0.75, and is read after a step
        // because it is refreshed per frame.
        Assert.Equal(0.75f, window.motionButtonFillImage!.FillAmount, 3);
        character.PlayingMotion = false;
        window.ClickMotionButton();
        Assert.True(window.IsOpen);
    }

    [Fact]
    public void ALostReplyIsAFailureThatLeavesTheWindowOpenAndTheButtonUsable()
    {
        using var layer = new WindowLayer();
        var character = FakeHudCharacter.MakeLocal();
        var toasts = new List<string>();
        UIToast.AnyShown += toasts.Add;
        var window = layer.Scene.Hud.MotionWindow;
        window.Open();
        window.Tiles.First(t => !t.Locked).Select();
        // Announces the "[Server]" error before the request is made, as the lost reply is part of
        // this scenario.
        layer.Test.Errors.Expect("[Server]");
        window.RunAnimation();
        // Waits for the failure toast for at most ten steps of 0.1 s and stops at the first one,
        // so a toast that never comes fails the assertion below instead of hanging the test.
        for (var i = 0; i < 10 && toasts.Count == 0; i++)
        {
            layer.Step(0.1);
        }
        Assert.Equal([ShareResource.Localize(HudRequests.FailedKey)], toasts);
        Assert.True(window.IsOpen);
        Assert.True(window.runButton!.Interactable);
        // The motion must not start ahead of the server's answer, so a failed request leaves
        // nothing played.
        Assert.Empty(character.Played);
    }

    /// <summary>
    /// Null stands for no reply and gives the general failure text, an empty string is success
    /// without a toast, and other text is itself the localization key of the reason.
    /// </summary>
    [Theory]
    [InlineData(null, false, HudRequests.FailedKey)]
    [InlineData("", true, null)]
    [InlineData("not_enough_energy", false, "not_enough_energy")]
    public void AReplyIsSuccessOnlyWhenEmpty(string? reply, bool ok, string? toastKey)
    {
        using var layer = new WindowLayer();
        var toasts = new List<string>();
        UIToast.AnyShown += toasts.Add;
        // Succeeded does more than return the verdict: on failure it also raises the toast, which
        // is why the list is compared after this call.
        Assert.Equal(ok, HudRequests.Succeeded(reply));
        Assert.Equal(toastKey is null ? [] : [ShareResource.Localize(toastKey)], toasts);
    }

    [Fact]
    public void ActionButtonsShowTheirSlotsPicturesAndBadgeTheEnergyCost()
    {
        using var layer = new WindowLayer();
        var character = FakeHudCharacter.MakeLocal();
        var hud = layer.Scene.Hud;
        // Reuses an input manager if one exists and creates one otherwise, because the buttons are
        // matched to action slots through their input names.
        _ = InputSystemManager.Instance ?? new GameObject(InputSystemManager.ObjectName).AddComponent<InputSystemManager>();
        layer.Step();
        Assert.Same(hud.Actions.jump, hud.JumpButton.iconImage!.Sprite);
        Assert.True(hud.JumpButton.iconImage.Enabled);
        // A weapon without its own picture shows the shot; its energy cost sits on the button that feeds its input.
        var fireObject = new GameObject("FireButton");
        fireObject.AddComponent<RectTransform>().SizeDelta = new System.Numerics.Vector2(100, 100);
        fireObject.Transform.SetParent(hud.JumpButton.Transform.Parent, worldPositionStays: false);
        fireObject.AddComponent<CanvasGroup>();
        var fire = fireObject.AddComponent<UIJoyButton>();
        fire.inputName = "tris";
        fire.iconImage = new GameObject("Icon").AddComponent<Image>();
        character.WeaponCost = 3;
        // One frame with None first makes the later switch to Weapon a change of kind that happens
        // while the new button already exists.
        character.Kinds[2] = HudActionKind.None;
        layer.Step();
        character.Kinds[2] = HudActionKind.Weapon;
        layer.Step();
        Assert.Same(hud.Actions.shoot, fire.iconImage.Sprite);
        // Slot 2 feeds the "tris" input, so its badge shows the weapon cost of 3 set above.
        var badge = hud.Actions.BadgeOf(2);
        Assert.NotNull(badge);
        Assert.True(badge!.GameObject.ActiveSelf);
        Assert.Equal("3", badge.textCount!.Text);
        // A slot whose kind has no picture gives its input none.
        character.Kinds[0] = HudActionKind.Guitar;
        layer.Step();
        Assert.False(hud.JumpButton.iconImage.Enabled);
        // The crouch button offers the opposite of the current posture, so a crouched character
        // gets the stand picture.
        character.Crouched = true;
        layer.Step();
        Assert.Same(hud.Actions.stand, hud.CrouchButton.iconImage!.Sprite);
    }
}
