/*
 * Follows bursts from the amount collected to the icons started and on to what the counter, panel
 * or card shows as they land. Tests start a burst through the collector, the card or a change of
 * the economy data, then step frames and look at the pieces Flying finds. While a burst runs, a
 * header counter is held at its earlier value and released by the last icon, so data is set before
 * the Collect call and checked after enough frames have run. HudGainFlights starts bursts by
 * itself when a known balance rises.
 */
using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Data;
using Game.Ui.Hud;
using Game.Ui.Hud.Collector;
using Zyvel.Core;

namespace Game.Tests.Ui.Hud;

/// <summary>The HUD's item collector and the quick menu's card: bursts of icons flying into the counters, the backpack panel, card pieces.</summary>
public sealed class ItemCollectorTests
{
    private static UIItemCollector Collector(WindowLayer layer) => layer.Scene.Hud.Collector;

    /// <summary>The icons in flight now (the templates are named otherwise).</summary>
    private static List<UIItemCollectorPice> Flying(WindowLayer layer) =>
        Collector(layer).GetComponentsInChildren<UIItemCollectorPice>(includeInactive: false).Where(p => p.GameObject.Name == "#").ToList();

    /// <summary>
    /// Counts 0.02 s for each default layer step, so the seconds become a number of frames.
    /// </summary>
    private static void Run(WindowLayer layer, double seconds)
    {
        for (var t = 0.0; t < seconds; t += 0.02)
        {
            layer.Step();
        }
    }

    /// <summary>
    /// Writes the client's own account data directly, with no server involved, so the HUD sees it
    /// on its next frames.
    /// </summary>
    private static void SetEconomy(string name, int n) => ServerHandler.Instance.ClientFlexData.Child("economy").Set(name, n);

    /// <summary>
    /// The rows sit on both sides of each limit. Up to 6, each unit has its own icon; 7 to 29 give
    /// 7 icons, 30 to 999 give 10, 1000 to 4999 give 15, and from 5000 on there are 20.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0.02f)]
    [InlineData(6, 6, 0.02f)]
    [InlineData(7, 7, 0.1f)]
    [InlineData(29, 7, 0.1f)]
    [InlineData(30, 10, 0.05f)]
    [InlineData(999, 10, 0.05f)]
    [InlineData(1000, 15, 0.04f)]
    [InlineData(4999, 15, 0.04f)]
    [InlineData(5000, 20, 0.03f)]
    [InlineData(2_000_000, 20, 0.03f)]
    [InlineData(0, 0, 0.02f)]
    public void TheAmountGivesTheNumberOfIconsAndTheirSpacing(int amount, int icons, float interval)
    {
        Assert.Equal(icons, UIItemCollector.IconCount(amount, out var spacing));
        Assert.Equal(interval, spacing);
    }

    /// <summary>
    /// Icon i of n carries i / (n - 1): three icons give 0, 0.5 and 1. A lone icon would divide
    /// zero by zero by that rule, so it must carry 1 and complete the burst.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1f })]
    [InlineData(3, new[] { 0f, 0.5f, 1f })]
    public void EachIconAdvancesTheBurstFurtherAndASingleOneCompletesIt(int amount, float[] progress)
    {
        using var layer = new WindowLayer();
        var collector = Collector(layer);
        var hits = new List<float>();
        Assert.NotNull(collector.Fly(collector.coinPice, amount, null, layer.Scene.Hud.Header.coinInfo!.collectPoint, hits.Add, 0f));
        // The icons start 0.02 s apart and land by their own flight.
        layer.Step(0.05);
        layer.Step(0.05);
        // Sorted on both sides, since the order in which the children are found need not be the
        // order they started in.
        Assert.Equal(progress.OrderBy(p => p), Flying(layer).Select(p => p.progressValue).OrderBy(p => p));
        Run(layer, 1.5);
        Assert.Equal(progress, hits);
        Assert.Empty(Flying(layer));
    }

    [Fact]
    public void ACoinBurstHoldsTheCounterAtTheTotalBeforeAndTheLastIconCompletesIt()
    {
        using var layer = new WindowLayer();
        var coins = layer.Scene.Hud.Header.coinInfo!;
        var completed = 0;
        coins.AddCollectedListener(() => completed++);
        // The balance already holds the new total of 350 when the burst starts; the last argument,
        // 100, is the total before, from which the counter has to climb.
        SetEconomy("coins", 350);
        Collector(layer).CollectCoins(250, null, 100);
        layer.Step();
        Assert.True(coins.HasHeldTarget);
        Assert.Equal(100, coins.CountTarget);
        // 250 coins make 10 icons 0.05 s apart, so the last starts about 0.45 s after the first
        // and the landings are spread out as well.
        Run(layer, 1.0);
        // Some icons have landed, the last not yet.
        Assert.InRange(coins.CountTarget, 101, 349);
        Run(layer, 1.5);
        Assert.Equal(350, coins.CountTarget);
        Assert.False(coins.HasHeldTarget);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void ABurstOfNothingFliesNoIconAndLeavesTheCounterFree()
    {
        using var layer = new WindowLayer();
        var coins = layer.Scene.Hud.Header.coinInfo!;
        Collector(layer).CollectCoins(0, null, 100);
        // A negative amount starts nothing either, and Fly reports that by returning null.
        Assert.Null(Collector(layer).Fly(Collector(layer).coinPice, -3, null, coins.collectPoint, null, 0f));
        layer.Step();
        Assert.Empty(Flying(layer));
        Assert.False(coins.HasHeldTarget);
    }

    [Fact]
    public void ABackpackGainOfThreeToTenOpensThePanelAtSevenAndCountsEightNineTen()
    {
        using var layer = new WindowLayer();
        var collector = Collector(layer);
        var apple = new ResourceData_v2 { name = "apple", rarity = new RarityData { rarity = 1 } };
        var shown = new List<string>();
        // The last argument is the quantity after the gain, so the panel starts at 10 - 3 = 7 and
        // each of the three icons adds one.
        collector.CollectToBackpack(apple, 3, null, 10);
        for (var i = 0; i < 120; i++)
        {
            layer.Step();
            var text = collector.inventoryButtonBadge!.Text;
            // Keeps a text only while the panel is open and only when it differs from the last
            // one, which turns 120 frames into the sequence of values shown.
            if (collector.ButtonOpen && (shown.Count == 0 || shown[^1] != text))
            {
                shown.Add(text);
            }
        }
        Assert.Equal(["7", "8", "9", "10"], shown);
        Assert.Same(apple, collector.ButtonResource);
    }

    [Fact]
    public void ASecondResourceSwitchesThePanelWhichClosesThreeSecondsAfterTheLastIconOpenedIt()
    {
        using var layer = new WindowLayer();
        var collector = Collector(layer);
        var apple = new ResourceData_v2 { name = "apple", rarity = new RarityData { rarity = 1 } };
        var log = new ResourceData_v2 { name = "log", rarity = new RarityData { rarity = 10 } };
        collector.CollectToBackpack(apple, 1, null, 4);
        Run(layer, 0.1);
        collector.CollectToBackpack(log, 1, null, 2);
        // The first icon opens the panel, the second (a slower flight) switches it on its way.
        double? switched = null, closed = null;
        var wasOpen = false;
        for (var t = 0.0; t < 6 && closed is null; t += 0.02)
        {
            layer.Step();
            if (switched is null && collector.ButtonResource == log)
            {
                switched = t;
            }
            // The panel also counts as closed before its first opening, so only a change from open
            // to closed is taken.
            if (wasOpen && !collector.ButtonOpen)
            {
                closed = t;
            }
            wasOpen = collector.ButtonOpen;
        }
        Assert.NotNull(switched);
        Assert.NotNull(closed);
        // The tolerance of 0.05 s allows for the times being sampled once per 0.02 s frame.
        Assert.InRange(closed!.Value - switched!.Value, 2.95, 3.05);
        Assert.Same(log, collector.ButtonResource);
    }

    [Fact]
    public void ALargeBackpackGainFliesAtMostTwentyIconsAndEndsOnTheQuantityAfter()
    {
        using var layer = new WindowLayer();
        var collector = Collector(layer);
        var rock = new ResourceData_v2 { name = "rock", rarity = new RarityData { rarity = 10 } };
        var started = 0;
        collector.CollectToBackpack(rock, 500, null, 520);
        // Remembers each piece by identity, because one icon is in flight for many frames and must
        // count once.
        var seen = new HashSet<UIItemCollectorBackpackPice>();
        for (var i = 0; i < 400; i++)
        {
            layer.Step();
            foreach (var p in collector.GetComponentsInChildren<UIItemCollectorBackpackPice>(includeInactive: false).Where(p => p.GameObject.Name == "#"))
            {
                if (seen.Add(p))
                {
                    started++;
                }
            }
        }
        Assert.Equal(UIItemCollector.MaxIcons, started);
        // With fewer icons than items, one icon stands for several; the count must still end on
        // exactly 520, with no rounding left over.
        Assert.Equal("520", collector.inventoryButtonBadge!.Text);
    }

    /// <summary>
    /// The four known rarities are 1, 10, 100 and 1000. The rows with 5 and 0 show that a number
    /// between or below them falls back to the common template.
    /// </summary>
    [Theory]
    [InlineData(1, "CardPiceCommon")]
    [InlineData(10, "CardPiceRare")]
    [InlineData(100, "CardPiceEpic")]
    [InlineData(1000, "CardPiceLegendary")]
    [InlineData(5, "CardPiceCommon")]
    [InlineData(0, "CardPiceCommon")]
    public void ARarityPicksItsCardPiecesAndAnyOtherNumberFliesCommonOnes(int rarity, string template)
    {
        using var layer = new WindowLayer();
        var card = layer.Scene.ExpressCard;
        Assert.Same(card, UIExpressCard.Instance);
        Assert.Equal(template, card.PiceFor(rarity)!.GameObject.Name);
        card.FlyCards(null, 2, rarity);
        layer.Step();
        layer.Step(0.05);
        // A flying copy is named "#", so its sprite is what tells which template it was made from.
        var sprite = card.PiceFor(rarity)!.GetComponent<Image>()!.Sprite;
        Assert.Equal(2, Flying(layer).Count);
        Assert.All(Flying(layer), p => Assert.Same(sprite, p.GetComponent<Image>()!.Sprite));
        Assert.All(Flying(layer), p => Assert.Same(card.GetComponent<RectTransform>(), p.targetPoint));
    }

    [Fact]
    public void EachCardPieceThatLandsMakesTheCardJump()
    {
        using var layer = new WindowLayer();
        var card = layer.Scene.ExpressCard;
        var animator = card.GetComponent<UiAnimator>()!;
        card.FlyCards(null, 1, 100);
        var hits = 0;
        for (var i = 0; i < 80; i++)
        {
            var before = animator.CurrentStateName;
            layer.Step();
            // Counts entries into the hit state, not frames spent in it; a jump lasting several
            // frames is still one hit.
            if (animator.CurrentStateName == UIExpressCard.HitTrigger && before != UIExpressCard.HitTrigger)
            {
                hits++;
            }
        }
        Assert.Equal(1, hits);
    }

    [Fact]
    public void ARiseOfSettledCoinsFliesIconsIntoTheCounterButTheStateArrivingDoesNot()
    {
        using var layer = new WindowLayer();
        var flights = layer.Scene.Hud.Collector.GetComponent<HudGainFlights>()!;
        var online = false;
        // The test decides through this delegate when the balance counts as known. It reads the
        // local variable on each call, so setting online later takes effect.
        flights.known = () => online;
        SetEconomy("coins", 100);
        Run(layer, 0.5);
        online = true;
        // The account's state arrives: a jump, but no gain.
        SetEconomy("coins", 5000);
        Run(layer, 0.5);
        Assert.Empty(Flying(layer));
        // Gives the arrived 5000 time to settle as the balance that later rises are measured from;
        // the next change is then a gain of 40.
        Run(layer, 1.0);
        SetEconomy("coins", 5040);
        var coins = layer.Scene.Hud.Header.coinInfo!;
        var flew = false;
        // Stops at the first frame with an icon in the air, so that the held counter is checked
        // during the flight.
        for (var i = 0; i < 30 && !flew; i++)
        {
            layer.Step();
            flew = Flying(layer).Count > 0;
        }
        Assert.True(flew);
        Assert.True(coins.HasHeldTarget);
        Run(layer, 2);
        Assert.Equal(5040, coins.CountTarget);
        Assert.False(coins.HasHeldTarget);
    }

    [Fact]
    public void AGainThatACallerAlreadyFliesIsNotFlownASecondTime()
    {
        using var layer = new WindowLayer();
        var flights = layer.Scene.Hud.Collector.GetComponent<HudGainFlights>()!;
        flights.known = static () => true;
        SetEconomy("gems", 20);
        // Lets the 20 gems settle first, so that the step to 32 is the only gain in play.
        Run(layer, 1.6);
        var started = new HashSet<UIItemCollectorPice>();
        SetEconomy("gems", 32);
        Collector(layer).CollectGems(12, null, 20);
        for (var i = 0; i < 60; i++)
        {
            layer.Step();
            started.UnionWith(Flying(layer));
        }
        // 12 gems make 7 icons. If HudGainFlights flew the same gain too, 14 different pieces
        // would be collected.
        Assert.Equal(UIItemCollector.IconCount(12, out _), started.Count);
    }

    [Fact]
    public void AnExperienceBurstHoldsWhatTheCounterShowedUntilItsIconsLand()
    {
        using var layer = new WindowLayer();
        var xp = layer.Scene.Hud.Header.xpInfo!;
        SetEconomy("xp", 20);
        layer.Step();
        var text = xp.amountText!.Text;
        SetEconomy("xp", 60);
        // No earlier total is passed here, unlike with coins and gems, so the counter has to keep
        // the text it was showing although the data already says 60.
        Collector(layer).CollectXp(40);
        layer.Step();
        Assert.Equal(text, xp.amountText.Text);
        Run(layer, 2);
        // Only the part before the slash is checked; what follows it is not this test's concern.
        Assert.StartsWith("60/", xp.amountText.Text, StringComparison.Ordinal);
    }
}
