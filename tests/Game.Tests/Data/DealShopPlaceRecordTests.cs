/*
 * Checks values that game records work out from two sources: their own asset fields and the
 * player's state in the client data tree. A test typically sets the fields, writes state through
 * StateNode or RecordFixtures, and reads the computed property. Several also assert the exact
 * node, since state stored under another path would no longer be found. Hand-built records use a
 * DataHost without content, tests on the shared records need it with content, and the mine test
 * needs no host at all.
 */
using Game.Core;
using Game.Core.Shared;
using Game.Data;
using Game.Ui.Screens.Social;
using Zyvel.Core;

namespace Game.Tests.Data;

public sealed class DealShopPlaceRecordTests
{
    /// <summary>
    /// The price is refreshGemPrice times one more than the stored count: with 10 and a count of 2
    /// it is 30. A missing count acts as 0.
    /// </summary>
    [Theory]
    [InlineData(null, 10)]
    [InlineData(0, 10)]
    [InlineData(1, 20)]
    [InlineData(2, 30)]
    public void EachRefreshOfTheDayCostsOneMoreRefreshPrice(int? done, int price)
    {
        using var host = new DataHost(content: false);
        var deals = new DailyDealData { name = "daily", refreshGemPrice = 10 };
        if (done is { } d)
        {
            RecordFixtures.State("dailyDeal", "daily").Child("rCount").SetInt(d);
        }

        Assert.Equal(price, deals.RefreshPrice);
        // No refresh time is stored in these cases, and that reads as DateTime.MinValue.
        Assert.Equal(DateTime.MinValue, deals.NextRefreshTime);
    }

    /// <summary>
    /// The step picks from the costs list and stops at the last entry: with three costs, step 3
    /// still shows Gem but is sold out, and so is step 9.
    /// </summary>
    [Theory]
    [InlineData(0, CostKind.Free, false)]
    [InlineData(1, CostKind.Ad, false)]
    [InlineData(2, CostKind.Gem, false)]
    [InlineData(3, CostKind.Gem, true)]
    [InlineData(9, CostKind.Gem, true)]
    public void ASlotChargesItsKindsInTurnAndIsSoldOutPastThemAtTheLast(int step, CostKind cost, bool soldOut)
    {
        using var host = new DataHost(content: false);
        var deals = new DailyDealData { name = "daily" };
        // The parent has to be set, because the slot's node lies below the parent's: dailyDeal,
        // daily, slots, coins.
        var slot = new DailyDealItemData { name = "coins", parent = deals, costs = [CostKind.Free, CostKind.Ad, CostKind.Gem] };
        deals.slots.Add(slot);
        slot.StateNode.Child("saleStep").SetInt(step);

        Assert.Equal((cost, soldOut), (slot.CurrentCost, slot.SoldOut));
        Assert.Same(host.ClientData.Child("dailyDeal").Child("daily").Child("slots").Child("coins"), slot.StateNode);
    }

    /// <summary>
    /// RewardValue is in coins: 250 coins count as they are and 3 gems at a ratio of 40 make 120,
    /// while cards and chests give 0. A card name that matches nothing gives no card and a price of
    /// 0 instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(DailyDealItemData.RewardCharacterCard, "FarmerCard", 3, 150, 0)]
    [InlineData(DailyDealItemData.RewardCharacterCard, "Nobody", 3, 0, 0)]
    [InlineData(DailyDealItemData.RewardCoins, "", 250, 0, 250)]
    [InlineData(DailyDealItemData.RewardGems, "", 3, 0, 120)]
    [InlineData(DailyDealItemData.RewardChestType, "Silver", 1, 0, 0)]
    public void ASlotValuesItsRewardByKind(int type, string item, int count, int cardCoins, int value)
    {
        using var host = new DataHost();
        host.Apply("""{"economy":{"gemToCoinRatio":40}}""");
        var slot = ShareResource.Instance.dailyDealData!.slots[0];
        // The kind of reward is a field of the record, whereas the item and its count are read
        // from the player's state, which is why they are set in different ways.
        slot.rewardType = type;
        slot.StateNode.Child("rewardItem").SetString(item);
        slot.StateNode.Child("rewardCount").SetInt(count);

        Assert.Equal((cardCoins, value), (slot.CardCoinPrice, slot.RewardValue));
        Assert.Equal(item == "FarmerCard", slot.RewardCard is not null);
        Assert.Equal(item == "Silver", slot.RewardChest?.name == "Silver");
    }

    [Fact]
    public void StallGoodsLeaveOutANameWithoutAResourceWithOneWarning()
    {
        using var host = new DataHost();

        // "A" and null both lack a resource, so each is left out with a warning of its own, null
        // being printed as ''. wood has one and stays.
        var goods = InteractiveShopData.BuildItems("Corner", ["A", "wood", null]);

        Assert.Equal(["wood"], goods.Select(g => g.resource!.name));
        Assert.Equal(
            [
                "[catalog] shops: 'Corner' deals in 'A' and this build has no resource for it.",
                "[catalog] shops: 'Corner' deals in '' and this build has no resource for it.",
            ],
            host.Log.Containing("[catalog] shops:"));
        Assert.Empty(InteractiveShopData.BuildItems("Corner", null));
    }

    [Fact]
    public void AWheelNeverSpunCanBeSpunAndOneSpunWaitsForItsTime()
    {
        using var host = new DataHost(content: false);
        var wheel = new WheelOfFortuneData { name = "dailyFree" };
        Assert.True(wheel.CanSpin);

        // The wheel compares this date with the server's time. It is a minute ahead, so the step
        // of 61 below carries the clock just past it.
        wheel.StateNode.Child("nextSpinTime").SetDate(ServerHandler.Instance.ServerNow.AddMinutes(1));
        Assert.False(wheel.CanSpin);
        host.Test.Step(61);
        Assert.True(wheel.CanSpin);
        Assert.Same(host.ClientData.Child("interactive").Child("WheelOfFortune").Child("dailyFree"), wheel.StateNode);
    }

    [Fact]
    public void TermsOpenThePopupUntilAcceptedAndAnAcceptedVersionPassesAtOnce()
    {
        using var host = new DataHost(content: false);
        var terms = new TermsAndConditionData { key = "arrest_terms", title = "t", desc = "d", version = 2 };
        var called = 0;

        // Returns false and keeps the callback for later: it runs when the popup is accepted, not
        // now.
        Assert.False(terms.EnsureAccepted(() => called++));
        var popup = UITerms_Conditions.Instance;
        Assert.True(popup.IsOpen);
        Assert.Equal(("arrest_terms", "t", "d", 2), (popup.key, popup.title, popup.desc, popup.version));
        Assert.Equal(0, called);

        popup.Accept();
        Assert.Equal(1, called);
        Assert.False(popup.IsOpen);
        // Accepting stores the version of the text, not a mere yes, so a later text can be told
        // from the accepted one.
        Assert.Equal(2, host.ClientData.Child("terms_conditions").Child("arrest_terms").Child("version").GetInt());

        // Version 2 is already stored, so the callback runs inside the call, the count goes to 2
        // and the popup stays closed.
        Assert.True(terms.EnsureAccepted(() => called++));
        Assert.Equal(2, called);
        Assert.False(popup.IsOpen);

        // Show opens the popup even for accepted terms and carries no callback, so accepting
        // leaves the count at 2.
        terms.Show();
        Assert.True(popup.IsOpen);
        popup.Accept();
        Assert.Equal(2, called);

        // A newer text asks again.
        terms.version = 3;
        // Version 3 is above the stored 2, so the popup opens again. The callback may be null.
        Assert.False(terms.EnsureAccepted(null));
        popup.Close();
        Assert.False(popup.IsOpen);
    }

    [Fact]
    public void AMineYieldsTheFirstItemItsDrawLetsThroughFromTheLikeliestDown()
    {
        var stone = new ResourceData_v2 { name = "stone" };
        var iron = new ResourceData_v2 { name = "iron" };
        // The rarer iron is listed first on purpose: stone must still be tried first because of
        // its higher chance. At 100 stone passes each draw, so iron is never reached. The fixed
        // seed makes the draws repeatable.
        var mine = new MineData { name = "q", items = [new SubItem { resource = iron, chance = 5 }, new SubItem { resource = stone, chance = 100 }], Random = new Random(1) };

        Assert.Same(stone, mine.MainResource);
        for (var i = 0; i < 50; i++)
        {
            Assert.Same(stone, mine.RollYield());
        }
        var rare = new MineData { items = [new SubItem { resource = iron, chance = 5 }], Random = new Random(2) };
        // With no likelier item to catch a failed draw, the result is null. 400 seeded draws at a
        // chance of 5 are enough to see both outcomes.
        var rolls = Enumerable.Range(0, 400).Select(_ => rare.RollYield()).ToArray();
        Assert.Contains(null, rolls);
        Assert.Contains(iron, rolls);
        Assert.Null(new MineData().MainResource);
        Assert.Null(new MineData().RollYield());
    }

    /// <summary>
    /// A stored value wins over DefaultUnlock in both directions; null stands for nothing stored,
    /// where the default decides.
    /// </summary>
    [Theory]
    [InlineData(true, null, true)]
    [InlineData(false, null, false)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    public void AMotionIsUnlockedWhenStoredSoOrByDefault(bool byDefault, bool? stored, bool unlocked)
    {
        using var host = new DataHost(content: false);
        var motion = new MotionData { name = "Dance", DefaultUnlock = byDefault };
        if (stored is { } s)
        {
            motion.SetUnlock(s);
        }

        Assert.Equal(unlocked, motion.IsUnlock);
    }

    /// <summary>
    /// An empty name asks for nothing and is met. Otherwise the character must be owned and its
    /// card at level 2 or above, so level 1 fails and level 2 passes. The state written is
    /// OfficerCard's in every row, so it cannot help Ghost.
    /// </summary>
    [Theory]
    [InlineData("", 0, 0, true)]
    [InlineData("Officer", 0, 9, false)]
    [InlineData("Officer", 1, 1, false)]
    [InlineData("Officer", 1, 2, true)]
    [InlineData("Ghost", 1, 9, false)]
    public void AMotionNeedsItsCharacterOwnedAtTheCardLevel(string needs, int copies, int cardLevel, bool met)
    {
        using var host = new DataHost();
        var motion = new MotionData { name = "Salute", requiredCharacter = needs, requiredCharacterLevel = 2 };
        RecordFixtures.State("cards", "OfficerCard").Child("count").SetInt(copies);
        RecordFixtures.State("cards", "OfficerCard").Child("level").SetInt(copies > 0 ? cardLevel : 1);

        Assert.Equal(met, motion.RequirementMet);
    }

    [Fact]
    public void TheBackpackHasAnEntryForEverySharedResourceOwnedOrNot()
    {
        using var host = new DataHost();
        var backpack = ShareResource.Instance.mainBackpack!;
        var wood = ShareResource.Instance.AllResources.Single(r => r.name == "wood");
        backpack.StateNode.Child("wood").Child("count").SetInt(7);

        // Compares the order as well as the names: entries follow AllResources, whether or not the
        // player has any of them.
        Assert.Equal(ShareResource.Instance.AllResources.Select(r => r.name), backpack.Entries.Select(e => e.resource.name));
        Assert.Equal(7, backpack.CountOf(wood));
        // iron is a shared resource without stored state, so it has an entry with a count of 0;
        // gold is not among the shared resources and has no entry.
        Assert.Equal(0, backpack.EntryByName("iron")!.Count);
        Assert.Null(backpack.EntryByName("gold"));
        Assert.Same(host.ClientData.Child("backpack").Child("main").Child("wood"), backpack.EntryFor(wood).Node);
    }

    [Theory]
    [InlineData(false, 100, 100)]
    [InlineData(true, 100, 50)]
    public void ABuildTakesHalfItsTimeUnderTheBonus(bool bonus, int duration, int takes)
    {
        using var host = new DataHost(content: false);
        // The bonus is switched before BuildDuration is read; with it on, a duration of 100 takes
        // 50.
        RecordFixtures.Bonus(bonus);

        Assert.Equal(takes, new CraftBuildData { duration = duration }.BuildDuration);
        Assert.Equal(1, new CraftBuildData().productQuantity);
        Assert.True(new MenuItemData().interactable);
    }

    [Fact]
    public void ServerAsksOfTheRecordsAnswerTheirCallbacksOnceEvenWithoutAConnection()
    {
        using var host = new DataHost();
        var shared = ShareResource.Instance;
        var answers = new List<(string Who, bool Ok)>();
        var slot = shared.mainChestCycle!.Slots[0];

        shared.mainChestCycle.RequestCycle(r => answers.Add(("cycle", r.Ok)));
        slot.StartUnlock("gem", r => answers.Add(("unlock", r.Ok)));
        slot.OpenSlot(null, r => answers.Add(("open", r.Ok)));
        shared.dailyDealData!.RequestRefresh(r => answers.Add(("refresh", r.Ok)));
        // A null callback must be accepted, and it adds nothing to the answers.
        shared.dailyDealData.RequestRefresh(null);
        // Two frames give delayed answers time to arrive, and a second answer to the same request
        // time to show up. The list below then checks the count, the order and that each one
        // failed.
        host.Test.Steps(2);

        Assert.Equal([("cycle", false), ("unlock", false), ("open", false), ("refresh", false)], answers);
    }
}
