using Protocol.Diagnostics;
using Protocol.Wire;

namespace Protocol.Tests.Wire;

/// <summary>What many slow readers together may hold: a send budget shared by the pumps, on top of each one's cap.</summary>
public sealed class LimitsTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    [Theory]
    // limit, pumps, queued by all before, queued by this one before, bytes, taken
    [InlineData(1000, 4, 0, 0, 100, true)]
    [InlineData(1000, 4, 950, 50, 50, true)]
    [InlineData(1000, 4, 950, 300, 100, false)]
    [InlineData(1000, 4, 950, 100, 100, true)]
    [InlineData(1000, 4, 950, 150, 100, false)]
    [InlineData(1000, 1, 1000, 999, 1, false)]
    public void PastTheLimitOnlyAPumpHoldingItsShareIsRefused(long limit, int pumps, long before, long own, long bytes, bool taken)
    {
        var budget = new WireSendBudget(limit);
        for (var i = 0; i < pumps; i++)
        {
            budget.Join();
        }

        Assert.True(budget.TryTake(before, 0) || before > limit);

        Assert.Equal(taken, budget.TryTake(bytes, own));
        Assert.Equal(before + (taken ? bytes : 0), budget.Queued);
    }

    [Fact]
    public async Task SlowReadersSharingABudgetAreCutOffLongBeforeTheirOwnCaps()
    {
        var budget = new WireSendBudget(256 * 1024);
        using var one = await SocketPair.OpenAsync();
        using var two = await SocketPair.OpenAsync();
        var pumps = new[] { one, two }.Select(pair => new WireSocketPump(pair.Server, new WireSession(WireRole.Server))
        {
            MaxQueuedBytes = 64 * 1024 * 1024,
            SendBeforeAck = true,
            SharedBudget = budget,
        }).ToArray();
        var runs = pumps.Select(p =>
        {
            p.SendRaw(p.Wire.CreateHello(WireKeys.CreateRandom(), WireOptions.None));
            return p.RunAsync();
        }).ToArray();

        // Neither client reads: each pump would hold up to 64 MiB on its own.
        var sent = new long[2];
        var refused = new bool[2];
        var payload = new byte[10_000];
        Random.Shared.NextBytes(payload);
        for (var i = 0; i < 5000 && !(refused[0] && refused[1]); i++)
        {
            for (var p = 0; p < 2; p++)
            {
                if (!refused[p])
                {
                    refused[p] = !pumps[p].Send(payload, text: false);
                    sent[p] += payload.Length;
                }
            }
        }

        Assert.True(refused[0] && refused[1]);
        Assert.All(sent, s => Assert.True(s < 4 * 1024 * 1024, $"{s} bytes went before the cut"));
        await Task.WhenAll(runs).WaitAsync(Patience);
        Assert.Equal(0, budget.Queued);
        Assert.Equal(0, budget.Users);
    }

    [Fact]
    public void ARepeatedLineGoesOutOncePerIntervalWithTheCountLeftOut()
    {
        var gate = new RepeatGate(TimeSpan.FromSeconds(10));

        Assert.True(gate.TryPass(1_000, out var first));
        Assert.Equal(0, first);
        Assert.False(gate.TryPass(2_000, out _));
        Assert.False(gate.TryPass(10_999, out _));
        Assert.True(gate.TryPass(11_000, out var later));
        Assert.Equal(2, later);
        Assert.Equal(" (2 more like it not logged)", RepeatGate.HeldBackNote(later));
        Assert.Equal(string.Empty, RepeatGate.HeldBackNote(0));
    }
}
