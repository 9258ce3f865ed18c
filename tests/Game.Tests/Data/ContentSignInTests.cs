/*
 * Signs a test client in to a session server and checks that the server's catalog has reached the
 * packaged records. Content is registered and its shipped prices are noted first, then the client
 * signs in and is pumped until the catalog is applied, and last the records are compared with the
 * catalog and with the noted prices. Work that touches game state goes through client.Run, while
 * the awaits stay outside it.
 */
using Engine;
using Engine.Core;
using Game.Content.Shared;
using Game.Core;
using Game.Core.Shared;
using Game.Data;
using Game.Data.Catalog;
using Game.Tests.Net.Session;
using Zyvel.Core;

namespace Game.Tests.Data;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, so tests that share this
/// collection take turns.
/// </summary>
[Collection(SessionServerCollection.Name)]
public sealed class ContentSignInTests
{
    [Fact]
    public async Task AfterSignInTheContentReadsTheServersBalance()
    {
        await using var server = await SessionServer.StartAsync();
        using var client = new TestClient();
        // Plain numbers are kept, not the records, because the catalog is written into those same
        // records and would change what "before" shows.
        var before = (Card: 0, Vehicle: 0, Deal: (0, 0));
        client.Run(() =>
        {
            CoreStartup.Install(client.Host);
            GameContent.Register(client.Host.Content);
            var shared = ShareResource.Instance;
            before = (shared.GetCharacter("Farmer")!.main_card!.rarity!.coinPrice, shared.GetVehicle("Taxi")!.coinCost,
                (shared.dailyDealData!.slots[0].minCount, shared.dailyDealData.slots[0].maxCount));
        });
        client.Step();

        Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));
        // Both conditions are needed: IsApplying is also false before any catalog has arrived, and
        // a stored catalog does not yet mean that its values have been copied into the records.
        Assert.True(await client.PumpUntil(() => CatalogStore.Catalog is not null && !CatalogStore.IsApplying));

        client.Run(() =>
        {
            var catalog = CatalogStore.Catalog!;
            var shared = ShareResource.Instance;

            // A card: its rarity's price is the server's, and its levels follow the server's upgrade table.
            var card = shared.GetCharacter("Farmer")!.main_card!;
            var rare = catalog.card!.rarities!["rare"];
            // Guards the equality below: if the shipped price already matched the server's, that
            // check would pass without anything having been applied.
            Assert.NotEqual(before.Card, rare.coinPrice);
            Assert.Equal((rare.coinPrice, rare.startLevel), (card.rarity!.coinPrice, card.rarity.startLevel));
            // The table is indexed by the level to be reached, so a card at level 1 reads row 2.
            Assert.Equal(catalog.economy!.upgradeData![card.Level + 1].cards, card.CardsForNextLevel);
            Assert.False(card.IsOwned);

            // A vehicle: price, tank and seats are the server's, its upgrade price the server's table row.
            var taxi = shared.GetVehicle("Taxi")!;
            var entry = catalog.vehicle!.vehicles!.Single(v => v.name == "Taxi");
            Assert.NotEqual(before.Vehicle, entry.coinCost);
            Assert.Equal((entry.coinCost, entry.fuelCap, entry.passengerCap, entry.requiredCharacter), (taxi.coinCost, taxi.fuelCap, taxi.passengerCap, taxi.requiredCharacter));
            // The row holds a factor on the purchase price. MathF.Round takes halves to the even
            // number, so a cost of 1001 with a factor of 0.5 gives 500.5 and then 500.
            Assert.Equal((int)MathF.Round(entry.coinCost * catalog.economy.upgradeData[1].upgradePriceNormal), taxi.UpgradeCoinCost);
            Assert.True(taxi.LockedByRequirement);

            // A deal: the slot's counts are the server's; the refresh price is the deals asset's own.
            var slot = shared.dailyDealData!.slots.Single(s => s.name == "coins");
            var served = catalog.dailyDeal!.slots!.Single(s => s.name == "coins");
            Assert.NotEqual(before.Deal, (served.minCount, served.maxCount));
            Assert.Equal((served.minCount, served.maxCount, served.requiredLevel, served.existPresent), (slot.minCount, slot.maxCount, slot.requiredLevel, slot.existPresent));
            Assert.Equal(10, shared.dailyDealData.RefreshPrice);

            // The weapon rows came down too, and the shipped content and the catalog agree name for name.
            Assert.Equal(catalog.weapon!.levels!["Pistol"].Count, Assets.Load<WeaponData>("Weapons/Pistol")!.Levels.Count);
            // These are the one-sided name warnings of CatalogStore.Reconcile; finding neither
            // means that each name it compared had a partner on the other side.
            Assert.DoesNotContain(client.Log.All.Split('\n'), l => l.Contains("in this build but not in the server catalog", StringComparison.Ordinal));
            Assert.DoesNotContain(client.Log.All.Split('\n'), l => l.Contains("this build has no asset for it", StringComparison.Ordinal));
        });
    }
}
