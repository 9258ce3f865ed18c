/*
 * Runs a real sign-in against a session server and follows the catalog to the places that read it:
 * the player's economy, the shared assets and a label on a canvas. The order matters: content and
 * renderer are installed first, then comes the sign-in, then a wait until the catalog has been
 * applied, and only then the checks. Work on engine state goes through client.Run, while the
 * waiting happens between those calls.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Text;
using Engine.Ui;
using Game.Content.Shared;
using Game.Core;
using Game.Core.Localization;
using Game.Core.Shared;
using Game.Data;
using Game.Data.Catalog;
using Game.Data.Economy;
using Game.Tests.Net.Session;
using Zyvel.Core;

namespace Game.Tests.Data;

/// <summary>
/// xunit runs the classes of one collection one after another, so this test does not overlap with
/// others under the same name.
/// </summary>
[Collection(SessionServerCollection.Name)]
public sealed class CatalogSignInTests
{
    [Fact]
    public async Task ASignInBringsTheDefaultCatalogThatTheEconomyAndSharedResourcesRead()
    {
        await using var server = await SessionServer.StartAsync();
        using var client = new TestClient();
        var changed = 0;
        client.Run(() =>
        {
            // What the desktop game does with its host before the first frame.
            CoreStartup.Install(client.Host);
            GameContent.Register(client.Host.Content);
            client.Host.Renderer = new RecordingRenderer(1280, 720);
            RenderContext.For(client.Host).SetScreenSize(1280, 720);
            CatalogStore.CatalogChanged += () => changed++;
        });
        client.Step();

        Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));
        // A finished sign-in does not prove that the catalog is in place. Testing Catalog alone
        // could let the checks run while entries are still being copied, hence the second
        // condition.
        Assert.True(await client.PumpUntil(() => CatalogStore.Catalog is not null && !CatalogStore.IsApplying));

        client.Run(() =>
        {
            Assert.Equal(1, changed);
            Assert.Single(client.Log.All.Split('\n'), l => l.Contains(CatalogStore.AppliedMessage, StringComparison.Ordinal));
            var catalog = CatalogStore.Catalog!;
            Assert.Equal(GameContent.ResourceNames, catalog.resource!.resources!.Select(r => r.name));

            // A fresh account: the balances are the catalog's starting ones, the tables are the catalog's.
            Assert.Equal(catalog.economy!.defaultGem, PlayerEconomy.Gems);
            Assert.Equal(catalog.economy.defaultCoins, PlayerEconomy.Coins);
            Assert.Equal(catalog.economy.mainLevelupData!.Count, PlayerEconomy.LevelTable.Count);
            // The energy limit of a fresh account comes from the row at index 1, not from the
            // first row.
            Assert.Equal(catalog.economy.mainLevelupData[1].maxEnergy, PlayerEconomy.MaxEnergy);
            Assert.Equal(catalog.economy.maxDailyPickItemCount, PlayerEconomy.MaxDailyPickItemCount);
            // Tax is rounded down to whole coins; a rate of 0.15 takes 150 from 1000.
            Assert.Equal((int)Math.Floor(1000 * catalog.economy.taxRate), PlayerEconomy.Tax(1000));

            var shared = ShareResource.Instance;
            Assert.Equal("fa", ShareResource.Language);
            Assert.Equal("Driver", shared.CurrentCharacter()?.name);
            Assert.All(catalog.character!.characters!, c => Assert.NotNull(shared.GetCharacter(c.name!)));
            Assert.All(catalog.vehicle!.vehicles!, v => Assert.NotNull(shared.GetVehicle(v.name!)));
            Assert.All(catalog.avatar!.avatars!, a =>
            {
                var profile = shared.GetAvatarProfile(a.name!);
                // Holds only while each shipped avatar states a costType, since a null would be
                // stored as an empty string.
                Assert.Equal((a.name, a.costType, a.costAmount), (profile.name, profile.costType, profile.costAmount));
            });
            var energizing = catalog.resource.resources!.Single(r => r.name == "Energizing");
            Assert.Equal("نوشیدنی انرژی‌زا", ShareResource.Localize(energizing.title!));

            var canvas = new GameObject("canvas").AddComponent<Canvas>();
            var labelObject = new GameObject("title");
            labelObject.Transform.SetParent(canvas.Transform, false);
            var rect = labelObject.AddComponent<RectTransform>();
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f);
            rect.SizeDelta = new Vector2(500, 60);
            var label = labelObject.AddComponent<LUIText>();
            label.AutoAlignment = true;
            // The label is given the key, not the translated text, so the lookup is left to the
            // label itself.
            label.text = energizing.title;
        });
        // One frame passes between creating the label and reading its text and glyphs.
        client.Step();

        client.Run(() =>
        {
            var label = GameObject.Find("title")!.GetComponent<LUIText>()!;
            Assert.Equal("نوشیدنی انرژی‌زا", label.DisplayedText);
            Assert.True(label.Graphic.RightToLeft);
            Assert.Equal(TextAlignment.Right, label.Graphic.Alignment);
            // This range holds the joined presentation forms of Arabic letters, so a glyph from it
            // shows that the text was shaped and not drawn as separate letters.
            Assert.Contains(label.Graphic.Layout.Glyphs.ToArray(), g => g.CodePoint is >= 0xFE70 and <= 0xFEFF);
        });
    }
}
