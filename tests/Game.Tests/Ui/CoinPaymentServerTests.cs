/*
 * Runs the coin payment question end to end: a local session server starts with a given balance, a
 * test client signs in, and the popup that opens is confirmed. Client state is touched inside
 * client.Run, which hands the results back as a tuple for the assertions. The balance and the
 * catalog must both have arrived before the question is asked, since the choice of popup rests on
 * one and the gem price on the other.
 */
using System.Text.Json.Nodes;
using Game.Content.Shared;
using Game.Content.UiWindows;
using Game.Data;
using Game.Data.Catalog;
using Game.Data.Economy;
using Game.Tests.Net.Session;
using Game.Ui.Screens.Store;

namespace Game.Tests.Ui;

/// <summary>The coin payment question against the balance and the catalog rate that the local server sends.</summary>
[Collection(SessionServerCollection.Name)]
public sealed class CoinPaymentServerTests
{
    [Theory]
    // coins on the server, price: the popup asked and the answer its OK gives
    [InlineData(120, 100, "Coin_popup", false)]
    [InlineData(120, 300, "Gem_popup", true)]
    public async Task ACoinPriceIsConfirmedAgainstTheServersBalance(int coins, int price, string popupName, bool useGems)
    {
        await using var server = await SessionServer.StartAsync(o => o.StartingClientData = new JsonObject
        {
            ["economy"] = new JsonObject { ["coins"] = coins, ["gems"] = 20 },
        });
        using var client = new TestClient();
        client.Run(CatalogStore.Init);
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));
        Assert.True(await client.PumpUntil(() => CatalogStore.Catalog is not null && PlayerEconomy.Coins == coins), "the balance and the catalog arrived");

        var (shown, amount, answers, ratio) = client.Run(() =>
        {
            GameContent.Register(client.Host.Content);
            var scene = GameWindowsScene.Build(withCamera: false);
            client.Host.Step(0.02);
            var answers = new List<bool>();
            // With askOnlyOnShortage off, a price the balance covers still opens a popup instead
            // of being answered at once.
            scene.Confirm.ConfirmCoinPayment("Car", "Buy it?", price, answers.Add, null, askOnlyOnShortage: false);
            var popup = (UIPricePopupBase)scene.Manager.backStack[0];
            var shown = popup.GameObject.Name;
            // Name and amount are read before OK is clicked, while the popup is still open.
            var amount = popup.Amount;
            popup.OkClick();
            return (shown, amount, answers, PlayerEconomy.GemToCoinRatio);
        });

        Assert.Equal(popupName, shown);
        Assert.True(ratio > 0, "the server's catalog gives a gem-to-coin rate");
        // The shortage is rounded up to whole gems. For 120 coins and a price of 300 it is 180,
        // which at 50 coins a gem would be 3.6 and so 4 gems. The cast to double keeps the
        // division from dropping the fraction first.
        Assert.Equal(useGems ? (int)Math.Ceiling((price - coins) / (double)ratio) : price, amount);
        Assert.Equal([useGems], answers);
    }
}
