/*
 * Checks the terms popup, from asking for consent to the record it leaves behind. Require returns
 * true when the stored record covers the wanted version and otherwise opens the popup, while Show
 * opens it without an action to run. Frames then have to pass, because the tick is unlocked during
 * frame updates once the end of the text is in view. Closing writes the tick and the version under
 * the terms' key in ServerHandler's ClientFlexData, where the next Require finds them. The curves
 * for the hint and the shake depend on time alone and are tested without a host.
 */
using System.Numerics;
using Game.Core;
using Game.Core.Shared;
using Game.Ui.Screens.SignIn;
using Game.Ui.Screens.Social;
using Zyvel.Core;

namespace Game.Tests.Ui.SignIn;

public sealed class TermsTests
{
    /// <summary>
    /// Sixty lines do not fit the visible area, so the text has to be scrolled. It is passed where
    /// the other tests pass a text key.
    /// </summary>
    private static readonly string LongText = string.Join("\n", Enumerable.Range(1, 60).Select(i => "Rule " + i + ": be kind to the other players of the city."));

    /// <summary>
    /// The stored consent for one set of terms. Tests write to it to fake an earlier acceptance and
    /// read it to see what closing stored.
    /// </summary>
    private static Game.Core.DataNode Record(string key) => ServerHandler.Instance.ClientFlexData.Child("terms_conditions").Child(key);

    [Fact]
    public void TermsAcceptedAtAnOlderVersionOpenAgainUnticked()
    {
        using var host = new ScreensHost();
        Record("chat").Child("accept").SetBool(true);
        Record("chat").Child("version").SetInt(2);
        var accepted = 0;

        Assert.False(UITerms_Conditions.Require("chat", "terms_chat_title", "terms_chat_desc", 3, () => accepted++));

        var popup = host.Screens.Terms;
        Assert.True(popup.IsOpen);
        Assert.False(popup.Ticked);
        Assert.True(popup.toggleRow!.GameObject.ActiveSelf);
        Assert.False(popup.acceptedNote!.ActiveSelf);
        Assert.Equal(ShareResource.Localize("terms_chat_title"), popup.termsTitleTxt!.DisplayedText);
        Assert.Equal(0, accepted);
        // The same record, accepted at version 2, is enough when version 2 is asked for.
        Assert.True(UITerms_Conditions.Require("chat", "terms_chat_title", "terms_chat_desc", 2, () => accepted++));
    }

    /// <summary>
    /// A missing or zero version is treated as 1, so it satisfies 1. A stored 1 does not satisfy 2,
    /// and equal versions such as 3 and 3 do.
    /// </summary>
    [Theory]
    [InlineData(null, 1, true)]
    [InlineData(0, 1, true)]
    [InlineData(1, 2, false)]
    [InlineData(3, 3, true)]
    public void AMissingOrZeroVersionCountsAsOne(int? stored, int required, bool accepted)
    {
        using var host = new ScreensHost();
        Record("k").Child("accept").SetBool(true);
        if (stored is { } v)
        {
            Record("k").Child("version").SetInt(v);
        }
        Assert.Equal(accepted, UITerms_Conditions.IsAccepted(Record("k"), required));
    }

    [Fact]
    public void AShortTextUnlocksOneFrameAfterOpening()
    {
        using var host = new ScreensHost();
        UITerms_Conditions.Show("chat", "terms_chat_title", "terms_chat_desc", 1);
        var popup = host.Screens.Terms;
        Assert.False(popup.unlocked);
        Assert.Equal(0.5f, popup.toggleGroup!.Alpha);

        // Even a text that needs no scrolling stays locked on opening and is unlocked by a frame
        // update.
        host.Frames(2);

        Assert.True(popup.unlocked);
        Assert.Equal(1f, popup.toggleGroup.Alpha);
    }

    [Fact]
    public void ALongTextUnlocksOnlyAtTheBottomAndTheTickWaitsForIt()
    {
        using var host = new ScreensHost();
        UITerms_Conditions.Show("long", "terms_chat_title", LongText, 1);
        var popup = host.Screens.Terms;
        host.Frames(3);
        Assert.False(popup.unlocked);

        // Ticking while locked is turned back and shows the hint instead, and Accept then leaves
        // the popup open.
        popup.acceptToggle!.IsOn = true;
        Assert.False(popup.Ticked);
        Assert.True(popup.HintShown);
        popup.Accept();
        Assert.True(popup.IsOpen);

        // A position of 1 is the top and 0 the bottom, so halfway must not unlock. Each move needs
        // a frame before the popup notices it.
        popup.scroll!.VerticalNormalizedPosition = 0.5f;
        host.Frames(1);
        Assert.False(popup.unlocked);
        popup.scroll.VerticalNormalizedPosition = 0f;
        host.Frames(1);
        Assert.True(popup.unlocked);
        Assert.False(popup.HintShown);
        // The earlier attempt was dropped and not remembered, so the box has to be ticked again
        // after unlocking.
        popup.acceptToggle.IsOn = true;
        Assert.True(popup.Ticked);
        Assert.Equal(1f, popup.acceptGroup!.Alpha);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ClosingWithBackStoresTheTickAndTheVersion(bool tick)
    {
        using var host = new ScreensHost();
        UITerms_Conditions.Show("chat", "terms_chat_title", "terms_chat_desc", 4);
        var popup = host.Screens.Terms;
        host.Frames(2);
        popup.acceptToggle!.IsOn = tick;

        Assert.True(AccountPopup.Back());

        Assert.False(popup.IsOpen);
        // The fallback is the opposite of the expected value, so a record that was never written
        // fails the test.
        Assert.Equal(tick, Record("chat").Child("accept").GetBool(!tick));
        // Closing without a tick stores version 0 and not the version shown. The fallback of -1
        // again exposes a missing value.
        Assert.Equal(tick ? 4 : 0, Record("chat").Child("version").GetInt(-1));
    }

    [Fact]
    public void AcceptingRunsTheActionOnceAfterClosing()
    {
        using var host = new ScreensHost();
        var accepted = 0;
        UITerms_Conditions.Require("chat", "terms_chat_title", "terms_chat_desc", 1, () => accepted++);
        var popup = host.Screens.Terms;
        host.Frames(2);
        popup.acceptToggle!.IsOn = true;
        popup.Accept();
        // The second call comes when the popup has already closed, and it must not run the action
        // again.
        popup.Accept();
        Assert.Equal(1, accepted);
        Assert.False(popup.IsOpen);
        Assert.True(UITerms_Conditions.IsAccepted(Record("chat"), 1));
    }

    [Fact]
    public void TwoQuickAcceptsWithoutATickGiveOneRunningShake()
    {
        using var host = new ScreensHost();
        UITerms_Conditions.Show("chat", "terms_chat_title", "terms_chat_desc", 1);
        var popup = host.Screens.Terms;
        host.Frames(2);

        popup.Accept();
        host.Frames(3);
        // Three frames later the first shake is still running. The new one replaces it, so two
        // were started but only one runs, and the row returns to exactly no rotation.
        popup.Accept();

        Assert.True(popup.IsOpen);
        Assert.Equal(2, popup.Shakes);
        Assert.Equal(1, popup.ShakesRunning);
        Assert.Equal(2, host.Toasts.Count(t => t == ShareResource.Localize("terms_tick_first")));
        host.Frames(40);
        Assert.Equal(0, popup.ShakesRunning);
        Assert.Equal(Quaternion.Identity, popup.toggleRow!.Transform.LocalRotation);
    }

    /// <summary>
    /// The hint reaches its full size at 0.35 and holds it afterwards; before that, at 0.25, it is
    /// larger than 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.35f, 1f)]
    [InlineData(1f, 1f)]
    public void TheHintGrowsFromNothingToExactlyOne(float t, float scale) => Assert.Equal(scale, UITerms_Conditions.HintScale(t), 4);

    [Fact]
    public void TheHintOvershootsOnItsWay() => Assert.True(UITerms_Conditions.HintScale(0.25f) > 1f);

    /// <summary>
    /// The shake must be at angle zero at both ends, 0 and 0.45, or the row would jump when it
    /// starts or stay tilted.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.45f, 0f)]
    public void TheShakeStartsAndEndsStill(float t, float angle) => Assert.Equal(angle, UITerms_Conditions.ShakeAngle(t), 4);
}
