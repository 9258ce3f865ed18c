/*
 * Checks the values that cards, chests and chest slots work out from stored player state and the
 * economy tables. A test opens a DataHost first, since the records read their state through it,
 * then writes nodes and reads the record's properties. Tests that need the shared chests and
 * characters let the host load content; the others pass content: false and apply only the table
 * they need. The records look at their nodes on each read, so a change made between two checks
 * shows at once.
 */
using Game.Core;
using Game.Core.Shared;
using Game.Data;
using Zyvel.Core;

namespace Game.Tests.Data;

public sealed class CardChestRecordTests
{
    /// <summary>
    /// The name has to match the key that Stored writes under, or the card would not see the stored
    /// level and count.
    /// </summary>
    private static CardData Card(int startLevel = 1) =>
        new() { name = "FarmerCard", rarity = new RarityData { name = "rare", startLevel = startLevel } };

    /// <summary>
    /// A null level leaves the node unset, which is how a test reaches the fallback to the rarity's
    /// start level.
    /// </summary>
    private static void Stored(int? level, int count)
    {
        if (level is { } l)
        {
            RecordFixtures.State("cards", "FarmerCard").Child("level").SetInt(l);
        }
        RecordFixtures.State("cards", "FarmerCard").Child("count").SetInt(count);
    }

    /// <summary>
    /// The start level is 3. With nothing stored the card reads 3 and isn't owned; one copy makes
    /// it owned, and so does level 4 without any copy.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 3, false)]
    [InlineData(null, 1, 3, true)]
    [InlineData(4, 0, 4, true)]
    public void ACardStartsAtItsRarityLevelAndIsOwnedPastItOrWithACopy(int? level, int count, int reads, bool owned)
    {
        using var host = new DataHost(content: false);
        var card = Card(startLevel: 3);
        Stored(level, count);

        Assert.Equal((reads, count, owned), (card.Level, card.Count, card.IsOwned));
    }

    /// <summary>
    /// Rows count from 0, so twelve rows end at index 11. At level 9 the next row asks for 20
    /// cards: 20 are enough, 19 are not. Level 10 still shows the next row's 22 but is already the
    /// maximum, so 999 copies don't help. From level 11 on there is no next row and the need is 0.
    /// A negative level is read as a low one and doesn't fail.
    /// </summary>
    [Theory]
    [InlineData(9, 20, false, 20, true)]
    [InlineData(9, 19, false, 20, false)]
    [InlineData(10, 999, true, 22, false)]
    [InlineData(11, 999, true, 0, false)]
    [InlineData(500, 999, true, 0, false)]
    [InlineData(-3, 999, false, 2, true)]
    public void WithTwelveRowsLevelTenIsTheLastAndUpgradesNeedTheNextRowsCards(int level, int count, bool max, int cards, bool canUpgrade)
    {
        using var host = new DataHost(content: false);
        host.Apply(RecordFixtures.UpgradeTable(12));
        var card = Card();
        card.cardAttributes.Add(new CardAttribute { card = new CardAttributeData(), baseValue = 10 });
        Stored(level, count);

        Assert.Equal((max, cards, canUpgrade), (card.IsMaxLevel, card.CardsForNextLevel, card.CanUpgrade));
        // Past the table the values stay at the last row's multiplier and grow no further.
        var value = Assert.Single(card.AttributeValues());
        // The base value is 10 and the multipliers run from 1.0 to 2.1. The small excess allows
        // for float rounding.
        Assert.InRange(value.value, 10, 21.0001f);
        Assert.InRange(value.increase, 0, 1.0001f);
    }

    /// <summary>
    /// Costs come from the row after the current level. With one row there is none, so its 5 cards,
    /// 50 coins and 7 xp never show, and 100 copies allow no upgrade.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void AnEmptyOrOneRowTableReadsAsTheLastLevelWithMultiplierOne(int rows)
    {
        using var host = new DataHost(content: false);
        if (rows > 0)
        {
            host.Apply("""{"economy":{"upgradeData":[{"cards":5,"coin":50,"xp":7,"normalMultiplier":1.0}]}}""");
        }
        var speed = new CardAttributeData { name = "speed" };
        var card = Card();
        card.cardAttributes.Add(new CardAttribute { card = speed, baseValue = 8 });
        Stored(1, 100);

        Assert.True(card.IsMaxLevel);
        Assert.False(card.CanUpgrade);
        Assert.Equal((0, 0, 0), (card.CardsForNextLevel, card.NextUpgradeCoinCost, card.NextUpgradeXp));
        Assert.Equal([new CardAttributeValue(speed, 8, 0)], card.AttributeValues());
    }

    [Fact]
    public void AttributeValuesUseTheMultiplierOfTheLevelAndTheNextForTheIncrease()
    {
        using var host = new DataHost(content: false);
        host.Apply(RecordFixtures.UpgradeTable(12));
        var speed = new CardAttributeData { name = "speed" };
        var strength = new CardAttributeData { name = "strength" };
        var card = Card(startLevel: 0);
        card.cardAttributes.AddRange([new CardAttribute { card = speed, baseValue = 10 }, new CardAttribute { card = strength, baseValue = 20 }]);
        var character = new CharacterData_v2 { name = "Farmer", main_card = card };

        Stored(0, 0);
        var start = card.AttributeValues();
        Assert.Equal([10f, 20f], start.Select(v => v.value));
        // The next multiplier is 0.1 higher, so a base of 10 gains 1 and a base of 20 gains 2.
        Assert.Equal(1f, start[0].increase, 4);
        Assert.Equal(2f, start[1].increase, 4);
        Assert.Equal((100, 10), (card.NextUpgradeCoinCost, card.NextUpgradeXp));

        // Level 11 is the last row, with multiplier 2.1: 10 becomes 21, 20 becomes 42, and there
        // is no further increase.
        Stored(11, 0);
        var last = card.AttributeValues();
        Assert.Equal(21f, last[0].value, 4);
        Assert.Equal(0f, last[0].increase);
        Assert.Equal(42f, strength.ValueFor(character), 4);
        // An attribute the character's main card doesn't list gives 0, and so does having no
        // character.
        Assert.Equal(0f, new CardAttributeData().ValueFor(character));
        Assert.Equal(0f, speed.ValueFor(null));
    }

    /// <summary>
    /// The duration is in seconds: 3600 is 60 minutes, or 30 with the bonus.
    /// </summary>
    [Theory]
    [InlineData(false, 60)]
    [InlineData(true, 30)]
    public void AChestUnlocksInItsDurationHalvedUnderTheBonus(bool bonus, int minutes)
    {
        using var host = new DataHost(content: false);
        RecordFixtures.Bonus(bonus);

        Assert.Equal(TimeSpan.FromMinutes(minutes), new ChestData { unlockDuration = 3600 }.UnlockTime);
    }

    /// <summary>
    /// A missing, empty or unknown name falls back to the golden chest, so the cycle has a next
    /// chest in each of these cases.
    /// </summary>
    [Theory]
    [InlineData(null, "Golden")]
    [InlineData("", "Golden")]
    [InlineData("Nowhere", "Golden")]
    [InlineData("Silver", "Silver")]
    public void TheNextChestIsTheStoredOneWhenItIsSharedElseTheGoldenOne(string? stored, string expected)
    {
        using var host = new DataHost();
        var cycle = ShareResource.Instance.mainChestCycle!;
        if (stored is not null)
        {
            cycle.StateNode.Child("nextChest").SetString(stored);
        }

        Assert.Equal(expected, cycle.NextChest?.name);
    }

    [Fact]
    public void ACycleBuildsFreshSlotRecordsOverItsSlotNodes()
    {
        using var host = new DataHost();
        var cycle = ShareResource.Instance.mainChestCycle!;
        Assert.Equal(4, cycle.chestSlots);

        var slots = cycle.Slots;

        Assert.Equal([0, 1, 2, 3], slots.Select(s => s.index));
        Assert.NotSame(slots[0], cycle.Slots[0]);
        // The slot records are new on each read but share the stored nodes. That is why the writes
        // in the loop below reach the cycle.
        Assert.Same(host.ClientData.Child("chestCycle").Child("main").Child("slots").Child("2"), slots[2].Node);
        // Nothing is stored yet, and a slot without a status counts as opened.
        Assert.True(cycle.AnyOpened);
        foreach (var slot in slots)
        {
            slot.Node.Child("status").SetString("Locked");
        }
        Assert.False(cycle.AnyOpened);
        cycle.StateNode.Child("stars").SetInt(14);
        // The star chest is ready from 15 stars on, so 14 is just short.
        Assert.False(cycle.StarChestReady);
        cycle.StateNode.Child("stars").SetInt(15);
        Assert.True(cycle.StarChestReady);
        Assert.Equal(30, ChestCycleData.StarBarRange);
        Assert.Equal(ShareResource.Instance.characters.Select(c => c.main_card), new ChestData().CardPool());
    }

    /// <summary>
    /// Enum parsing in .NET would accept "1" and a comma-separated list as well, so these rows hold
    /// the reader to the exact names, case included.
    /// </summary>
    [Theory]
    [InlineData("Unlocking", Status.Unlocking)]
    [InlineData("ReadyToOpen", Status.ReadyToOpen)]
    [InlineData("ToUnlock", Status.ToUnlock)]
    [InlineData("Locked", Status.Locked)]
    [InlineData("unlocking", Status.Opened)]
    [InlineData("1", Status.Opened)]
    [InlineData("Locked, Unlocking", Status.Opened)]
    [InlineData(null, Status.Opened)]
    public void ASlotStatusIsReadByItsExactNameAndAnythingElseReadsAsOpened(string? stored, Status status)
    {
        using var host = new DataHost(content: false);
        var node = new DataNode();
        if (stored is not null)
        {
            node.Child("status").SetString(stored);
        }

        Assert.Equal(status, new ChestSlot(0, node).Status);
    }

    /// <summary>
    /// The swap concerns the silver chest alone. An unknown name gives no chest here, unlike the
    /// next chest of a cycle, which falls back to the golden one.
    /// </summary>
    [Theory]
    [InlineData("Silver", false, "Silver")]
    [InlineData("Silver", true, "Golden")]
    [InlineData("Wooden", true, "Wooden")]
    [InlineData("Golden", false, "Golden")]
    [InlineData("Nowhere", true, null)]
    public void ASilverSlotHoldsTheGoldenChestOnlyUnderTheBonus(string name, bool bonus, string? chest)
    {
        using var host = new DataHost();
        RecordFixtures.Bonus(bonus);
        var slot = ShareResource.Instance.mainChestCycle!.Slots[1];
        slot.Node.Child("name").SetString(name);

        Assert.Equal(chest, slot.Chest?.name);
    }

    [Fact]
    public void ASlotCountsDownToItsUnlockTimeAndMarkingItSeenTwiceChangesNothing()
    {
        using var host = new DataHost(content: false);
        var node = new DataNode();
        var slot = new ChestSlot(3, node);
        // A slot with no unlock time raises an error when asked for its remaining time, so callers
        // must know that one is stored.
        Assert.Throws<FormatException>(() => slot.RemainingTime);

        node.Child("unlockDateTime").SetDate(ServerHandler.Instance.ServerNow.AddMinutes(-5));
        // The time left goes below zero once the moment has passed; it is not held at zero.
        Assert.True(slot.RemainingTime < TimeSpan.Zero);
        node.Child("unlockDateTime").SetDate(ServerHandler.Instance.ServerNow.AddMinutes(5));
        // Slightly under 5 is allowed because the clock moves on between the write and the read.
        Assert.InRange(slot.RemainingTime.TotalMinutes, 4.9, 5);

        Assert.False(slot.Seen);
        slot.MarkSeen();
        // Taken after the first marking, so only the second is measured: it must neither raise the
        // version nor fire Changed.
        var version = node.Version;
        var heard = 0;
        node.Changed += (_, _, _) => heard++;
        slot.MarkSeen();
        Assert.True(slot.Seen);
        Assert.Equal(version, node.Version);
        Assert.Equal(0, heard);
    }
}
