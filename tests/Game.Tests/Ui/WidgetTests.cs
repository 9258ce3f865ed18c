/*
 * Tests the small display widgets: toasts, countdown timers, restriction labels, badges, card
 * tiles and number tiles. Apart from the toast, which comes with the built scene, the widgets are
 * put together by hand: a bare object gets the component, its fields are assigned, one show method
 * is called, and the texts, colours and active flags are read back. Timer tests take their time
 * from a manual clock handed in by MakeTimer, so a countdown moves only when the test advances
 * that clock, and its text follows at the next Refresh or frame.
 */
using System.Text.Json.Nodes;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Text;
using Engine.Ui;
using Game.Data;
using Game.Ui.Framework;
using Tests.Shared.Clocks;
using Zyvel.Core;

namespace Game.Tests.Ui;

public sealed class WidgetTests
{
    [Fact]
    public void TwoToastsShowTheSecondTextOnFaceAndShadowWithTheShadowOffset()
    {
        using var layer = new WindowLayer();
        UIToast.ShowToast("first");
        UIToast.ShowToast("<b>second</b>");
        var toast = layer.Scene.Toast;
        // Both copies carry the same raw string, and rich text is off on the face, so the tags are
        // drawn as characters instead of making the text bold.
        Assert.Equal("<b>second</b>", toast.shadowText!.Text);
        Assert.Equal(toast.shadowText.Text, toast.faceText!.Text);
        Assert.False(toast.faceText.RichText);
        var rect = toast.faceText.GetComponent<RectTransform>()!;
        // The shadow effect comes from shifting the face by the negated offset, so the face's
        // OffsetMin holds the minus sign. Compared to three decimals because these are floats.
        Assert.Equal(-toast.shadowOffset.X, rect.OffsetMin.X, 3);
        Assert.Equal(-toast.shadowOffset.Y, rect.OffsetMin.Y, 3);
        Assert.Equal(toast.shadowColor, toast.shadowText.Color);
        // The animator needs a frame before its current state reads "show".
        layer.Step();
        Assert.Equal("show", toast.animator!.CurrentStateName);
        var group = toast.GetComponent<CanvasGroup>()!;
        // Sixty frames make one second, enough for the fade-in to reach full alpha.
        for (var i = 0; i < 60; i++)
        {
            layer.Step(1 / 60.0);
        }
        Assert.Equal(1f, group.Alpha, 3);

        // The scene's "show" clip lets the toast stay about two seconds, then it fades out by itself.
        for (var i = 0; i < 150; i++)
        {
            layer.Step(1 / 60.0);
        }
        Assert.Equal("hide", toast.animator.CurrentStateName);
        Assert.Equal(0f, group.Alpha, 3);

        // A new toast after it expired shows again from the start.
        UIToast.ShowToast("third");
        layer.Step(0.3);
        Assert.Equal("show", toast.animator.CurrentStateName);
        Assert.Equal("third", toast.faceText.Text);
    }

    /// <summary>
    /// Only amounts above zero count as a gain; zero takes the loss branch and reads "-0" in the
    /// loss colour.
    /// </summary>
    [Theory]
    [InlineData(250, "+250", true)]
    [InlineData(-40, "-40", false)]
    [InlineData(0, "-0", false)]
    public void TheAmountToastSignsAndColoursTheAmount(int amount, string shown, bool gain)
    {
        using var layer = new WindowLayer();
        var obj = new GameObject("AmountToast");
        // Kept inactive until the text and icon fields are assigned, so the toast is complete when
        // it is activated.
        obj.SetActive(false);
        var text = new GameObject("Amount").AddComponent<UiText>();
        text.Transform.SetParent(obj.Transform, false);
        var icon = new GameObject("Icon").AddComponent<Image>();
        icon.Transform.SetParent(obj.Transform, false);
        var toast = obj.AddComponent<UIAmountToast>();
        toast.amountTxt = text;
        toast.iconImage = icon;
        obj.SetActive(true);

        // Reached through Instance, so this also relies on the toast just activated being the
        // registered one. With null for both other arguments, the icon object ends up switched
        // off.
        UIAmountToast.Instance!.ShowChange(null, amount, null);

        Assert.Equal(shown, text.Text);
        Assert.Equal(gain ? UIAmountToast.GainColor : UIAmountToast.LossColor, text.Color);
        Assert.False(icon.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The format keeps the two largest units and drops the rest, without zero padding: 307 s is 5
    /// x 60 + 7, so "5m : 7s", and 2 days 3 hours 59 seconds loses its seconds. Below one minute
    /// there is a single unit.
    /// </summary>
    [Theory]
    [InlineData(0, "0s")]
    [InlineData(42, "42s")]
    [InlineData(90, "1m : 30s")]
    [InlineData(307, "5m : 7s")]
    [InlineData(3 * 3600 + 20 * 60, "3h : 20m")]
    [InlineData(25 * 3600, "1d : 1h")]
    [InlineData(2 * 86400 + 3 * 3600 + 59, "2d : 3h")]
    public void CountdownTexts(int seconds, string expected) => Assert.Equal(expected, UITimer.Format(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void ATimerCountsDownAcrossADayAndFinishesOnce()
    {
        using var layer = new WindowLayer();
        // One minute before midnight, so the 90 seconds end at 00:00:30 on the next date.
        var clock = new ManualTimeProvider(new DateTimeOffset(2025, 3, 1, 23, 59, 0, TimeSpan.Zero));
        var timer = MakeTimer(clock, out var text);
        var finished = 0;
        timer.Finished += () => finished++;

        timer.StartCountdown(TimeSpan.FromSeconds(90));
        timer.Refresh();
        Assert.Equal("1m : 30s", text.Text);
        clock.Advance(TimeSpan.FromSeconds(1));
        // No Refresh here: the frame itself must bring the text up to date.
        layer.Step(1.0);
        Assert.Equal("1m : 29s", text.Text);
        // 1 + 89 s lands exactly on the end, which already counts as finished.
        clock.Advance(TimeSpan.FromSeconds(89));
        timer.Refresh();
        // A refresh after the end must not raise Finished again.
        timer.Refresh();
        Assert.Equal("0s", text.Text);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void AStoppedTimerNeverFinishesAndARestartCountsFromNow()
    {
        using var layer = new WindowLayer();
        var clock = new ManualTimeProvider(new DateTimeOffset(2025, 3, 1, 12, 0, 0, TimeSpan.Zero));
        var timer = MakeTimer(clock, out var text);
        var finished = 0;
        timer.Finished += () => finished++;

        timer.StartCountdown(TimeSpan.FromSeconds(5));
        timer.Stop();
        // Ten seconds is past the five second end, so a timer that ignored Stop would finish on
        // the next Refresh.
        clock.Advance(TimeSpan.FromSeconds(10));
        timer.Refresh();
        Assert.Equal(0, finished);
        Assert.False(timer.running);

        // The clock now stands at 12:00:10. The new countdown must run from there to 12:02:10,
        // with nothing carried over from the stopped one.
        timer.StartCountdown(TimeSpan.FromSeconds(120));
        timer.Refresh();
        Assert.Equal("2m : 0s", text.Text);
        clock.Advance(TimeSpan.FromSeconds(120));
        timer.Refresh();
        Assert.Equal(1, finished);
    }

    [Fact]
    public void ARestrictionUnderADayShowsItsTimeLeftAtOnce()
    {
        using var layer = new WindowLayer();
        var clock = new ManualTimeProvider();
        var timer = MakeTimer(clock, out var text);
        var label = new GameObject("Restriction").AddComponent<UIRestriction>();
        label.uITimer = timer;

        // The expiry is taken from the same clock the timer reads, so exactly 90 minutes are left.
        // Neither Refresh nor a frame follows, so ShowRestriction must write the text itself.
        label.ShowRestriction(new AccountRestriction { Reason = "", ExpiryDateTime = clock.GetUtcNow().UtcDateTime.AddMinutes(90) });
        Assert.True(timer.GameObject.ActiveSelf);
        Assert.Equal("1h : 30m", text.Text);
    }

    [Fact]
    public void ATimerRunningOverTheSpringClockChangeCountsRealTime()
    {
        using var layer = new WindowLayer();
        // A zone of UTC+1 that moves to UTC+2 at 01:00 UTC on the last Sunday of March.
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday));
        var zone = TimeZoneInfo.CreateCustomTimeZone("Test/Summer", TimeSpan.FromHours(1), "Test", "Test", "Test summer", [rule]);
        // 00:30 UTC is 01:30 in this zone, half an hour before its clocks jump from 02:00 to
        // 03:00.
        var utc = new ManualTimeProvider(new DateTimeOffset(2025, 3, 30, 0, 30, 0, TimeSpan.Zero));
        var timer = MakeTimer(new ZonedClock(utc, zone), out var text);

        timer.StartCountdown(TimeSpan.FromHours(2));
        // Now it is 01:30 UTC but 03:30 local. Subtracting local times would say two hours had
        // passed and end the countdown; in real time one hour is left.
        utc.Advance(TimeSpan.FromHours(1));
        timer.Refresh();

        Assert.Equal("1h : 0m", text.Text);
        Assert.True(timer.running);
    }

    [Fact]
    public void ARestrictionOfTwoHundredDaysShowsItsReasonWithoutACountdown()
    {
        using var layer = new WindowLayer();
        var clock = new ManualTimeProvider();
        var timer = MakeTimer(clock, out _);
        var label = new GameObject("Restriction").AddComponent<UIRestriction>();
        label.uITimer = timer;
        label.description = new GameObject("Description").AddComponent<Game.Core.Localization.LUIText>();

        // With an expiry this far off the countdown object is switched off and the reason stands
        // alone.
        label.ShowRestriction(new AccountRestriction { Reason = "cheating", ExpiryDateTime = clock.GetUtcNow().UtcDateTime.AddDays(200) });
        Assert.False(timer.GameObject.ActiveSelf);
        Assert.Equal("cheating", label.description.DisplayedText);

        // Passing null means no restriction, and hides the whole label, not just its timer.
        label.ShowRestriction(null);
        Assert.False(label.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A count of zero hides the badge, yet its text is still written, so the text is checked in
    /// both rows.
    /// </summary>
    [Theory]
    [InlineData(0, "", false, "0")]
    [InlineData(12, "+", true, "12+")]
    public void CountBadges(int n, string suffix, bool shown, string text)
    {
        using var layer = new WindowLayer();
        var badge = new GameObject("Badge").AddComponent<UIBadgeCount>();
        badge.textCount = badge.GameObject.AddComponent<UiText>();
        badge.suffix = suffix;
        badge.SetCount(n);
        Assert.Equal(shown, badge.GameObject.ActiveSelf);
        Assert.Equal(text, badge.textCount.Text);
    }

    /// <summary>
    /// The light has two bands: above 80 it is good, below 20 bad. The limits 20 and 80 themselves
    /// show nothing, and neither does -1, although it is below 20.
    /// </summary>
    [Theory]
    [InlineData(80, false, false)]
    [InlineData(81, true, true)]
    [InlineData(19, true, false)]
    [InlineData(20, false, false)]
    [InlineData(-1, false, false)]
    public void CitizenLight(int score, bool shown, bool good)
    {
        using var layer = new WindowLayer();
        var badge = new GameObject("Badge").AddComponent<UIAccountInfoViewer>();
        badge.citizenLight = new GameObject("Light").AddComponent<Image>();
        badge.SetCitizenScore(score);
        Assert.Equal(shown, badge.citizenLight.GameObject.ActiveSelf);
        // The colour carries meaning only while the light is on, so hidden rows skip it.
        if (shown)
        {
            Assert.Equal(good ? badge.citizenGoodColor : badge.citizenBadColor, badge.citizenLight.Color);
        }
    }

    [Fact]
    public void AnAccountBadgeShowsANicknameAsWrittenAndTheGoldenFrameWithThePass()
    {
        using var layer = new WindowLayer();
        var badge = new GameObject("Badge").AddComponent<UIAccountInfoViewer>();
        badge.userNicknameText = new GameObject("Nick").AddComponent<Game.Core.Localization.LUIText>();
        badge.borderImage = new GameObject("Border").AddComponent<Image>();
        badge.borderGolden = SpriteFactory.RoundedRect(8, 8, 2);
        badge.passGlowObject = new GameObject("Glow");

        // The nickname holds markup on purpose: it must come out letter for letter, with rich text
        // off. The r_pass flag is what turns on both the golden border and the glow.
        badge.ShowAccount(new JsonObject { ["id"] = "p1", ["nickname"] = "<color=red>ok</color>", ["level"] = 7, ["r_pass"] = true }, null);

        Assert.Equal("p1", badge.accountId);
        Assert.Equal("<color=red>ok</color>", badge.userNicknameText.DisplayedText);
        Assert.False(badge.userNicknameText.Graphic.RichText);
        Assert.Same(badge.borderGolden, badge.borderImage.Sprite);
        Assert.True(badge.passGlowObject.ActiveSelf);
    }

    /// <summary>
    /// With 0 of 0 cards the upgrade badge stays off although have equals need, because a need of 0
    /// hides the progress as well. At 5 of 5 the badge shows, at 4 of 5 only the progress does.
    /// Rarity 1 has no star, and an amount of 0 hides its text.
    /// </summary>
    [Theory]
    // have, need, rarity, amount: progress, badge, star, amount text shown
    [InlineData(0, 0, 1, 0, false, false, false, false)]
    [InlineData(5, 5, 1000, 3, true, true, true, true)]
    [InlineData(4, 5, 10, 0, true, false, true, false)]
    public void CardTiles(int have, int need, int rarity, int amount, bool progress, bool upgrade, bool star, bool amountShown)
    {
        using var layer = new WindowLayer();
        var obj = new GameObject("Card");
        var viewer = obj.AddComponent<UICardViewer>();
        viewer.upgradeProgress = new GameObject("Progress");
        viewer.upgradeBadge = new GameObject("Upgrade");
        viewer.upgradeProgressSliderTxt = new GameObject("ProgressText").AddComponent<UiText>();
        viewer.starImage = new GameObject("Star").AddComponent<Image>();
        viewer.glowImage = new GameObject("Glow").AddComponent<Image>();
        viewer.borderImage = new GameObject("Border").AddComponent<Image>();
        viewer.amountText = new GameObject("Amount").AddComponent<UiText>();
        viewer.frame.border_legendary = SpriteFactory.RoundedRect(8, 8, 2, name: "legendary");
        var card = new CardData { name = "c", rarity = new RarityData { rarity = rarity } };

        viewer.Show(new CardView(card, amount, 2, have, need));

        Assert.Equal(progress, viewer.upgradeProgress.ActiveSelf);
        Assert.Equal(upgrade, viewer.upgradeBadge.ActiveSelf);
        Assert.Equal(star, viewer.starImage.GameObject.ActiveSelf);
        Assert.Equal(amountShown, viewer.amountText.GameObject.ActiveSelf);
        // Both texts are filled in even when their objects are hidden, so they are checked for
        // each row.
        Assert.Equal($"{have}/{need}", viewer.upgradeProgressSliderTxt.Text);
        Assert.Equal(amount + "x", viewer.amountText.Text);
        // Rarity 1000 picks the legendary border, and its star is drawn faintly, at an alpha of
        // 0.2.
        if (rarity == 1000)
        {
            Assert.Same(viewer.frame.border_legendary, viewer.borderImage.Sprite);
            Assert.Equal(0.2f, viewer.starImage.Color.A, 3);
        }
    }

    [Fact]
    public void NumberTiles()
    {
        using var layer = new WindowLayer();
        var task = new GameObject("Task").AddComponent<UITaskViewer>();
        task.text = task.GameObject.AddComponent<UiText>();
        task.Show(2, 5);
        var fee = new GameObject("Fee").AddComponent<UICoinFeeViewer>();
        fee.text = fee.GameObject.AddComponent<UiText>();
        fee.Show(40);
        Assert.Equal("2/5", task.text.Text);
        Assert.Equal("+40", fee.text.Text);
        fee.Show(-5);
        // The plus is a fixed prefix put before the number, so a negative fee keeps its own sign
        // after it.
        Assert.Equal("+-5", fee.text.Text);
    }

    /// <summary>
    /// Builds a timer on an inactive object and activates it only after the clock and the text are
    /// assigned, so nothing that runs on activation can meet the default clock or a missing text.
    /// </summary>
    private static UITimer MakeTimer(TimeProvider clock, out UiText text)
    {
        var obj = new GameObject("Timer");
        obj.SetActive(false);
        var timer = obj.AddComponent<UITimer>();
        timer.clock = clock;
        text = obj.AddComponent<UiText>();
        timer.timeTxt = text;
        obj.SetActive(true);
        return timer;
    }

    /// <summary>
    /// Takes the time from the wrapped provider and replaces only the zone, so advancing the inner
    /// clock moves this one too. GetLocalNow follows from these two overrides; GetTimestamp is not
    /// forwarded and still reads the system's own counter.
    /// </summary>
    private sealed class ZonedClock(TimeProvider utc, TimeZoneInfo zone) : TimeProvider
    {
        public override TimeZoneInfo LocalTimeZone => zone;

        public override DateTimeOffset GetUtcNow() => utc.GetUtcNow();
    }
}
