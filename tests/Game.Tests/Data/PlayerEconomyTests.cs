/*
 * Pins down how PlayerEconomy combines the catalog's economy section with the player's stored
 * economy node: a readable stored value wins, then the catalog default, then a built-in value. A
 * test builds a DataHost without content, feeds catalog text through Apply and player state
 * through ClientData, then reads the static PlayerEconomy members. Those members take no host
 * argument, so the host has to exist before the first read and stay alive until the last one.
 * Level tables come from Rows, whose cells follow from the row index, so expected values can be
 * worked out by hand.
 */
using Game.Data;
using Game.Data.Economy;
using Zyvel.Core;

namespace Game.Tests.Data;

public sealed class PlayerEconomyTests
{
    /// <summary>
    /// Row i holds xp 100i, maxEnergy 100 + i, dailyRevenue 10i and backPackCap 20 + i, so row 4
    /// reads 400, 104, 40 and 24. Past row 0 the four columns differ within a row, which exposes a
    /// getter that reads the wrong one. Rows(0) gives "[]".
    /// </summary>
    private static string Rows(int n) =>
        "[" + string.Join(",", Enumerable.Range(0, n).Select(i => $$"""{"xp":{{i * 100}},"maxEnergy":{{100 + i}},"dailyRevenue":{{10 * i}},"backPackCap":{{20 + i}}}""")) + "]";

    [Fact]
    public void WithoutCatalogOrEconomyTheBuiltInDefaultAnswersAndReadsMakeTheNodes()
    {
        using var host = new DataHost(content: false);

        // These two reads have to stay ahead of the Has checks, because the test counts on them to
        // create the nodes.
        Assert.Equal(0, PlayerEconomy.Gems);
        Assert.Equal(1, PlayerEconomy.Level);
        Assert.True(host.ClientData.Has("economy"));
        Assert.True(host.ClientData.Child("economy").Has("gems"));
        Assert.True(host.ClientData.Child("economy").Has("level"));
        Assert.Empty(PlayerEconomy.LevelTable);
        Assert.Null(PlayerEconomy.LevelRow(3));
        // With no level table there is no row to read, so the row-based values answer 0 instead of
        // throwing.
        Assert.Equal((0, 0, 0, 0), (PlayerEconomy.CurrentLevelXp, PlayerEconomy.MaxEnergy, PlayerEconomy.DailyRevenue, PlayerEconomy.BackpackCap));
        Assert.Equal(0f, PlayerEconomy.NormalMultiplier(2));
        // The ratio is otherwise 1 / gemToCoinRatio; without a catalog the expected answer is 0,
        // not infinity.
        Assert.Equal(0f, PlayerEconomy.CoinToGemRatio);
    }

    /// <summary>
    /// Columns are the economy JSON, the stored text (null: nothing is stored) and the expected
    /// gems. A stored "0" is a real value and beats the default of 50, while "lots" is no number
    /// and falls back to it.
    /// </summary>
    public static TheoryData<string, string?, int> Balances => new()
    {
        { """{"defaultGem":50}""", null, 50 },
        { """{"defaultGem":50}""", "7", 7 },
        { """{"defaultGem":50}""", "0", 0 },
        { """{"defaultGem":50}""", "lots", 50 },
        { "{}", null, 0 },
    };

    [Theory]
    [MemberData(nameof(Balances))]
    public void TheCatalogDefaultCountsOnlyWhileThePlayerHasNoValue(string economy, string? stored, int gems)
    {
        using var host = new DataHost(content: false);
        // The economy argument brings its own braces, so just the outer object is closed here.
        host.Apply("""{"economy":""" + economy + "}");
        if (stored is not null)
        {
            host.ClientData.Child("economy").Set("gems", stored);
        }

        Assert.Equal(gems, PlayerEconomy.Gems);
    }

    /// <summary>
    /// The cap is the last row index, not the row count: ten rows turn 12 into 9, and one row turns
    /// 5 into 0. An empty table caps nothing, a missing level reads as 1, and there is no lower
    /// bound, so -2 comes back unchanged.
    /// </summary>
    public static TheoryData<int, int?, int> Levels => new()
    {
        // table rows, stored level, answered level
        { 10, 12, 9 },
        { 10, 9, 9 },
        { 10, 3, 3 },
        { 10, null, 1 },
        { 10, -2, -2 },
        { 0, 12, 12 },
        { 1, 5, 0 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheLevelIsCappedAtTheLastRowOfTheLevelTable(int rows, int? stored, int expected)
    {
        using var host = new DataHost(content: false);
        host.Apply("""{"economy":{"mainLevelupData":""" + Rows(rows) + "}}");
        if (stored is { } level)
        {
            host.ClientData.Child("economy").Set("level", level);
        }

        Assert.Equal(expected, PlayerEconomy.Level);
    }

    /// <summary>
    /// Unlike the stored level above, a level passed as an argument is clamped at both ends: -5
    /// uses row 0 and 99 uses row 9 of the ten.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    [InlineData(99, 9)]
    public void LevelRowsClampToTheTable(int level, int row)
    {
        using var host = new DataHost(content: false);
        // The multiplier table has three entries against ten level rows, so it has to clamp by its
        // own length: level 4 reads index 2, which is 2.
        host.Apply("""{"economy":{"mainLevelupData":""" + Rows(10) + ""","normalMultiplier":[1,1.5,2]}}""");

        // Compares by reference: LevelRow hands out the table's own row object.
        Assert.Same(PlayerEconomy.LevelTable[row], PlayerEconomy.LevelRow(level));
        Assert.Equal((row * 100, 100 + row, 10 * row, 20 + row),
            (PlayerEconomy.LevelXp(level), PlayerEconomy.LevelMaxEnergy(level), PlayerEconomy.LevelDailyRevenue(level), PlayerEconomy.LevelBackpackCap(level)));
        Assert.Equal(new[] { 1f, 1.5f, 2f }[Math.Clamp(level, 0, 2)], PlayerEconomy.NormalMultiplier(level));
    }

    /// <summary>
    /// These tables are looked up by index, so dropping one bad row would move every later row down
    /// a level. The whole table is refused instead, while the rest of the same text still applies.
    /// </summary>
    [Theory]
    // which positional table carries the bad row, and how it is bad
    [InlineData("mainLevelupData", "{\"xp\":\"many\"}")]
    [InlineData("mainLevelupData", "null")]
    [InlineData("mainLevelupData", "7")]
    [InlineData("upgradeData", "{\"coin\":[1]}")]
    [InlineData("normalMultiplier", "\"fast\"")]
    [InlineData("normalMultiplier", "null")]
    public void ABadRowRefusesItsWholePositionalTableAndTheTableInForceIsKept(string table, string badRow)
    {
        using var host = new DataHost(content: false);
        const string Upgrades = "[{\"coin\":10},{\"coin\":20},{\"coin\":30},{\"coin\":40}]";
        host.Apply("{\"economy\":{\"mainLevelupData\":" + Rows(6) + ",\"upgradeData\":" + Upgrades + ",\"normalMultiplier\":[1,1.5,2,2.5]}}");

        // The next text changes every row by one, and puts the bad row second in one table.
        string Next(string name, string rows)
        {
            // Finds the spot just after the first row: past the first closing brace for object
            // rows, at the first comma for plain numbers. With badRow null, "[1,1.25,1.75,2.25]"
            // becomes "[1,null,1.25,1.75,2.25]".
            var cut = rows.Contains('{', StringComparison.Ordinal) ? rows.IndexOf("},", StringComparison.Ordinal) + 1 : rows.IndexOf(',', StringComparison.Ordinal);
            return name != table ? rows : rows[..cut] + "," + badRow + rows[cut..];
        }

        // Replacing "00," with "01," turns the xp of row 3 from 300 into 301, which tells the new
        // table from the old one below.
        host.Apply("{\"economy\":{\"taxRate\":0.5,\"mainLevelupData\":" + Next("mainLevelupData", Rows(6).Replace("00,", "01,", StringComparison.Ordinal))
            + ",\"upgradeData\":" + Next("upgradeData", Upgrades.Replace("0}", "1}", StringComparison.Ordinal))
            + ",\"normalMultiplier\":" + Next("normalMultiplier", "[1,1.25,1.75,2.25]") + "}}");

        // Assert.Single returns the one matching line, so this checks both that the refusal is
        // logged once and how it is worded.
        Assert.Contains("the table in force is kept", Assert.Single(host.Log.Containing($"[catalog] skipped economy.{table}")));
        // The tax rate comes from the same text as the bad row, which shows that the refusal stops
        // at the one table.
        Assert.Equal(0.5f, PlayerEconomy.Economy.taxRate);
        // The refused table is the one in force; the others are the new text's.
        Assert.Equal(table == "mainLevelupData" ? 300 : 301, PlayerEconomy.LevelXp(3));
        // Six rows in both outcomes: neither the bad row nor a seventh slot for it ever gets in.
        Assert.Equal(6, PlayerEconomy.LevelTable.Count);
        Assert.Equal(table == "upgradeData" ? 30 : 31, PlayerEconomy.UpgradeTable[2].coin);
        Assert.Equal(4, PlayerEconomy.UpgradeTable.Count);
        Assert.Equal(table == "normalMultiplier" ? 2f : 1.75f, PlayerEconomy.NormalMultiplier(2));
    }

    [Fact]
    public void ABadRowOfAPositionalTableWithNoneInForceLeavesItEmptyRatherThanShifted()
    {
        using var host = new DataHost(content: false);

        // Skipping the third row alone would put xp 400 at index 2, where level 2 would then read
        // it.
        host.Apply("{\"economy\":{\"mainLevelupData\":[{\"xp\":0},{\"xp\":100},{\"xp\":\"two hundred\"},{\"xp\":400}]}}");

        Assert.Contains("the table stays empty", Assert.Single(host.Log.Containing("[catalog] skipped economy.mainLevelupData")));
        Assert.Empty(PlayerEconomy.LevelTable);
    }

    /// <summary>
    /// Row 3 asks for 300 xp: 299 is too little and exactly 300 is enough, so the comparison is
    /// inclusive.
    /// </summary>
    [Fact]
    public void LevelingUpComparesTheExperienceWithTheCurrentRow()
    {
        using var host = new DataHost(content: false);
        host.Apply("""{"economy":{"mainLevelupData":""" + Rows(10) + "}}");
        var economy = host.ClientData.Child("economy");
        economy.Set("level", 3);
        economy.Set("xp", 299);

        Assert.False(PlayerEconomy.CanLevelUp);
        economy.Set("xp", 300);
        Assert.True(PlayerEconomy.CanLevelUp);
    }

    /// <summary>
    /// A limit of 0 or less answers 40, and the limit counts as reached once the count equals it. A
    /// missing count reads as 0, so 25 is not reached.
    /// </summary>
    public static TheoryData<int, int?, int, bool> DropLimits => new()
    {
        // catalog limit, stored count, answered limit, limit reached
        { 0, 39, 40, false },
        { -3, 40, 40, true },
        { 25, 25, 25, true },
        { 25, 24, 25, false },
        { 25, null, 25, false },
    };

    [Theory]
    [MemberData(nameof(DropLimits))]
    public void AMissingOrNegativeDailyLimitIsForty(int limit, int? count, int expected, bool reached)
    {
        using var host = new DataHost(content: false);
        // With three dollar signs a hole takes three braces, so the last two of the five closing
        // braces are JSON.
        host.Apply($$$"""{"economy":{"maxDailyDropItemCount":{{{limit}}},"maxDailyPickItemCount":{{{limit}}}}}""");
        if (count is { } n)
        {
            host.ClientData.Child("economy").Set("dailyDropItemCount", n);
            host.ClientData.Child("economy").Set("dailyPickItemCount", n);
        }

        Assert.Equal(expected, PlayerEconomy.MaxDailyDropItemCount);
        Assert.Equal(expected, PlayerEconomy.MaxDailyPickItemCount);
        Assert.Equal(reached, PlayerEconomy.DropLimitReached);
        Assert.Equal(reached, PlayerEconomy.PickLimitReached);
    }

    /// <summary>
    /// Columns are rate, amount and tax. An amount of 1 pays nothing even at a rate of 10, and 99
    /// at 0.15 gives 14.85, rounded down to 14.
    /// </summary>
    public static TheoryData<float, int, int> Taxes => new()
    {
        { 0.5f, 1, 0 },
        { 10f, 1, 0 },
        { 0.1f, 2, 0 },
        { 0.1f, 10, 1 },
        { 0.15f, 99, 14 },
        { 0f, 1000, 0 },
    };

    [Theory]
    [MemberData(nameof(Taxes))]
    public void TaxIsNothingBelowTwoAndTheRoundedDownShareAbove(float rate, int amount, int tax)
    {
        using var host = new DataHost(content: false);
        // The invariant culture keeps the decimal point; a decimal comma would make the JSON
        // invalid.
        host.Apply($$$"""{"economy":{"taxRate":{{{rate.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}}}""");

        Assert.Equal(tax, PlayerEconomy.Tax(amount));
    }

    /// <summary>
    /// At 6 gems an hour a minute costs 0.1 gem, and any started gem is charged whole: 1 minute
    /// gives 1, and 95 minutes give 9.5, so 10. Zero or negative waits cost nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-30, 0)]
    [InlineData(1, 1)]
    [InlineData(60, 6)]
    [InlineData(95, 10)]
    public void WaitingMinutesCostWholeGems(int minutes, int gems)
    {
        using var host = new DataHost(content: false);
        host.Apply("""{"economy":{"HourToGemRatio":6,"gemToCoinRatio":40}}""");

        Assert.Equal(gems, PlayerEconomy.HoursToGems(TimeSpan.FromMinutes(minutes)));
        Assert.Equal(40f, PlayerEconomy.GemToCoinRatio);
        Assert.Equal(1f / 40, PlayerEconomy.CoinToGemRatio);
        Assert.Equal(120, PlayerEconomy.ConvertByRatio(3));
    }

    [Fact]
    public void AFreshAccountReadsSalaryCountsAndResetDateAsDefaultsAndSaysSoOnce()
    {
        using var host = new DataHost(content: false);

        // Three rounds stand for repeated reads, as in a frame loop; the notice for a missing
        // value must not come back with every round.
        for (var frame = 0; frame < 3; frame++)
        {
            Assert.Equal(0, PlayerEconomy.Salary);
            Assert.Equal(0, PlayerEconomy.BuyWithCoinLimitations);
            Assert.Equal(0, PlayerEconomy.DailyDropItemCount);
            Assert.Equal(0, PlayerEconomy.DailyPickItemCount);
            // A reset date that was never stored reads as a moment over 365,000 days ago, so the
            // remaining time is hugely negative.
            Assert.True(PlayerEconomy.TimeToDailyReset < TimeSpan.FromDays(-365 * 1000));
            Assert.False(PlayerEconomy.DropLimitReached);
        }

        var lines = host.Log.Containing("[economy]");
        Assert.Equal(5, lines.Count);
        Assert.Single(lines, l => l.Contains("economy/salary is not set yet"));
        // Unreadable text also answers 0, and the line count stays at five because salary has
        // already been reported.
        host.ClientData.Child("economy").Set("salary", "abc");
        Assert.Equal(0, PlayerEconomy.Salary);
        Assert.Equal(5, host.Log.Containing("[economy]").Count);
        host.ClientData.Child("economy").Set("salary", 250);
        Assert.Equal(250, PlayerEconomy.Salary);
    }

    [Fact]
    public void TheTimeToTheDailyResetIsNegativeOnceTheResetHasPassed()
    {
        using var host = new DataHost(content: false);
        // The dates are built from the server clock rather than the machine's, so they share a
        // time base with the value under test.
        var now = ServerHandler.Instance.ServerNow;
        var economy = host.ClientData.Child("economy");

        economy.Set("dailyResetStatics", now.AddHours(-2));
        Assert.True(PlayerEconomy.TimeToDailyReset < TimeSpan.Zero);
        economy.Set("dailyResetStatics", now.AddHours(5));
        // The clock may move between storing and reading, hence a range of six minutes either way.
        Assert.InRange(PlayerEconomy.TimeToDailyReset.TotalHours, 4.9, 5.1);
    }

    [Theory]
    [InlineData("fa-IR")]
    [InlineData("de-DE")]
    public void StoredValuesReadTheSameUnderAnyCulture(string culture)
    {
        using var host = new DataHost(content: false);
        // The culture is switched before Apply, so both the catalog parsing and the later reads
        // run under it.
        using var scope = new Game.Tests.Core.CultureScope(culture);
        host.Apply("""{"economy":{"defaultCoins":500,"taxRate":0.25}}""");
        // Stored as text, so that reading it back has to parse under the foreign culture.
        host.ClientData.Child("economy").Set("coins", "1200");

        Assert.Equal(1200, PlayerEconomy.Coins);
        Assert.True(PlayerEconomy.HasAtLeast(1200));
        Assert.False(PlayerEconomy.HasAtLeast(1201));
        Assert.Equal(25, PlayerEconomy.Tax(100));
    }
}
