/*
 * Completes phone links without the test calling the server's SMS delivery itself. One server is
 * started with an auto-complete delay, another gets its SMS as text lines read by
 * ReadCommandsAsync, and a third gets neither, so its link stays pending. Links are started
 * through the helpers of PhoneLinkFlowTests, and the client's toasts, stored number and pending
 * flag show the outcome.
 */
using Game.Content.Shared;
using Game.Core;
using Game.Core.Scene;
using Game.Net.Session;
using Game.Tests.Core.Scene;
using LocalServer;
using Protocol.Account;
using Zyvel.Core;

namespace Game.Tests.Net.Session;

/// <summary>Finishing a phone link by hand: the standalone server's console, and the try-out option of one machine.</summary>
[Collection(SessionServerCollection.Name)]
[Trait("Group", "settings")]
public sealed class PhoneLinkTryOutTests
{
    private static Task<TestClient> SignedInAsync(LocalGameServer server, FakeSceneUi ui) => PhoneLinkFlowTests.SignedInAsync(server, ui);

    private static Task<LinkStartResult> StartAsync(TestClient client) => PhoneLinkFlowTests.StartAsync(client, LinkStatusResult.ModeConnect);

    [Fact]
    public async Task WithTheTryOutOptionALinkCompletesOnItsOwnFromTheAccountsTryOutNumber()
    {
        // One second is enough for the link to be started and marked pending before it completes.
        await using var server = await SessionServer.StartAsync(o => o.PhoneLinkAutoComplete = TimeSpan.FromSeconds(1));
        var ui = new FakeSceneUi();
        using var client = await SignedInAsync(server, ui);
        var account = client.Run(() => ServerHandler.Instance.AccountId);

        await StartAsync(client);

        Assert.True(await client.PumpUntil(() => ui.Toasts.Count > 0), "the link completes by itself");
        Assert.Equal(["Your phone number is registered."], ui.Toasts);
        Assert.True(await client.PumpUntil(() => PhonenumberManager.GetPhoneNumber() == LocalGameServer.TryOutPhoneNumber(account)));
        // The number is +98990 and seven digits, 13 characters in all, the same length as the
        // numbers used elsewhere in these tests.
        Assert.Matches(@"^\+98990\d{7}$", LocalGameServer.TryOutPhoneNumber(account));
        // Two calls for one account must agree, because the wait above compares the stored number
        // with a freshly computed one.
        Assert.Equal(LocalGameServer.TryOutPhoneNumber(account), LocalGameServer.TryOutPhoneNumber(account));
    }

    [Fact]
    public async Task WithoutItALinkWaitsForItsSms()
    {
        await using var server = await SessionServer.StartAsync();
        var ui = new FakeSceneUi();
        using var client = await SignedInAsync(server, ui);

        await StartAsync(client);
        // Longer than the one second delay of the test above, so a link that completed by itself
        // at that pace would have shown its toast by now.
        await Task.Delay(1500);
        await client.Settle();

        Assert.Empty(ui.Toasts);
        Assert.True(client.Run(PhonenumberManager.IsLinkPending));
    }

    [Fact]
    public async Task ALineOnTheServersConsoleDeliversTheSmsAndSaysWhatCameOfIt()
    {
        await using var server = await SessionServer.StartAsync();
        var ui = new FakeSceneUi();
        using var client = await SignedInAsync(server, ui);
        var start = await StartAsync(client);
        var output = new StringWriter();
        var error = new StringWriter();

        // Feeds five lines: a code nobody waits for, an unknown command, an empty line, the right
        // code, and the same code again. The end of the text ends the reading.
        await StandaloneServer.ReadCommandsAsync(
            server,
            new StringReader($"sms +989120000000 1\nhello there\n\nsms +989351112233 {start.Code}\nsms +989351112233 {start.Code}\n"),
            output,
            error,
            CancellationToken.None);

        // The code works once; its second use gets the same answer as a wrong code. Trimming
        // removes the carriage return that StringWriter adds on Windows.
        Assert.Equal(
            ["sms from +989120000000: no phone link waits for that code", "sms from +989351112233: phone link connected", "sms from +989351112233: no phone link waits for that code"],
            output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        // Only the greeting counts as an error. The empty line is passed over without a message.
        Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("unknown command", StringComparison.Ordinal));
        Assert.True(await client.PumpUntil(() => PhonenumberManager.GetPhoneNumber() == "+989351112233"));
    }

    /// <summary>
    /// The leading plus is optional. Five digits are too few and sixteen too many, and a space or a
    /// letter also makes the number invalid.
    /// </summary>
    [Theory]
    [InlineData("+989351112233", true)]
    [InlineData("09351112233", true)]
    [InlineData("+98 935", false)]
    [InlineData("+12345", false)]
    [InlineData("+1234567890123456", false)]
    [InlineData("+98935x112233", false)]
    [InlineData("", false)]
    public void AConsoleSmsComesFromANumberOfDigitsOnly(string number, bool valid) =>
        Assert.Equal(valid, StandaloneServer.IsPhoneNumber(number));
}
