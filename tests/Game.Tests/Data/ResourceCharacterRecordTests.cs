/*
 * Covers the records that join fixed definitions with the player's saved state: resource prices,
 * the energizing drink, characters, requirements and avatars. Tests write state through
 * RecordFixtures or the client data and then read the record's computed members, which look the
 * state up by the record's name. A live DataHost must therefore exist before those members are
 * read. The last test adds catalog tables to show their multipliers replacing the fallback of one.
 */
using Engine.Rendering;
using Engine.Ui;
using Game.Core;
using Game.Core.Shared;
using Game.Data;
using Game.Ui.Hud;
using Zyvel.Core;

namespace Game.Tests.Data;

public sealed class ResourceCharacterRecordTests
{
    /// <summary>
    /// A price of 10 allows 5 to 20, so a stored 100 reads as 20 and a stored 1 as 5. With nothing
    /// stored, the price itself is the answer.
    /// </summary>
    [Theory]
    [InlineData(null, 10)]
    [InlineData(100, 20)]
    [InlineData(1, 5)]
    [InlineData(13, 13)]
    public void TheSellPriceIsTheStoredOneKeptBetweenHalfAndTwiceThePrice(int? stored, int expected)
    {
        using var host = new DataHost(content: false);
        var resource = new ResourceData_v2 { name = "wood", price = 10 };
        if (stored is { } p)
        {
            RecordFixtures.State("resources", "wood").Child("sellPrice").SetInt(p);
        }

        Assert.Equal((5, 20), (resource.MinSellPrice, resource.MaxSellPrice));
        Assert.Equal(expected, resource.SellPrice);
        // The low and high points lie a tenth and nine tenths into the span of 15: 6.5 and 18.5.
        Assert.Equal(5 + 1.5f, resource.LowPricePoint);
        Assert.Equal(5 + 13.5f, resource.HighPricePoint);
    }

    [Theory]
    [InlineData(500, 20)]
    [InlineData(-3, 5)]
    [InlineData(7, 7)]
    public void SettingASellPriceStoresItWithinTheRange(int asked, int stored)
    {
        using var host = new DataHost(content: false);
        var resource = new ResourceData_v2 { name = "wood", price = 10 };

        resource.SetSellPrice(asked);

        // Reads the node directly, because SellPrice clamps on reading and would hide an unclamped
        // write.
        Assert.Equal(stored, RecordFixtures.State("resources", "wood").Child("sellPrice").GetInt());
    }

    [Fact]
    public void AnEnergizingDrinkLastsFourMinutesFromItsUseAndStartsThePowerEffect()
    {
        using var host = new DataHost(content: false);
        // The overlay has to exist before the drink is used, since the effect is reached through
        // UIScreenEffect.Instance.
        var overlay = new Engine.Core.GameObject("effects").AddComponent<UIScreenEffect>();
        overlay.effectAnimator = overlay.GameObject.AddComponent<UiAnimator>();
        var drink = new EnergizingResource { name = "Energizing" };
        Assert.False(drink.IsEffectActive);
        Assert.Same(overlay, UIScreenEffect.Instance);

        drink.Use();

        Assert.Equal(TimeSpan.FromMinutes(4), drink.EffectTimeLeft);
        Assert.True(drink.IsEffectActive);
        host.Test.Step(3 * 60);
        Assert.True(drink.IsEffectActive);
        // Three minutes plus one makes exactly four, and with no time left the effect is already
        // over.
        host.Test.Step(60);
        Assert.False(drink.IsEffectActive);
        // With the overlay gone, a second use must still start the timer instead of failing on the
        // missing instance.
        Engine.Core.GameObject.DestroyImmediate(overlay.GameObject);
        Assert.Null(UIScreenEffect.Instance);
        drink.Use();
        Assert.True(drink.IsEffectActive);
    }

    /// <summary>
    /// Columns are tasks per day, tasks done, bonus and tasks left. The bonus raises five tasks to
    /// ten, so three done leave 7, and twelve done stop at 0 instead of -2.
    /// </summary>
    [Theory]
    [InlineData(5, 0, false, 5)]
    [InlineData(5, 3, false, 2)]
    [InlineData(5, 9, false, 0)]
    [InlineData(5, 3, true, 7)]
    [InlineData(5, 12, true, 0)]
    public void RemainingTasksCountTheDayLessTheDoneNeverBelowZero(int perDay, int done, bool bonus, int left)
    {
        using var host = new DataHost(content: false);
        var character = new CharacterData_v2 { name = "Farmer", taskCount = perDay };
        RecordFixtures.State("characters", "Farmer").Child("doneTasks").SetInt(done);
        // Without the bonus the pass is stored as expired a day ago, so the case covers a lapsed
        // pass rather than a missing one.
        RecordFixtures.Bonus(bonus);

        Assert.Equal(left, character.RemainingTasks);
    }

    [Fact]
    public void ACharacterWithoutANameReadsItsOwnNodeAndNeverThePlayersData()
    {
        using var host = new DataHost(content: false);
        var nameless = new CharacterData_v2();

        // An empty name would otherwise address the shared characters node; the write has to land
        // in a node that belongs to this object alone.
        nameless.StateNode.Child("doneTasks").SetInt(3);

        Assert.Equal(3, nameless.DoneTasks);
        Assert.False(host.ClientData.Has("characters"));
        Assert.NotSame(nameless.StateNode, new CharacterData_v2().StateNode);
    }

    [Fact]
    public void ASnapshotListsWornItemsWithTheirNonZeroAdjustmentsInSlotOrder()
    {
        using var host = new DataHost(content: false);
        var character = new CharacterData_v2 { name = "Chef" };
        // With nothing worn the "prob" member is left out altogether.
        Assert.Equal("""{"character":"Chef"}""", character.SaveSnapshot().ToString());

        var prob = RecordFixtures.State("characters", "Chef").Child("prob");
        // The pet is stored first but expected last, so the output must follow the slot order and
        // not the order of writing.
        prob.Child("character_pet").Child("selected").SetString("puppy");
        prob.Child("character_hat").Child("selected").SetString("cap");
        prob.Child("character_hat").Child("adjust").Child("height").SetInt(2);
        // A zero adjustment is dropped, while the shoes below keep their -1 even though nothing is
        // selected there. The unknown slot is left out entirely.
        prob.Child("character_hat").Child("adjust").Child("tilt").SetInt(0);
        prob.Child("character_shoes").Child("selected").SetString("");
        prob.Child("character_shoes").Child("adjust").Child("size").SetInt(-1);
        prob.Child("unknown_slot").Child("selected").SetString("x");

        Assert.Equal(
            """{"character":"Chef","prob":{"character_hat":{"selected":"cap","adjust":{"height":2}},"character_shoes":{"adjust":{"size":-1}},"character_pet":{"selected":"puppy"}}}""",
            character.SaveSnapshot().ToString());
    }

    [Theory]
    [InlineData(false, 9, 3, false)]
    [InlineData(true, 2, 3, false)]
    [InlineData(true, 3, 3, true)]
    [InlineData(true, 5, 3, true)]
    public void ACharacterLevelRequirementNeedsTheCharacterOwnedAndItsCardAtTheLevel(bool owned, int cardLevel, int needed, bool met)
    {
        using var host = new DataHost(content: false);
        var card = new CardData { name = "OfficerCard", rarity = new RarityData { startLevel = 1 } };
        var requirement = new CharacterLevelRequired { character = new CharacterData_v2 { name = "Officer", main_card = card }, level = needed };
        // Owning comes from a copy held; the level alone (past the start) would own it too, so the unowned case keeps the start level.
        RecordFixtures.State("cards", "OfficerCard").Child("level").SetInt(owned ? cardLevel : 1);
        RecordFixtures.State("cards", "OfficerCard").Child("count").SetInt(owned ? 1 : 0);
        // The unowned case asks for level 0, which the card's level 1 already meets, so ownership
        // alone makes the requirement fail.
        if (!owned)
        {
            requirement.level = 0;
        }
        var heard = 0;
        // Subscribed before the tap so the event can be counted; a tap on a met requirement has to
        // stay silent.
        EventManager.Instance.Subscribe(e => heard += e.Name == CharacterLevelRequired.NotMetEvent ? 1 : 0);

        Assert.Equal(met, requirement.IsMet);
        Assert.Equal(!met, requirement.IsNotMet);
        requirement.Tap();
        Assert.Equal(met ? 0 : 1, heard);
        // The base requirement has no condition and counts as met.
        Assert.True(new RequiredBase().IsMet);
    }

    /// <summary>
    /// Columns are the raw text, the parsed value, the player's level and whether that level is too
    /// low. Text that is no number reads as 0, which level 1 satisfies, and a minus sign is
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("3", 3, 2, true)]
    [InlineData("abc", 0, 1, false)]
    [InlineData("", 0, 1, false)]
    [InlineData("-2", -2, 1, false)]
    public void AnAvatarReadsItsRequiredValueAsADecimalInteger(string data, int value, int playerLevel, bool tooLow)
    {
        using var host = new DataHost(content: false);
        host.ClientData.Child("economy").Child("level").SetInt(playerLevel);
        var avatar = new AvatarProfileData { name = "fox", requiredData = data };

        Assert.Equal(value, avatar.RequiredValue);
        Assert.Equal(tooLow, avatar.LevelTooLow);
        Assert.True(avatar.IsLocked);
        // Unlocking writes to the player's node under avatar/list, so both the stored flag and the
        // record's own view are checked.
        avatar.SetLocked(false);
        Assert.True(RecordFixtures.State("avatar", "list").Child("fox").Child("isUnlock").GetBool());
        Assert.True(avatar.IsUnlock);
    }

    [Fact]
    public void AvatarPicturesWithMalformedNamesAreLeftOutWithOneWarningEach()
    {
        using var host = new DataHost(content: false);
        // The host has no content, so creating ShareResource logs this error; it has to be
        // announced before Instance is touched.
        host.Test.Errors.Expect("[ShareResource] the content has no template");
        var shared = ShareResource.Instance;
        shared.avatarsAtlas = new SpriteAtlas("test");
        // A usable name has five parts joined by underscores, the last one a number, and a
        // trailing "(Clone)" is tolerated. The owl has too few parts, and the cat's price "free"
        // is no number.
        foreach (var name in new[] { "fox_level_3_coin_100(Clone)", "owl_none_0", "cat_none_0_coin_free", "bear_level_5_gem_30" })
        {
            shared.avatarsAtlas.Add(Sprite.Create(new Texture2D(2, 2, name)));
        }

        shared.BuildAvatarProfiles();

        Assert.Equal(["fox", "bear"], shared.AvatarProfiles.Select(p => p.name));
        Assert.Equal(2, host.Log.Containing("[ShareResource] the avatar picture").Count);
        Assert.Single(host.Log.Containing("'owl_none_0'"));
        Assert.Single(host.Log.Containing("'cat_none_0_coin_free'"));
    }

    [Fact]
    public void HealthAndResourceWorthFollowTheCatalogsTablesAndFallBackToOneWithoutThem()
    {
        using var host = new DataHost(content: false);
        var card = new CardData { name = "MinerCard", rarity = new RarityData { startLevel = 3 } };
        var miner = new CharacterData_v2 { name = "Miner", health = 120, main_card = card };
        var iron = new ResourceData_v2 { name = "iron", price = 10 };

        Assert.Equal(120, miner.HealthValue);
        Assert.Equal(12, miner.ResourceValue(iron));

        // One upgrade row against card level 25 shows that levels past the table still use its
        // last row: health becomes 120 × 1.5 = 180.
        host.Apply("""{"economy":{"upgradeData":[{"normalMultiplier":1.5}],"normalMultiplier":[1.0,2.0]}}""");
        host.ClientData.Child("economy").Child("level").SetInt(1);
        RecordFixtures.State("cards", "MinerCard").Child("level").SetInt(25);

        Assert.Equal(180, miner.HealthValue);
        Assert.Equal(30, miner.ResourceValue(iron));
    }
}
