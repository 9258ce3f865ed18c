/*
 * Opens the confirm popup of a window layer's scene and checks its texts, its buttons and how
 * often its callbacks run. For coin payments the balance is written straight into the economy
 * data, and ConfirmCoinPayment then answers false for paying with coins or true for paying with
 * gems. That answer comes at once when no question is needed, otherwise after OK in a price popup
 * found on the manager's back stack. If the gem popup is gone, the confirm popup asks the question
 * itself.
 */
using Game.Core;
using Game.Core.Shared;
using Zyvel.Core;

namespace Game.Tests.Ui;

public sealed class ConfirmPopupTests
{
    [Fact]
    public void ShowAmountWritesTheTextTheAmountAndTheUnitAndADoubleOkRunsOnce()
    {
        using var layer = new WindowLayer();
        var popup = layer.Scene.Confirm;
        var ok = 0;
        popup.ShowAmount("Buy", "A car", 250, "coin", () => ok++, null);

        Assert.Equal("A car\n250 " + ShareResource.Localize("coin"), popup.descriptionTxt!.DisplayedText);
        Assert.True(popup.cancelButton!.GameObject.ActiveSelf);
        popup.OkClick();
        // The first OK has closed the popup, so this second one and the cancel after it must not
        // run the callback again.
        popup.OkClick();
        popup.CancelClick();
        Assert.Equal(1, ok);
        Assert.False(popup.IsOpen);
    }

    [Fact]
    public void AMandatoryQuestionIgnoresBackAndHidesItsCloseButton()
    {
        using var layer = new WindowLayer();
        var popup = layer.Scene.Confirm;
        var ran = 0;
        // The close button is requested here, so its absence below shows that mandatory overrides
        // the request.
        popup.Show("t", "x", "ok", () => ran++, "", () => ran++, showCloseButton: true, tag: "q", mandatory: true);

        layer.PressEscape();

        Assert.True(popup.IsOpen);
        Assert.False(popup.closeButton!.GameObject.ActiveSelf);
        Assert.False(popup.cancelButton!.GameObject.ActiveSelf);
        // Showing the same popup again without mandatory must lift the block, so Back closes it
        // this time.
        popup.Show("t", "x", "ok", () => ran++, "no", () => ran++, showCloseButton: true, tag: "", mandatory: false);
        layer.Scene.Manager.Back();
        Assert.False(popup.IsOpen);
        // The four callbacks share one counter, so 0 means that neither Escape nor Back ran an OK
        // or a cancel action.
        Assert.Equal(0, ran);
    }

    [Fact]
    public void AServerTextWithMarkupIsShownAsWritten()
    {
        using var layer = new WindowLayer();
        layer.Scene.Confirm.Show("<b>t</b>", "<color=red>x</color>", "ok", null, null, null, false, "", false);
        // With rich text off, the tags are drawn as characters instead of styling the text.
        Assert.False(layer.Scene.Confirm.descriptionTxt!.Graphic.RichText);
        Assert.Equal("<color=red>x</color>", layer.Scene.Confirm.descriptionTxt.DisplayedText);
    }

    [Theory]
    // coins held, price, ask only on shortage, popup expected, answer after OK
    [InlineData(500, 300, true, null, false)]
    [InlineData(500, 300, false, "Coin_popup", false)]
    [InlineData(100, 300, false, "Gem_popup", true)]
    [InlineData(100, 300, true, "Gem_popup", true)]
    public void ACoinPriceIsAskedInCoinsOrOfferedInGems(int coins, int price, bool onlyOnShortage, string? popupName, bool expected)
    {
        using var layer = new WindowLayer();
        var economy = ServerHandler.Instance.ClientFlexData.Child("economy");
        // Set before the question is asked, because the balance decides which popup opens.
        economy.Set("coins", coins);
        var answers = new List<bool>();

        layer.Scene.Confirm.ConfirmCoinPayment("Car", "Buy it?", price, answers.Add, null, onlyOnShortage);

        if (popupName is null)
        {
            // 500 coins cover 300 and only a shortage should ask, so the answer false arrives
            // without a window.
            Assert.Equal([false], answers);
            Assert.Empty(layer.Scene.Manager.backStack);
            return;
        }
        var shown = Assert.Single(layer.Scene.Manager.backStack);
        Assert.Equal(popupName, shown.GameObject.Name);
        var pricePopup = (Game.Ui.Screens.Store.UIPricePopupBase)shown;
        if (expected)
        {
            // Without a catalog rate a gem stands for one coin: the shortage of 200 costs 200 gems.
            Assert.Equal(price - coins, pricePopup.Amount);
        }
        else
        {
            Assert.Equal(price, pricePopup.Amount);
        }
        pricePopup.OkClick();
        Assert.Equal([expected], answers);
    }

    [Fact]
    public void WithoutAGemPopupTheConfirmPopupItselfOffersTheGems()
    {
        using var layer = new WindowLayer();
        // No catalog is loaded here, so working out the gem price logs this error, which has to be
        // declared beforehand.
        layer.Test.Errors.Expect("no gem-to-coin rate");
        Remove(layer.Scene.GemPopup.GameObject);
        // Destroy gets a frame to take effect before the question looks for a gem popup.
        layer.Step();
        ServerHandler.Instance.ClientFlexData.Child("economy").Set("coins", 0);
        var answers = new List<bool>();

        layer.Scene.Confirm.ConfirmCoinPayment("Car", "Buy it?", 40, answers.Add, null, false);

        Assert.True(layer.Scene.Confirm.IsOpen);
        Assert.Equal(ShareResource.Localize("coin_shortage"), layer.Scene.Confirm.titleTxt!.DisplayedText);
        layer.Scene.Confirm.OkClick();
        // The answer is the same as from the gem popup, so a caller need not know which window
        // asked.
        Assert.Equal([true], answers);
    }

    private static void Remove(Engine.Core.GameObject obj) => Engine.Core.GameObject.Destroy(obj);
}
