/*
 * Covers three kinds of record: vehicles, weapons and sound effects with several takes. Vehicle
 * tests and the weapon level test store state through RecordFixtures and so need a live DataHost;
 * weapon stats and sound picks depend on the record alone and run without one. Sound tests use a
 * seeded Random and recompute the expected weights from the recorded history, so they hold
 * whichever takes come up.
 */
using Engine.Audio;
using Game.Data;
using Game.Data.Catalog;

namespace Game.Tests.Data;

public sealed class VehicleWeaponSoundRecordTests
{
    /// <summary>
    /// Speed is 100 + 5 × (level - 1), which reaches 145 at level 10 and stays there. Progress is
    /// (level - 1) / 9 and stops at 10 / 9, so levels 11 and 40 read alike.
    /// </summary>
    [Theory]
    [InlineData(1, 100, 105, 0f)]
    [InlineData(2, 105, 110, 1 / 9f)]
    [InlineData(10, 145, 145, 1f)]
    [InlineData(11, 145, 145, 10 / 9f)]
    [InlineData(40, 145, 145, 10 / 9f)]
    public void TopSpeedGrowsFiveALevelAndStopsAtLevelTen(int level, float top, float next, float progress)
    {
        using var host = new DataHost(content: false);
        // Torque runs from 200 to 380 along the progress, so level 2 gives 200 + 180 / 9 = 220.
        var car = new VehicleData { name = "Sedan", speed = 100, torque = 200, torque_upgrade_max = 380 };
        RecordFixtures.State("vehicles", "Sedan").Child("level").SetInt(level);

        Assert.Equal((top, next, 145f), (car.TopSpeed, car.NextTopSpeed, car.MaxTopSpeed));
        Assert.Equal(progress, car.Progress, 5);
        // Past the last level the progress reads past 1, but the curves stop at their upgraded end.
        Assert.Equal(200 + 180 * Math.Min(progress, 1), car.CurrentTorque, 3);
        Assert.InRange(car.NextTorque, car.CurrentTorque, 380);
        Assert.Equal(top / 3, car.ReverseSpeed, 3);
    }

    [Fact]
    public void AVehicleWithNoStoredStateIsFullAtLevelOneWithFullHealthAndLocked()
    {
        using var host = new DataHost(content: false);
        var car = new VehicleData { name = "Taxi" };

        Assert.Equal((1f, 1, 100, false), (car.Fuel, car.Level, car.Health, car.IsUnlocked));
        Assert.True(car.IsLocked);
        Assert.True(car.UpgradeReady);
        // The level is written even when none is stored, whereas "prob" appears once a part has
        // been selected.
        Assert.Equal("""{"level":1}""", car.SaveSnapshot().ToString());
        RecordFixtures.State("vehicles", "Taxi").Child("prob").Child("paint").Child("selected").SetString("red");
        Assert.Equal("""{"level":1,"prob":{"paint":{"selected":"red"}}}""", car.SaveSnapshot().ToString());
    }

    /// <summary>
    /// The level is the row index and row i multiplies by 1 + i / 4, so level 1 costs 1000 × 1.25 =
    /// 1250. There is no clamping here: a level below 0 or past the last row costs 0, as does an
    /// absent table.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 1000)]
    [InlineData(-1, 3, 0)]
    [InlineData(1, 3, 1250)]
    [InlineData(2, 3, 1500)]
    [InlineData(3, 3, 0)]
    [InlineData(1, 0, 0)]
    public void TheUpgradePriceIsTheCostTimesTheRowOfTheLevelAndNothingPastTheTable(int level, int rows, int price)
    {
        using var host = new DataHost(content: false);
        if (rows > 0)
        {
            host.Apply(RecordFixtures.UpgradeTable(rows));
        }
        var car = new VehicleData { name = "Sedan", coinCost = 1000 };
        RecordFixtures.State("vehicles", "Sedan").Child("level").SetInt(level);

        Assert.Equal(price, car.UpgradeCoinCost);
    }

    [Theory]
    [InlineData(null, false, 0, 0, false)]
    [InlineData("Driver", false, 1, 3, true)]
    [InlineData("Driver", true, 2, 3, true)]
    [InlineData("Driver", true, 3, 3, false)]
    [InlineData("Ghost", false, 1, 3, false)]
    public void AVehicleIsHeldBackUntilItsCharacterIsOwnedAtTheCardLevel(string? needs, bool owned, int cardLevel, int level, bool locked)
    {
        // This test needs the shipped content, because "Driver" has to resolve to a real
        // character.
        using var host = new DataHost();
        // A name that resolves to no character, like "Ghost", does not hold the vehicle back. For
        // "Driver" both ownership and card level count: owned at level 2 of 3 is still locked, and
        // level 3 opens it.
        var car = new VehicleData { name = "Taxi", requiredCharacter = needs ?? "", requiredLevel = level };
        RecordFixtures.State("cards", "DriverCard").Child("level").SetInt(cardLevel);
        RecordFixtures.State("cards", "DriverCard").Child("count").SetInt(owned ? 1 : 0);

        Assert.Equal(locked, car.LockedByRequirement);
        Assert.Equal(needs == "Driver", car.RequiredCharacterData is not null);
    }

    /// <summary>
    /// Missing, zero and negative levels all read as 1, and 15 reads as 10.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    [InlineData(7, 7)]
    [InlineData(15, 10)]
    public void AWeaponLevelIsKeptWithinOneAndTen(int? stored, int level)
    {
        using var host = new DataHost(content: false);
        var gun = new WeaponData { name = "Pistol" };
        if (stored is { } s)
        {
            RecordFixtures.State("weapons", "Pistol").Child("level").SetInt(s);
        }

        Assert.Equal(level, gun.Level);
    }

    [Fact]
    public void StatsTakeTheRowOfTheLevelOverTheAssetAndCorrectEmptyValues()
    {
        // The asset is left mostly at zero so that the corrections show, while damage 9 is valid
        // and has to pass through.
        var gun = new WeaponData { name = "Pistol", magazine = 0, damageRange = 0, fireRate = 0, damage = 9, handling = 0, automatic = true };
        // The list holds a null, a second row for level 2 and a level 3 row with unusable values.
        // The null is dropped, the first row of a level wins, so magazine is 9 and not 99, and the
        // duplicate still counts among the three kept.
        gun.SetLevels([
            new WeaponLevelEntry { level = 2, magazine = 9, range = 42, damage = 13, recoil = 0.3f, fireRate = 2.1f, reloadTime = 1.5f, upgradeCoinCost = 200 },
            null,
            new WeaponLevelEntry { level = 2, magazine = 99 },
            new WeaponLevelEntry { level = 3, magazine = 0, range = -1, fireRate = 0 },
        ]);

        // No row exists for level 1, so the asset's values are used, with the empty ones
        // corrected: magazine 1, range 50, fire rate 1 and handling 1.
        var bare = gun.StatsAtLevel(1);
        Assert.Equal((1, 1, 50f, 9f, 1f, 0, 1f, true), (bare.level, bare.magazine, bare.range, bare.damage, bare.fireRate, bare.upgradeCoinCost, bare.handling, bare.automatic));
        Assert.Equal((2.5f, 0.5f, 0.25f, 3f, 4f, 1.2f, 1.5f, 3f, 12f), (bare.hipSpread, bare.aimSpread, bare.recoilSide, bare.walkSpread, bare.jumpSpread, bare.turnSpread, bare.shotBloom, bare.bloomRecovery, bare.maxSpread));
        var two = gun.StatsAtLevel(2);
        Assert.Equal((9, 42f, 13f, 0.3f, 2.1f, 1.5f, 200), (two.magazine, two.range, two.damage, two.recoil, two.fireRate, two.reloadTime, two.upgradeCoinCost));
        // The same corrections apply to values from a row: zeros and the range of -1 do not get
        // through.
        var three = gun.StatsAtLevel(3);
        Assert.Equal((1, 50f, 1f), (three.magazine, three.range, three.fireRate));
        Assert.Equal(3, gun.Levels.Count);
    }

    /// <summary>
    /// A clip's name carries its index, which lets a test match a returned clip to an entry of the
    /// history.
    /// </summary>
    private static SfxData Takes(int count) =>
        new() { name = "door", clips = Enumerable.Range(0, count).Select(i => SynthClips.Tone(200 + i, 0.01f, name: "take" + i)).ToArray(), Random = new Random(3) };

    /// <summary>
    /// A take's weight drops by 0.3 for each time it appears in the history and stops at 0.1: 1,
    /// 0.7, 0.4, 0.1.
    /// </summary>
    [Fact]
    public void RecentlyPickedTakesWeighLessDownToATenth()
    {
        var sfx = Takes(3);
        var seen = new List<int>();
        for (var i = 0; i < 40; i++)
        {
            sfx.NextClip();
            var history = sfx.History.ToArray();
            // A pick is recorded before the weights are read, so the history already has at least
            // one entry in the first round.
            Assert.InRange(history.Length, 1, SfxData.HistoryLength);
            var weights = sfx.Weights();
            for (var take = 0; take < 3; take++)
            {
                var times = history.Count(h => h == take);
                var expected = times switch { 0 => 1f, 1 => 0.7f, 2 => 0.4f, _ => 0.1f };
                Assert.Equal(expected, weights[take], 4);
                seen.Add(times);
            }
        }
        Assert.Contains(0, seen);
        Assert.Contains(1, seen);
        Assert.Contains(2, seen);
        // Three repeats of one take depend on the draw, so a full history is accepted in their
        // place.
        Assert.True(seen.Max() >= 3 || sfx.History.Count == SfxData.HistoryLength);
    }

    [Fact]
    public void TheHistoryKeepsTheLastFivePicks()
    {
        var sfx = Takes(4);
        var picked = new List<string>();
        for (var i = 0; i < 9; i++)
        {
            picked.Add(sfx.NextClip()!.Name);
        }

        // Nine picks overflow the history of five. The compared order also fixes that the oldest
        // kept pick comes first.
        Assert.Equal(picked.TakeLast(5), sfx.History.Select(i => "take" + i));
    }

    /// <summary>
    /// With no choice to make, the call returns null or the single clip and records nothing, since
    /// weights would have no effect.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void NoneOrOneTakeNeedsNoPickAndLeavesNoHistory(int count)
    {
        var sfx = Takes(count);

        for (var i = 0; i < 3; i++)
        {
            Assert.Same(count == 0 ? null : sfx.clips![0], sfx.NextClip(null));
        }
        Assert.Empty(sfx.History);
        Assert.Null(new SfxData().NextClip());
        Assert.Equal("", sfx.Text);
    }

    /// <summary>
    /// When all weights are zero the pick falls to index 0 instead of failing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 0f, 0f }, 0)]
    [InlineData(new[] { 0f, 0f, 1f }, 2)]
    [InlineData(new[] { 0f, 0f, 0f }, 0)]
    public void AWeightedPickNeverLandsOnAWeightlessIndexAfterAWeightedOne(float[] weights, int index)
    {
        var sfx = Takes(3);
        // The pick is random, so it is repeated to catch a rare landing on a wrong index.
        for (var i = 0; i < 20; i++)
        {
            Assert.Equal(index, sfx.WeightedPick(weights));
        }
    }
}
