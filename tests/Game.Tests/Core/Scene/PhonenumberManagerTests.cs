/*
 * Checks how PhonenumberManager links a phone number to an account: masking, the stored deadline
 * of a pending link, the popup for a required number, and the outcomes pushed by the server. A
 * link is pending while a moment kept in the preferences lies ahead of SessionServices' clock, so
 * tests set that clock or mark the link themselves. Outcomes arrive either through DispatchPush,
 * which needs the listener from ResumeLinkCheck, or straight through OnLinkEvent. They end in the
 * fake screen or in a toast, and most of them clear the pending mark.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Engine.Preferences;
using Game.Core;
using Game.Core.Scene;
using Game.Core.Shared;
using Game.Net.Session;
using Game.Tests.Data;
using Protocol.Account;
using Tests.Shared.Diagnostics;
using Zyvel.Core;

namespace Game.Tests.Core.Scene;

public sealed class PhonenumberManagerTests
{
    /// <summary>
    /// Longer numbers show more: nine digits or more keep four at each end, seven and eight keep
    /// two, three keeps one, and two digits are hidden completely. The stars are always three, so
    /// they don't tell how many digits are left out: 123456789 hides only its 5.
    /// </summary>
    [Theory]
    [InlineData("09123456789", "0912***6789")]
    [InlineData("123456789", "1234***6789")]
    [InlineData("12345678", "12***78")]
    [InlineData("1234567", "12***67")]
    [InlineData("123", "1***3")]
    [InlineData("12", "***")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void NumbersAreMaskedByTheirLength(string? number, string masked) =>
        Assert.Equal(masked, PhonenumberManager.MaskPhoneNumber(number));

    /// <summary>
    /// The status is looked at first: "same" gives one message whatever the mode is. Under
    /// "connected" only "recover" has its own message, and a missing mode is treated like
    /// "connect".
    /// </summary>
    [Theory]
    [InlineData("same", "recover", "phonenumber_already_yours")]
    [InlineData("same", "connect", "phonenumber_already_yours")]
    [InlineData("connected", "recover", "phonenumber_no_old_account")]
    [InlineData("connected", "connect", "phone_registered")]
    [InlineData("connected", null, "phone_registered")]
    public void TheOutcomeMessageDependsOnStatusThenMode(string status, string? mode, string key) =>
        Assert.Equal(key, PhonenumberManager.LinkMessageKey(status, mode));

    /// <summary>
    /// The moment is stored as a tick count in text. Text that is no number, zero, a negative count
    /// and a count too large for a 64-bit integer must all read as no pending link, without an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("soon", false)]
    [InlineData("0", false)]
    [InlineData("-5", false)]
    [InlineData("99999999999999999999", false)]
    [InlineData("+60", true)]
    [InlineData("-60", false)]
    public void APendingLinkNeedsAStoredMomentLaterThanNow(string? stored, bool pending)
    {
        using var host = new DataHost(content: false);
        var now = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        SessionServices.Current.UtcNow = () => now;
        // "+60" and "-60" are seconds relative to the test's clock, turned into ticks here because
        // attribute arguments must be constants.
        if (stored is "+60" or "-60")
        {
            stored = now.AddSeconds(int.Parse(stored, CultureInfo.InvariantCulture)).Ticks.ToString(CultureInfo.InvariantCulture);
        }
        if (stored is not null)
        {
            Preferences.SetString(PhonenumberManager.PendingKey, stored);
        }
        Assert.Equal(pending, PhonenumberManager.IsLinkPending());
    }

    [Fact]
    public void MarkingALinkPendingLastsTenMinutesAndIsSavedAtOnce()
    {
        using var host = new DataHost(content: false);
        var now = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        SessionServices.Current.UtcNow = () => now;
        PhonenumberManager.MarkLinkPending();
        Assert.Equal(now.AddMinutes(10), PhonenumberManager.PendingUntil());
        // A new store opened on the same file sees only what is on disk, so this proves that the
        // mark was saved and would survive a restart.
        Assert.Equal(now.AddMinutes(10).Ticks.ToString(CultureInfo.InvariantCulture),
            new PreferenceStore(host.Test.PrefsFile).GetString(PhonenumberManager.PendingKey));
        // The clock delegate captures this variable, so assigning it moves the manager's time,
        // here one tick past the ten minutes.
        now = now.AddMinutes(10).AddTicks(1);
        Assert.False(PhonenumberManager.IsLinkPending());
    }

    /// <summary>
    /// The popup needs both conditions, a number required by the remote config and none stored. In
    /// the other two cases the continuation runs at once and no screen is touched.
    /// </summary>
    [Theory]
    [InlineData(true, "", true, false)]
    [InlineData(true, "09120000000", false, true)]
    [InlineData(false, "", false, true)]
    public void ARequiredNumberStopsTheContinuationWithAPopup(bool required, string number, bool popup, bool continued)
    {
        using var host = new DataHost();
        ShareResource.SetLanguage("en");
        var ui = new FakeSceneUi();
        GameScenePorts.Current.Ui = ui;
        var server = ServerHandler.Instance;
        server.RemoteConfig.Child("phonenumber").Child("isRequired").SetBool(required);
        if (number.Length > 0)
        {
            server.ClientFlexData.Child("phonenumber").SetString(number);
        }
        var done = false;
        PhonenumberManager.Instance.RequirePhoneNumber(() => done = true);

        Assert.Equal(continued, done);
        if (popup)
        {
            var call = Assert.Single(ui.Calls);
            // The dashes show that the popup has neither a cancel label nor a cancel action, and
            // True is its close button. The continuation is not run after it; confirming only
            // opens the settings.
            Assert.Equal("confirm Phone number|To go on, link your phone number to your account.|Enter|-|-|True||False", call);
            ui.LastConfirm!();
            Assert.Equal("settings", ui.Calls[^1]);
        }
        else
        {
            Assert.Empty(ui.Calls);
        }
    }

    [Fact]
    public void ResumingTwiceKeepsOneListenerForThePushedOutcome()
    {
        using var host = new DataHost();
        ShareResource.SetLanguage("en");
        var screen = new FakePhoneScreen(started: true);
        GameScenePorts.Current.PhonenumberScreen = () => screen;
        PhonenumberManager.MarkLinkPending();
        // No link is pending for the status request below: nothing is asked of the (absent) server.
        PhonenumberManager.ClearLinkPending();
        // The second call must not add a second listener, or the single push below would be
        // reported to the screen twice.
        PhonenumberManager.ResumeLinkCheck();
        PhonenumberManager.ResumeLinkCheck();
        // Marked again so that the pushed outcome has a pending link to end.
        PhonenumberManager.MarkLinkPending();

        ServerHandler.Instance.DispatchPush(PushNames.PhoneLink,
            JsonNode.Parse("""{"status":"connected","mode":"connect","text":"linked","found":null}"""));

        Assert.Equal(["linked|phone_registered"], screen.Outcomes);
        Assert.False(PhonenumberManager.IsLinkPending());

        // With the listener removed, the next push reaches nobody and the count of outcomes stays
        // at one.
        PhonenumberManager.StopLinkEvents();
        ServerHandler.Instance.DispatchPush(PushNames.PhoneLink, JsonNode.Parse("""{"status":"same"}"""));
        Assert.Single(screen.Outcomes);
    }

    /// <summary>
    /// An outcome goes to the screen only if it is open and holds a started link; otherwise a toast
    /// gives the message in the player's language instead of the pushed text. "found" counts only
    /// with a complete account: without one, or without its accountId, nothing is shown and the
    /// wait goes on. An empty status ends the wait silently, while an unknown or missing one leaves
    /// it running.
    /// </summary>
    public static TheoryData<string, bool, bool, string, bool> OutcomeCases => new()
    {
        // pushed data, screen open, screen holds a started link, expected (outcome / toast / found / none), pending after
        { """{"status":"same","mode":"recover","text":"t"}""", true, true, "outcome t|phonenumber_already_yours", false },
        { """{"status":"connected","mode":"recover","text":"t"}""", true, false, "toast No earlier account was found for this number.", false },
        { """{"status":"connected","mode":"connect","text":"t"}""", false, false, "toast Your phone number is registered.", false },
        { """{"status":"found","mode":"recover","found":{"accountId":"7","nickname":"Sara","level":4,"avatar":"fox","citizen":12}}""", true, true, "found Sara 4 12", false },
        { """{"status":"found","mode":"recover"}""", true, true, "none", true },
        { """{"status":"found","mode":"recover","found":{"nickname":"Sara"}}""", false, false, "none", true },
        { """{"status":"","mode":"connect"}""", true, true, "none", false },
        { """{"status":"waiting","mode":"connect"}""", true, true, "none", true },
        { """{"mode":"connect"}""", true, true, "none", true },
    };

    [Theory]
    [MemberData(nameof(OutcomeCases))]
    public void OutcomesEndTheWaitAndReachTheScreenOrAToast(string data, bool screenOpen, bool started, string expected, bool pendingAfter)
    {
        using var host = new DataHost();
        ShareResource.SetLanguage("en");
        var ui = new FakeSceneUi();
        var screen = new FakePhoneScreen(started);
        GameScenePorts.Current.Ui = ui;
        GameScenePorts.Current.PhonenumberScreen = () => screenOpen ? screen : null;
        PhonenumberManager.MarkLinkPending();

        PhonenumberManager.OnLinkEvent(new PushedEvent(PushNames.PhoneLink, JsonNode.Parse(data)));

        // All three channels are joined into one list, so Assert.Single also catches an outcome
        // that is shown twice, for example on the screen and as a toast.
        var seen = screen.Outcomes.Select(o => "outcome " + o)
            .Concat(ui.Toasts.Select(t => "toast " + t))
            .Concat(screen.Found.Select(f => $"found {f.Nickname} {f.Level} {f.Citizen}"))
            .DefaultIfEmpty("none");
        Assert.Equal(expected, Assert.Single(seen));
        Assert.Equal(pendingAfter, PhonenumberManager.IsLinkPending());
    }

    /// <summary>
    /// The three inputs are valid JSON of the wrong shape: text in place of an object, a number as
    /// status, and text as level. Each is logged once and the link stays pending, so a later
    /// readable push can still end it.
    /// </summary>
    [Theory]
    [InlineData("\"not an object\"")]
    [InlineData("""{"status":5}""")]
    [InlineData("""{"status":"found","found":{"level":"high"}}""")]
    public void AnUnreadablePushedOutcomeIsLoggedAndChangesNothing(string data)
    {
        using var host = new DataHost();
        ShareResource.SetLanguage("en");
        host.Test.Errors.Expect(PhonenumberManager.UnreadMessage);
        PhonenumberManager.MarkLinkPending();
        PhonenumberManager.OnLinkEvent(new PushedEvent(PushNames.PhoneLink, JsonNode.Parse(data)));
        Assert.Single(host.Log.Containing("[PhoneLink] " + PhonenumberManager.UnreadMessage));
        Assert.True(PhonenumberManager.IsLinkPending());
    }

    /// <summary>
    /// The success flag alone is not enough: an answer with an empty or missing token doesn't count
    /// as a recovery, and neither does a token without the flag.
    /// </summary>
    [Theory]
    [InlineData(true, "tok", true)]
    [InlineData(true, "", false)]
    [InlineData(true, null, false)]
    [InlineData(false, "tok", false)]
    public void ARecoveryNeedsTheFlagAndAToken(bool success, string? token, bool recovered) =>
        Assert.Equal(recovered, PhonenumberManager.IsRecovered(new RecoverResult { Success = success, Token = token }));

    [Fact]
    public void NoRecoveryAnswerIsNoRecovery() => Assert.False(PhonenumberManager.IsRecovered(null));
}
