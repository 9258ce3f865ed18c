/*
 * Runs bots against an in-process LocalGameServer and checks what they do and hear. Each test
 * starts its own server, sets JoinOnSignIn before a bot connects, lets the bots run and then reads
 * the latency logs. Bot instances are started and walked through their own tasks, whereas GameBot
 * instances are stepped by GameBotDriver.RunAsync, which must be stopped and awaited before they
 * are disposed. Traffic is checked with lower bounds and wide limits, since its timing varies from
 * run to run.
 */
using System.Numerics;
using Engine.Diagnostics;
using LocalServer;
using Tests.Shared.Diagnostics;

namespace CrowdHarness.Tests;

/// <summary>Bots against a server that is already running, as the harness joins one with its server option.</summary>
public sealed class BotTests
{
    [Fact]
    public async Task BotsSignInEnterAndHearTheStatesOfThoseInViewOnly()
    {
        await using var server = await LocalGameServer.StartAsync(new LocalServerOptions { ApiKey = "bot-key" }, CancellationToken.None);
        server.World.Options.JoinOnSignIn = true;
        // One log per bot, because this test has to tell apart who heard what; the other tests
        // share one log between their bots.
        var logs = new[] { new LatencyLog(), new LatencyLog(), new LatencyLog() };
        // The first two stand 10 apart, well inside the view radius of 150; the third is about
        // 1414 from the first.
        Vector3[] homes = [Vector3.Zero, new(10, 0, 0), new(1000, 0, 1000)];
        var bots = homes.Select((h, i) => new Bot(h, walk: 2, viewRadius: 150, "bot " + i, logs[i])).ToArray();
        try
        {
            // Each start is awaited before the next, so all three objects can be counted right
            // after the loop without polling.
            foreach (var b in bots)
            {
                await b.StartAsync(server.BaseAddress, "bot-key");
            }

            Assert.Equal(3, server.World.ObjectIds.Count);
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(1.5));
            // The walks end when the token fires after 1.5 s. They have to return normally then,
            // as a cancellation exception would pass through WhenAll and fail the test. The pause
            // after them lets states still under way arrive before the logs are read.
            await Task.WhenAll(bots.Select(b => b.WalkAsync(20, stop.Token)));
            await Task.Delay(300);

            // Taken once and kept, since a second TakeSecond would return only what came after the
            // first.
            var heard = logs.Select(l => l.TakeSecond()).ToArray();
            Assert.NotEmpty(heard[0].Latencies);
            Assert.NotEmpty(heard[1].Latencies);
            // The bounds rule out nonsense such as a negative delay; they ask for no particular
            // speed.
            Assert.All(heard[0].Latencies.Concat(heard[1].Latencies), ms => Assert.InRange(ms, 0, 60_000));
            Assert.True(heard[0].Bytes > 0 && heard[1].Bytes > 0);

            // A kilometre away, past the view: no states of the others, though the server still talks to it.
            Assert.Empty(heard[2].Latencies);
        }
        finally
        {
            foreach (var b in bots)
            {
                await b.DisposeAsync();
            }
        }
    }
}

/// <summary>Bots with their script: a car each, driven after the owner's binding came back through the relay, and throws the others hear.</summary>
public sealed class ScriptedBotTests
{
    [Fact]
    public async Task WireBotsGetIntoTheirCarsAndOutAndThrowWhatTheOthersHear()
    {
        await using var server = await LocalGameServer.StartAsync(new LocalServerOptions { ApiKey = "bot-key" }, CancellationToken.None);
        server.World.Options.JoinOnSignIn = true;
        var log = new LatencyLog();
        // Ten times the game's pace: a whole cycle in two seconds, the two bots half a cycle apart.
        var bots = new[]
        {
            new Bot(Vector3.Zero, 2, 150, "bot 0", log, new BotScript(0, speed: 10)),
            new Bot(new Vector3(10, 0, 0), 2, 150, "bot 1", log, new BotScript(10, speed: 10)),
        };
        try
        {
            foreach (var b in bots)
            {
                await b.StartAsync(server.BaseAddress, "bot-key");
            }

            // A character and a car each.
            Assert.Equal(4, server.World.ObjectIds.Count);
            // At speed 10 these 4.5 s are 45 script seconds, or two and a quarter cycles of 20.
            // Bot 1 starts at 10 and reaches 55, so it too gets the full cycle from 20 to 40.
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(4.5));
            await Task.WhenAll(bots.Select(b => b.WalkAsync(20, stop.Token)));
            await Task.Delay(300);

            Assert.All(bots, b => Assert.True(b.Script!.Entered >= 1 && b.Script.Thrown >= 1, $"entered {b.Script.Entered}, threw {b.Script.Thrown}"));
            // One throw from each bot, heard by the other, already makes two.
            Assert.True(log.TakeCalls() >= 2);
            Assert.NotEmpty(log.TakeSecond().Latencies);
        }
        finally
        {
            foreach (var b in bots)
            {
                await b.DisposeAsync();
            }
        }
    }
}

/// <summary>Game bots: game clients of their own host each, stepped by one thread.</summary>
public sealed class GameBotTests
{
    [Fact]
    public async Task GameBotsEnterSpawnTheCharacterWalkActAndHearEachOther()
    {
        await using var server = await LocalGameServer.StartAsync(new LocalServerOptions { ApiKey = "bot-key" }, CancellationToken.None);
        server.World.Options.JoinOnSignIn = true;
        var log = new LatencyLog();
        var bots = new[]
        {
            new GameBot(Vector3.Zero, 2, 150, "bot 0", log, server.BaseAddress, "bot-key"),
            new GameBot(new Vector3(8, 0, 0), 2, 150, "bot 1", log, server.BaseAddress, "bot-key"),
        };
        var acted = 0;
        // Runs on the thread that steps the bots while the test waits on another, hence the
        // interlocked count and the volatile read below.
        bots[0].Act = (me, _) =>
        {
            Assert.True(me.IsMine);
            Interlocked.Increment(ref acted);
        };
        using var stop = new CancellationTokenSource();
        // Not awaited here: the bots have to keep stepping while the test polls, and the finally
        // block collects the task.
        var driver = GameBotDriver.RunAsync(bots, 30, stop.Token);
        try
        {
            var heard = new List<double>();
            var deadline = DateTime.UtcNow.AddSeconds(30);
            // Stops as soon as ten states were heard, so the 30 s are spent only by a failing run.
            // Each TakeSecond hands over just the new latencies, which is why they are gathered in
            // a list.
            while (DateTime.UtcNow < deadline && heard.Count < 10)
            {
                await Task.Delay(100);
                heard.AddRange(log.TakeSecond().Latencies);
            }

            Assert.True(heard.Count >= 10, $"{heard.Count} states heard");
            Assert.All(bots, b => Assert.NotNull(b.Character));
            Assert.True(Volatile.Read(ref acted) > 0);
            // One character each: without a script a bot brings no car, whereas the scripted test
            // below counts four objects.
            Assert.Equal(2, server.World.ObjectIds.Count);
        }
        finally
        {
            // The order matters: cancel, wait until the driver has stopped stepping, then dispose.
            // Disposing earlier would pull a bot away in the middle of a step.
            await stop.CancelAsync();
            await driver;
            foreach (var b in bots)
            {
                b.Dispose();
            }
        }
    }

    [Fact]
    public async Task ScriptedGameBotsGetIntoTheirCarsThroughTheGamesCallsAndThrow()
    {
        await using var server = await LocalGameServer.StartAsync(new LocalServerOptions { ApiKey = "bot-key" }, CancellationToken.None);
        server.World.Options.JoinOnSignIn = true;
        // Opened before the bots exist, so that the check for warnings at the end covers their
        // whole run.
        using var logs = LogCapture.ForThisTest();
        var log = new LatencyLog();
        // The count of heard throws is static and outlives a test, so whatever an earlier one left
        // is taken and dropped here.
        BotCharacterCalls.TakeHeard();
        var bots = new[]
        {
            new GameBot(Vector3.Zero, 2, 150, "bot 0", log, server.BaseAddress, "bot-key", new BotScript(0, speed: 10)),
            new GameBot(new Vector3(8, 0, 0), 2, 150, "bot 1", log, server.BaseAddress, "bot-key", new BotScript(10, speed: 10)),
        };
        using var stop = new CancellationTokenSource();
        var driver = GameBotDriver.RunAsync(bots, 30, stop.Token);
        try
        {
            var heard = 0L;
            var deadline = DateTime.UtcNow.AddSeconds(30);
            // Every condition must hold at the same moment, including that nobody is seated, so a
            // successful wait ends with both bots out of their cars. On a timeout the loop just
            // ends, and the assertions below say which count fell short.
            while (DateTime.UtcNow < deadline && !(heard >= 2 && bots.All(b => b.Script!.Entered >= 1 && !b.Script.Seated && b.Script.Thrown >= 1)))
            {
                await Task.Delay(100);
                heard += BotCharacterCalls.TakeHeard();
            }

            Assert.All(bots, b => Assert.True(b.Ready && b.Script!.Entered >= 1 && b.Script.Thrown >= 1, $"entered {b.Script!.Entered}, threw {b.Script.Thrown}"));
            Assert.True(heard >= 2, $"{heard} throws heard");
            Assert.Equal(4, server.World.ObjectIds.Count);
            // Every call found its receiver on both sides: no game code complained of a call it could not take.
            Assert.DoesNotContain(logs.Lines, l => l.Level >= LogLevel.Warning);
        }
        finally
        {
            await stop.CancelAsync();
            await driver;
            foreach (var b in bots)
            {
                b.Dispose();
            }
        }
    }
}
