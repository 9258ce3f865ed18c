/*
 * Runs the HUD in a signed-in client against an in-process game server. Start brings up the
 * server, signs the client in, builds the window scene and waits for the catalog. A test then
 * pushes account changes with SyncChangeAsync or presses HUD buttons, and pumps the client until
 * the result arrives. Work on the game's objects is mostly wrapped in client.Run, and waiting goes
 * through PumpUntil, because an answer only shows once the client has been stepped.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Engine.Core;
using Engine.Text;
using Game.Content.Shared;
using Game.Content.UiWindows;
using Game.Core;
using Game.Core.Shared;
using Game.Tests.Net.Session;
using Game.Ui.Framework;
using Game.Ui.Hud;
using Game.Ui.Hud.Header;
using Protocol.Account;
using Zyvel.Core;

namespace Game.Tests.Ui.Hud;

/// <summary>The HUD against the local server: its counters follow the server's changes, and its requests are answered.</summary>
[Collection(SessionServerCollection.Name)]
public sealed class HudServerTests
{
    /// <summary>
    /// The caller owns the returned server and client and must dispose both. The tests nest them so
    /// that the client goes first, while its server is still running.
    /// </summary>
    private static async Task<(LocalServer.LocalGameServer Server, TestClient Client, string Id, GameWindowsScene Scene)> Start()
    {
        var server = await SessionServer.StartAsync();
        var client = new TestClient();
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server), keepConnected: true));
        var id = client.Run(() => ServerHandler.Instance.AccountId);
        // Content and catalog come before the scene is built, so that the windows find them on
        // creation.
        var scene = client.Run(() =>
        {
            GameContent.Register(client.Host.Content);
            Game.Data.Catalog.CatalogStore.ApplyFromRemoteConfig();
            return GameWindowsScene.Build(withCamera: false);
        });
        // The server's catalog (levels, prices) as the game reads it after signing in.
        Assert.True(await client.PumpUntil(() => Game.Data.Catalog.CatalogStore.Catalog is not null && !Game.Data.Catalog.CatalogStore.IsApplying, 0.02));
        // One more frame lets the scene take in the catalog that has just finished applying.
        client.Step(0.02);
        return (server, client, id, scene);
    }

    [Fact]
    public async Task AServerRewardCountsTheHeadersCoinsUp()
    {
        var (server, client, id, scene) = await Start();
        await using (server)
        using (client)
        {
            var coins = scene.Hud.Header.coinInfo!;
            client.Step(0.1);
            // The starting balance is read instead of assumed, so the test holds whatever coins a
            // new account has.
            var before = client.Run(() => coins.Displayed);
            await server.SyncChangeAsync(id, SyncChangeNames.ClientFlexData, new JsonObject { ["economy"] = new JsonObject { ["coins"] = (int)before + 250 } });
            // CountTarget jumps to the new total as soon as the change arrives, while Displayed
            // climbs towards it over several frames.
            Assert.True(await client.PumpUntil(() => coins.CountTarget == (int)before + 250, 0.02));
            client.Step(0.1);
            var midway = client.Run(() => coins.Displayed);
            // The bounds leave out both ends: 0.1 s after the target changed, the number must have
            // moved but not arrived.
            Assert.InRange(midway, before + 1, before + 249);
            Assert.True(await client.PumpUntil(() => coins.Displayed == before + 250, 0.1));
            Assert.Equal(((int)before + 250).ToString(System.Globalization.CultureInfo.InvariantCulture), client.Run(() => coins.amountText!.Text));
        }
    }

    [Fact]
    public async Task TheEnergyButtonBuysAFullRefillForGems()
    {
        var (server, client, id, scene) = await Start();
        await using (server)
        using (client)
        {
            // With 60 of 110 energy, 50 are missing and the popup asks 10 gems for them. Of the 20
            // gems, 10 must be left on the server afterwards.
            await server.SyncChangeAsync(id, SyncChangeNames.ClientFlexData, new JsonObject { ["economy"] = new JsonObject { ["energy"] = 60, ["gems"] = 20 } });
            Assert.True(await client.PumpUntil(() => PlayerEconomy() == 60, 0.02));
            Assert.Equal(110, client.Run(() => Game.Data.Economy.PlayerEconomy.MaxEnergy));
            client.Run(() => scene.Hud.Header.EnergyClick());
            Assert.True(await client.PumpUntil(() => scene.GemPopup.IsOpen, 0.02));
            Assert.Equal(10, client.Run(() => scene.GemPopup.Amount));
            client.Run(() => scene.GemPopup.OkClick());
            // Energy is waited for, since the refill is there only after the server has answered
            // the purchase.
            Assert.True(await client.PumpUntil(() => PlayerEconomy() == 110, 0.02));
            Assert.Equal(10, (int)server.GetClientData(id)!["economy"]!["gems"]!);
            // Full now: the button asks nothing more.
            var asked = server.ReceivedRequests.Count;
            client.Run(() => scene.Hud.Header.EnergyClick());
            await client.Settle();
            Assert.Equal(asked, server.ReceivedRequests.Count);
        }

        // Gives the current energy. It shares its name with the class, which is why the class is
        // written with its full namespace here.
        static int PlayerEconomy() => Game.Data.Economy.PlayerEconomy.Energy;
    }

    [Fact]
    public async Task TheSalaryButtonSaysWhenThereIsNothingAndOtherwisePinsTheNearestBank()
    {
        var (server, client, id, scene) = await Start();
        await using (server)
        using (client)
        {
            var toasts = new List<string>();
            client.Run(() => UIToast.AnyShown += toasts.Add);
            var salary = scene.Hud.Salary;
            // The account has no salary yet, so this tap must end in a toast and not in the
            // confirm window.
            client.Run(salary.Tap);
            Assert.True(await client.PumpUntil(() => toasts.Count == 1, 0.02));
            Assert.Equal(client.Run(() => ShareResource.Localize("insufficient_salary")), toasts[0]);

            await server.SyncChangeAsync(id, SyncChangeNames.ClientFlexData, new JsonObject { ["economy"] = new JsonObject { ["salary"] = 75 } });
            // The farther bank, at 400, is registered before the one at 30, so picking the first
            // registered would fail. The bus stop carries another tag and must not be chosen even
            // though it is left at its default position.
            var (near, far) = client.Run(() =>
            {
                var map = new GameObject("Map").AddComponent<UIMapWindow>();
                var a = new GameObject("Bank A").Transform;
                a.Position = new Vector3(400, 0, 0);
                var b = new GameObject("Bank B").Transform;
                b.Position = new Vector3(30, 0, 0);
                map.RegisterElement(UIGameResourceInfo.BankTag, a);
                map.RegisterElement(UIGameResourceInfo.BankTag, b);
                map.RegisterElement("BusStop", new GameObject("Stop").Transform);
                return (b, a);
            });
            client.Run(salary.Tap);
            Assert.True(await client.PumpUntil(() => scene.Confirm.IsOpen, 0.02));
            Assert.Equal(client.Run(() => ShareResource.Localize("go_to_bank_for_claim_salary")), client.Run(() => scene.Confirm.descriptionTxt!.Text));
            client.Run(() => scene.Confirm.OkClick());
            // The pin is set only on confirming; it is compared by position, which differs between
            // the two banks.
            var pin = client.Run(() => UIMapWindow.Instance!.ActivePin);
            Assert.NotNull(pin);
            Assert.Equal(near.Position, pin!.Position);
            // Asked again, the old pin goes and one pin stands.
            client.Run(salary.Tap);
            Assert.True(await client.PumpUntil(() => scene.Confirm.IsOpen, 0.02));
            client.Run(() => scene.Confirm.OkClick());
            // The pin from the first round is still up when the second is confirmed, so a count of
            // 2 would mean the old one was not removed.
            Assert.Equal(1, client.Run(() => UIMapWindow.Instance!.PinCount));
            Assert.NotNull(far);
        }
    }

    [Fact]
    public async Task AnApprovedMotionPlaysAndTakesItsEnergy()
    {
        var (server, client, id, scene) = await Start();
        await using (server)
        using (client)
        {
            var character = client.Run(FakeHudCharacter.MakeLocal);
            // Dance has to be unlocked and the energy has to cover it. The energy goes from 9 to 7
            // below, so one run costs 2.
            await server.SyncChangeAsync(id, SyncChangeNames.ClientFlexData, new JsonObject
            {
                ["economy"] = new JsonObject { ["energy"] = 9, ["level"] = 3 },
                ["motions"] = new JsonObject { ["Dance"] = new JsonObject { ["isUnlock"] = true } },
            });
            Assert.True(await client.PumpUntil(() => Game.Data.Economy.PlayerEconomy.Energy == 9, 0.02));
            var window = scene.Hud.MotionWindow;
            client.Run(window.ClickMotionButton);
            Assert.True(client.Run(() => window.IsOpen));
            client.Run(() => window.Tiles.First(t => t.Motion!.name == "Dance").Select());
            client.Run(window.RunAnimation);
            // The button goes off within the same call, before any answer, so a second press
            // cannot ask again while the first is pending.
            Assert.False(client.Run(() => window.runButton!.Interactable));
            // The character plays, and the window closes, only once the client has been pumped far
            // enough to receive the approval.
            Assert.True(await client.PumpUntil(() => character.Played.Count == 1, 0.02));
            Assert.Equal("Dance", character.Played[0]);
            Assert.False(client.Run(() => window.IsOpen));
            Assert.True(await client.PumpUntil(() => Game.Data.Economy.PlayerEconomy.Energy == 7, 0.02));
        }
    }
}
