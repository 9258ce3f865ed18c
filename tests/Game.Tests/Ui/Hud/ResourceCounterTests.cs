/*
 * Checks how a HUD resource counter moves from one amount to the next: counted over time, at once
 * when hidden or reset, or held back while collected pieces fly. The nested Counter fixture sets
 * up a host, a stored amount of 100 coins and the widget under test. Amounts arrive either through
 * the stored data, picked up on a step, or directly through ShowValue and HoldCollection.
 */
using Engine;
using Engine.Core;
using Engine.Text;
using Engine.Ui;
using Game.Tests.Core;
using Game.Ui.Hud;
using Game.Ui.Hud.Header;
using Zyvel.Core;

namespace Game.Tests.Ui.Hud;

public sealed class ResourceCounterTests
{
    private sealed class Counter : IDisposable
    {
        /// <summary>
        /// The host comes first because SetCoins goes through ServerHandler.Instance. The object's
        /// active state is set before the widget is added, so with active false the widget never
        /// runs in an enabled object. The closing step lets an active counter pick up the 100
        /// coins.
        /// </summary>
        public Counter(string resource = UIGameResourceInfo.Coin, bool active = true, float duration = 0.5f)
        {
            Test = new TestHost();
            SetCoins(100);
            var obj = new GameObject("Coins");
            obj.SetActive(active);
            Text = new GameObject("Amount").AddComponent<UiText>();
            Info = obj.AddComponent<UIGameResourceInfo>();
            Info.resourceName = resource;
            Info.amountText = Text;
            Info.countDuration = duration;
            Test.Step(0.02);
        }

        public TestHost Test { get; }

        public UIGameResourceInfo Info { get; }

        public UiText Text { get; }

        public static void SetCoins(int n) => ServerHandler.Instance.ClientFlexData.Child("economy").Set("coins", n);

        public void Dispose() => Test.Dispose();
    }

    [Fact]
    public void ACounterCountsUpToANewAmountWithinItsDuration()
    {
        using var c = new Counter();
        // The first amount appears without counting: 0.02 s of a 0.5 s count from zero would show
        // only a few coins.
        Assert.Equal("100", c.Text.Text);
        Counter.SetCoins(200);
        // The short step lets the counter notice the new amount, and the next 0.2 s leave it part
        // of the way through its 0.5 s. The four steps in the loop bring the total to 0.62 s, past
        // the end.
        c.Test.Step(0.02);
        c.Test.Step(0.2);
        Assert.InRange(c.Info.Displayed, 101, 199);
        for (var i = 0; i < 4; i++)
        {
            c.Test.Step(0.1);
        }
        Assert.Equal("200", c.Text.Text);
    }

    [Fact]
    public void ACounterInAHiddenPanelShowsTheNewValueAtOnce()
    {
        using var c = new Counter(active: false);
        c.Info.ShowValue(100);
        Assert.Equal("100", c.Text.Text);
        c.Info.ShowValue(5000);
        Assert.Equal("5000", c.Text.Text);
        Assert.Equal(5000, c.Info.Displayed);
    }

    [Fact]
    public void TheSameTargetTwiceDoesNotRestartTheCount()
    {
        using var c = new Counter();
        c.Info.ShowValue(200);
        // Half of the 0.5 s count. With the 0.3 s after the repeated call it has run 0.55 s,
        // enough to finish only if the repeat left it alone.
        c.Test.Step(0.25);
        var halfway = c.Info.Displayed;
        Assert.InRange(halfway, 101, 199);
        c.Info.ShowValue(200);
        c.Test.Step(0.3);
        // A restart would have begun again from the halfway value and still be short of it.
        Assert.Equal(200, c.Info.Displayed);
    }

    [Fact]
    public void WithoutADurationACountReachesItsTargetOnTheNextFrame()
    {
        using var c = new Counter(duration: 0);
        c.Info.ShowValue(300);
        c.Test.Step(0.02);
        Assert.Equal("300", c.Text.Text);
    }

    [Fact]
    public void AHeldCollectionCompletesOnceUntilANewHold()
    {
        using var c = new Counter();
        var collected = 0;
        c.Info.AddCollectedListener(() => collected++);
        Counter.SetCoins(150);
        c.Info.HoldCollection(100, 150);
        // Longer than a whole count, so the text would have reached the stored 150 if the hold did
        // not keep it at 100.
        c.Test.Step(0.6);
        // Held at the old value while the pieces fly.
        Assert.Equal("100", c.Text.Text);
        // The fraction applies to the held range: 100 + 0.5 * (150 - 100) = 125, which the text
        // then counts up to.
        c.Info.AdvanceCollection(0.5f);
        c.Test.Step(0.6);
        Assert.Equal("125", c.Text.Text);
        // Reaching 1 notifies the listener and clears the hold within the call, so repeating it
        // finds nothing to complete. A new HoldCollection arms the notification again.
        c.Info.AdvanceCollection(1f);
        Assert.Equal(1, collected);
        Assert.False(c.Info.HasHeldTarget);
        c.Info.AdvanceCollection(1f);
        Assert.Equal(1, collected);
        c.Info.HoldCollection(150, 160);
        c.Info.AdvanceCollection(1f);
        Assert.Equal(2, collected);
    }

    [Fact]
    public void DisablingACounterCommitsItsHeldTargetAndEndsItsCount()
    {
        using var c = new Counter();
        c.Info.HoldCollection(100, 180);
        // The stored amount is still 100 here, so the 180 can only come from the held target. No
        // step follows, which means disabling has to write it immediately.
        c.Info.GameObject.SetActive(false);
        Assert.False(c.Info.HasHeldTarget);
        Assert.Equal("180", c.Text.Text);
    }

    [Fact]
    public void AfterAResetTheNextValueShowsWithoutCounting()
    {
        using var c = new Counter();
        Counter.SetCoins(900);
        // Called with no step after the change, so the reset itself must read the stored 900 and
        // show it.
        c.Info.ResetDisplay();
        Assert.Equal("900", c.Text.Text);
        Assert.Equal(900, c.Info.Displayed);
    }
}
