/*
 * Pins down how AddressFallback picks a server address, remembers a working fallback and records
 * failures. The stateful tests work inside TestClient.Run: Init takes a fresh address list, then
 * NextAddress reports a failure and either moves on or returns null. What outlives an Init sits in
 * Prefs, namely the remembered fallback with its expiry and the failure records. A remembered
 * fallback must therefore be written before Init, which is what Remember is for.
 */
using System.Globalization;
using Game.Net.Session;
using Zyvel.Core;
using Prefs = Engine.Preferences.Preferences;

namespace Game.Tests.Net.Session;

public sealed class AddressFallbackTests
{
    private const string A = "http://a.example:1";
    private const string B = "http://b.example:2";
    private const string C = "http://c.example:3";

    [Fact]
    public void RepeatsAndBlankEntriesAreLeftOut()
    {
        using var client = new TestClient();
        client.Run(() =>
        {
            // Seven entries come down to three: trimming turns the first into A, so the second is
            // a repeat, the two blank ones are dropped, and the padded B repeats B. The order of
            // first appearance is kept, which makes A the starting address.
            AddressFallback.Init(SessionServer.ConfigFor(" " + A + " ", A, "", "   ", B, B + " ", C));
            Assert.Equal([A, B, C], AddressFallback.Addresses);
            Assert.Equal(A, AddressFallback.CurrentAddress);
        });
    }

    [Fact]
    public void TheAddressesAreTriedInTurnAndThenNoneIsLeft()
    {
        using var client = new TestClient();
        client.Run(() =>
        {
            AddressFallback.Init(SessionServer.ConfigFor(A, B));
            Assert.Equal(B, AddressFallback.NextAddress(1006, "", silent: false));
            Assert.Equal(B, AddressFallback.CurrentAddress);
            Assert.Null(AddressFallback.NextAddress(1006, "", silent: false));

            AddressFallback.Init(SessionServer.ConfigFor(A));
            Assert.Null(AddressFallback.NextAddress(1006, "", silent: false));
        });
        Assert.Single(client.Log.Containing("[Server] " + A + " failed: trying " + B));
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(-2, false)]
    public void ARememberedFallbackIsUsedAtStartOnlyWhileItIsValid(double hoursLeft, bool used)
    {
        using var client = new TestClient();
        client.Run(() =>
        {
            // C is last in the list, so starting on it can only come from the remembered value.
            // With 2 hours left the expiry lies ahead and C is used; with -2 it has passed and
            // Init starts on A.
            Remember(C, hoursLeft);
            AddressFallback.Init(SessionServer.ConfigFor(A, B, C));
            Assert.Equal(used ? C : A, AddressFallback.CurrentAddress);
            Assert.Equal(used, AddressFallback.Kept);
        });
    }

    [Fact]
    public void ARememberedAddressNoLongerConfiguredIsIgnored()
    {
        using var client = new TestClient();
        client.Run(() =>
        {
            // Five hours are left, so only the address's absence from the list can make Init
            // ignore it.
            Remember("http://gone.example:9", 5);
            AddressFallback.Init(SessionServer.ConfigFor(A, B));
            Assert.Equal(A, AddressFallback.CurrentAddress);
        });
    }

    [Fact]
    public void AFailingRememberedFallbackSendsTheNextAttemptToTheConfiguredAddress()
    {
        using var client = new TestClient();
        client.Run(() =>
        {
            Remember(B, 5);
            AddressFallback.Init(SessionServer.ConfigFor(A, B, C));
            // After a remembered B the next address is A, the head of the list, and not C, which
            // follows B. The same call clears both stored keys, so a later Init would not start on
            // B again.
            Assert.Equal(A, AddressFallback.NextAddress(1006, "", silent: false));
            Assert.False(AddressFallback.Kept);
            Assert.False(Prefs.HasKey(AddressFallback.FallbackKey));
            Assert.False(Prefs.HasKey(AddressFallback.FallbackUntilKey));
        });
        Assert.Single(client.Log.Containing("[Server] " + B + " (kept) failed: trying " + A));
    }

    [Fact]
    public void AWorkingFallbackIsRememberedForOneDay()
    {
        using var client = new TestClient();
        client.Run(() =>
        {
            AddressFallback.Init(SessionServer.ConfigFor(A, B));
            // Moves from A to B first, because RememberWorking stores the address in use at that
            // moment.
            AddressFallback.NextAddress(1006, "", silent: false);
            AddressFallback.RememberWorking();
            Assert.Equal(B, Prefs.GetString(AddressFallback.FallbackKey));
            var until = long.Parse(Prefs.GetString(AddressFallback.FallbackUntilKey), CultureInfo.InvariantCulture);
            Assert.Equal(SessionServices.Current.UtcNow().AddDays(1).Ticks, until);
        });
    }

    [Fact]
    public void FailureRecordsSayWhatFailedAndOnlyTheNewestTwentyAreKept()
    {
        using var client = new TestClient();
        client.Run(() =>
        {
            // With twenty records kept this makes 25 rounds, and rounds 0 to 4 drop out. The
            // oldest record left is "why 5" and the newest is round 24 with code 1024. Round 24 is
            // even and had an error text, giving "refused"; round 23 had null, giving "closed".
            // Those two checks rely on MaxKeptErrors being even.
            for (var i = 0; i < AddressFallback.MaxKeptErrors + 5; i++)
            {
                // Puts the current address back to A; without it the second round would already
                // have run out of addresses.
                AddressFallback.Init(SessionServer.ConfigFor(A, B));
                AddressFallback.NoteAttempt(A);
                AddressFallback.NoteError(i % 2 == 0 ? "Connection refused (a.example:1)" : null);
                AddressFallback.NextAddress(1000 + i, "why " + i, silent: i == 3);
            }

            var kept = AddressFallback.KeptErrors;
            Assert.Equal(AddressFallback.MaxKeptErrors, kept.Count);
            Assert.Equal("why 5", kept[0].CloseReason);
            Assert.Equal(1000 + AddressFallback.MaxKeptErrors + 4, kept[^1].Code);
            Assert.Equal("refused", kept[^1].Reason);
            Assert.Equal("closed", kept[^2].Reason);
            Assert.Equal(A, kept[^1].Address);
            Assert.All(kept, e => Assert.EndsWith("Z", e.At));
        });
    }

    [Fact]
    public void UnreadableKeptRecordsAreReportedAndReadAsNone()
    {
        using var client = new TestClient();
        client.Run(() =>
        {
            Prefs.SetString(AddressFallback.ConnectErrorsKey, "{not json");
            Assert.Empty(AddressFallback.KeptErrors);
        });
        Assert.NotEmpty(client.Log.Containing("[Server] Kept connect errors unreadable: "));
    }

    [Theory]
    [InlineData("The operation has timed out.", "timeout")]
    [InlineData("Connection refused (127.0.0.1:9)", "refused")]
    [InlineData("Name or service not known (nowhere.example:80)", "dns")]
    [InlineData("No such host is known.", "dns")]
    [InlineData("Network is unreachable", "unreachable")]
    [InlineData("No route to host", "unreachable")]
    [InlineData("The SSL connection could not be established", "tls")]
    [InlineData("The remote certificate is invalid", "tls")]
    [InlineData("something else", "error")]
    [InlineData("", "error")]
    public void FailureKindsAreNamedFromTheErrorText(string text, string kind)
    {
        // The kind comes from phrases within the text, so a host and port in brackets do not
        // matter, and text without a known phrase, even an empty one, gives "error".
        Assert.Equal(kind, AddressFallback.KindOf(text));
    }

    [Theory]
    // how the fallback came to be in use: remembered at start, or switched to in this run
    [InlineData(true)]
    [InlineData(false)]
    public void AFallbackThatKeepsWorkingExpiresADayAfterItWasFirstRemembered(bool remembered)
    {
        using var client = new TestClient();
        client.Run(() =>
        {
            AddressFallback.Init(SessionServer.ConfigFor(A, B));
            Assert.Equal(B, AddressFallback.NextAddress(1006, "refused", silent: false));
            AddressFallback.RememberWorking();
        });
        var firstUntil = client.Run(() => Prefs.GetString(AddressFallback.FallbackUntilKey));

        // Later sign-ins on it, the same run or a restart, hours apart.
        for (var hours = 5; hours <= 20; hours += 5)
        {
            client.UtcOffset = TimeSpan.FromHours(hours);
            client.Run(() =>
            {
                if (remembered)
                {
                    AddressFallback.Init(SessionServer.ConfigFor(A, B));
                    Assert.True(AddressFallback.Kept);
                }

                AddressFallback.RememberWorking();
            });
        }

        Assert.Equal(firstUntil, client.Run(() => Prefs.GetString(AddressFallback.FallbackUntilKey)));
        client.UtcOffset = TimeSpan.FromHours(25);
        client.Run(() =>
        {
            AddressFallback.Init(SessionServer.ConfigFor(A, B));
            Assert.Equal(A, AddressFallback.CurrentAddress);
        });
    }

    /// <summary>
    /// Stores a fallback in the form RememberWorking leaves behind: the address, and the expiry as
    /// UTC ticks in invariant text. A negative hoursLeft gives one that has already expired.
    /// </summary>
    private static void Remember(string address, double hoursLeft)
    {
        Prefs.SetString(AddressFallback.FallbackKey, address);
        Prefs.SetString(AddressFallback.FallbackUntilKey,
            SessionServices.Current.UtcNow().AddHours(hoursLeft).Ticks.ToString(CultureInfo.InvariantCulture));
    }
}
