/*
 * Tests how the event bus ends waits and calls listeners: by name pattern, by time-out, with two
 * matches before one resume, with a reused result, and with listeners that change during a raise.
 * The wait tests start a bus routine as a coroutine on a `FrameScript`, raise names and step the
 * host, since a waiting routine goes on in a frame and not inside `Raise`. They read the outcome
 * from the `EventWaitResult` and the coroutine's `IsDone`. Each test creates its `TestHost` before
 * it takes `EventManager.Instance`, and the listener counts expected here rely on a bus that
 * starts with no listeners.
 */
using System.Collections;
using Engine;
using Engine.Core;
using Game.Core;

namespace Game.Tests.Core;

public sealed class EventBusTests
{
    /// <summary>
    /// The star needs one segment with text in it: `ui.popup.Coin_popup.open` has two segments in
    /// its place and `ui..open` an empty one, so both fail. Dots, brackets and plus signs stand for
    /// themselves; a pattern read as a regular expression would let `teleportXbusStop.end` through.
    /// </summary>
    [Theory]
    // pattern waited for, name raised, whether it ends the wait
    [InlineData("ui.*.open", "ui.Coin_popup.open", true)]
    [InlineData("ui.*.open", "ui.popup.Coin_popup.open", false)]
    [InlineData("ui.*.open", "UI.Coin_popup.open", false)]
    [InlineData("ui.*.open", "ui.coin_popup.Open", false)]
    [InlineData("ui.*.open", "ui..open", false)]
    [InlineData("interaction.mine.*.end", "interaction.mine.gold.end", true)]
    [InlineData("interaction.mine.*.end", "interaction.mine.end", false)]
    [InlineData("interaction.mine.*.end", "interaction.mine.gold.deep.end", false)]
    [InlineData("*", "cutscene", true)]
    [InlineData("*", "teleport.busStop.end", false)]
    [InlineData("teleport.busStop.end", "teleport.busStop.end", true)]
    [InlineData("teleport.busStop.end", "teleportXbusStop.end", false)]
    [InlineData("teleport.busStop.end", "teleport.busStop.end.late", false)]
    [InlineData("ui.window.Game_window.open", "ui.window.game_window.open", false)]
    [InlineData("main.(nickname)+.changed", "main.(nickname)+.changed", true)]
    [InlineData("main.(nickname)+.changed", "main.nicknamenickname.changed", false)]
    public void AStarStandsForExactlyOneSegmentAndNamesMatchWholeAndCaseSensitive(
        string pattern, string raised, bool ends)
    {
        using var t = new TestHost();
        var bus = EventManager.Instance;
        var result = new EventWaitResult();
        // A time-out of -1 sets no limit, so `IsDone` can turn true here by a match alone. The
        // wait must be listening as soon as `StartCoroutine` returns, because the raise follows
        // with no frame between.
        var wait = FrameScript.Make().StartCoroutine(bus.WaitForEventInto(pattern, result, -1));

        bus.Raise(raised, "payload");
        t.Step();

        Assert.Equal(ends, wait.IsDone);
        Assert.Equal(ends ? raised : null, result.EventName);
        Assert.Equal(ends ? "payload" : null, result.Data);
        // A finished wait has taken its listener off the bus; an unmatched one still holds its
        // single listener.
        Assert.Equal(ends ? 0 : 1, bus.ListenerCount);
    }

    /// <summary>
    /// Without a raise the wait gives up in frame 3. A raise in that same frame still wins, because
    /// `OnUpdate` runs before the routines resume and the match is there when the wait looks. A
    /// raise in frame 4 finds the wait already over.
    /// </summary>
    [Theory]
    // The wait starts before the first frame with half a second; every frame is a quarter second.
    // Frame in which the name is raised (0: never), then: timed out, frame in which the wait ended.
    [InlineData(0, true, 3)]
    [InlineData(2, false, 2)]
    [InlineData(3, false, 3)]
    [InlineData(4, true, 3)]
    public void AnEventRaisedInTheFrameInWhichTheTimeRunsOutStillEndsTheWaitAsAMatch(
        int raiseInFrame, bool timedOut, int endFrame)
    {
        using var t = new TestHost();
        var bus = EventManager.Instance;
        var result = new EventWaitResult();
        var ended = 0;
        var script = FrameScript.Make();
        script.OnUpdate = frame =>
        {
            if (frame == raiseInFrame)
            {
                bus.Raise("teleport.busStop.end");
            }
        };
        // `Then` notes the frame count as soon as the wait returns, which gives the frame it ended
        // in; `IsDone` read after the five steps could not tell that.
        script.StartCoroutine(Then(bus.WaitForEventInto("teleport.busStop.end", result, 0.5f), () => ended = Time.FrameCount));

        // Five frames reach past the raise in frame 4, so that row also shows that a late raise
        // leaves `TimedOut` set.
        t.Steps(5);

        Assert.Equal(timedOut, result.TimedOut);
        Assert.Equal(endFrame, ended);
    }

    /// <summary>
    /// The order of raising decides, not the order of the names waited for: in the second row
    /// `pick` is listed first but raised last, and is delivered. In the third row `c.third` matches
    /// nothing, so the second match is `a.second`.
    /// </summary>
    public static TheoryData<string[], string[], string> TwoMatches => new()
    {
        // names waited for, names raised between two frames, the one delivered
        { ["ui.popup.*.open"], ["ui.popup.Gem_popup.open", "ui.popup.Coin_popup.open"], "ui.popup.Coin_popup.open" },
        { ["ui.window.MapWindow.pick", "ui.window.MapWindow.close"], ["ui.window.MapWindow.close", "ui.window.MapWindow.pick"], "ui.window.MapWindow.pick" },
        { ["a.*", "b.*"], ["b.first", "a.second", "c.third"], "a.second" },
    };

    [Theory]
    [MemberData(nameof(TwoMatches))]
    public void OfTwoMatchesRaisedBetweenTwoFramesTheWaitDeliversTheSecond(
        string[] names, string[] raised, string delivered)
    {
        using var t = new TestHost();
        var bus = EventManager.Instance;
        var result = new EventWaitResult();
        var wait = FrameScript.Make().StartCoroutine(bus.WaitForAnyEventInto(names, result, 10));

        for (var i = 0; i < raised.Length; i++)
        {
            // The index serves as payload, so the last assertion can tell that name and data come
            // from the same event.
            bus.Raise(raised[i], i);
        }
        t.Step();

        Assert.True(wait.IsDone);
        Assert.False(result.TimedOut);
        Assert.Equal(delivered, result.EventName);
        Assert.Equal(Array.IndexOf(raised, delivered), result.Data);
    }

    public static TheoryData<string[], float, bool, bool> UnlimitedWaits => new()
    {
        // names waited for, time-out, whether the wait ended after 100 seconds of frames, whether the raise then ends it
        { ["ui.popup.Gem_popup.open"], -1f, false, true },
        { ["ui.popup.Gem_popup.open"], 0f, false, true },
        { [], -1f, false, false },
        { [], 0f, false, false },
        { [], 0.5f, true, true },
    };

    [Theory]
    [MemberData(nameof(UnlimitedWaits))]
    public void ATimeOutNotAboveZeroWaitsWithoutLimitAndAnEmptyNamesListEndsOnlyByTimeOut(
        string[] names, float timeout, bool endedBeforeRaise, bool endedAfterRaise)
    {
        using var t = new TestHost();
        var bus = EventManager.Instance;
        var result = new EventWaitResult();
        var wait = FrameScript.Make().StartCoroutine(bus.WaitForAnyEventInto(names, result, timeout));

        // 400 frames of a quarter second make the 100 seconds named in the table.
        t.Steps(400);
        var before = wait.IsDone;
        bus.Raise("ui.popup.Gem_popup.open", "gems");
        t.Step();

        Assert.Equal(endedBeforeRaise, before);
        Assert.Equal(endedAfterRaise, wait.IsDone);
        // A time-out is expected just in the row with no names and half a second. The other empty
        // lists are still waiting, and the named waits end by the raise.
        Assert.Equal(names.Length == 0 && endedAfterRaise, result.TimedOut);
        Assert.Equal(names.Length == 0 ? null : "gems", result.Data);
        // A wait for no names holds a listener too, until its time-out ends it.
        Assert.Equal(endedAfterRaise ? 0 : 1, bus.ListenerCount);
    }

    /// <summary>
    /// A time-out sets `TimedOut` but does not clear the other fields, so a caller that reuses a
    /// result must look at `TimedOut` before it reads name or data.
    /// </summary>
    [Fact]
    public void AReusedResultKeepsTheNameAndDataOfItsLastMatchWhenALaterWaitTimesOut()
    {
        using var t = new TestHost();
        var bus = EventManager.Instance;
        var result = new EventWaitResult();
        var runner = FrameScript.Make();
        runner.StartCoroutine(bus.WaitForEventInto("ui.chestCycle.slot.click", result, 5));
        bus.Raise("ui.chestCycle.slot.click", 4);
        t.Step();
        Assert.Equal((false, "ui.chestCycle.slot.click", (object?)4), (result.TimedOut, result.EventName, result.Data));

        var second = runner.StartCoroutine(bus.WaitForEventInto("ui.chestCycle.readyEgg", result, 0.5f));
        // This is the name the first wait matched, not the one the second waits for. Its payload 5
        // must not replace the stored 4.
        bus.Raise("ui.chestCycle.slot.click", 5);
        // Four frames are one second, past the half-second limit.
        t.Steps(4);

        Assert.True(second.IsDone);
        Assert.Equal((true, "ui.chestCycle.slot.click", (object?)4), (result.TimedOut, result.EventName, result.Data));
    }

    [Theory]
    // what a listener does to another during a raise; which events that other one gets
    [InlineData("subscribe", new[] { "second" })]
    [InlineData("unsubscribe", new[] { "first" })]
    public void ListenersAddedOrRemovedDuringARaiseCountFromTheNextEventOn(string change, string[] heard)
    {
        // In the "unsubscribe" case the remover is subscribed ahead of `other`, so the removal can
        // happen before `other` has its turn; `other` still gets "first" and misses "second". In
        // the "subscribe" case it joins during "first" and hears "second" alone.
        using var t = new TestHost();
        var bus = EventManager.Instance;
        var got = new List<string>();
        Action<GameEvent> other = e => got.Add(e.Name);
        if (change == "unsubscribe")
        {
            bus.Subscribe(e =>
            {
                if (e.Name == "first")
                {
                    bus.Unsubscribe(other);
                }
            });
            bus.Subscribe(other);
        }
        else
        {
            bus.Subscribe(e =>
            {
                if (e.Name == "first")
                {
                    bus.Subscribe(other);
                }
            });
        }

        bus.Raise("first");
        bus.Raise("second");

        Assert.Equal(heard, got);
    }

    /// <summary>
    /// Yielding the inner routine makes the runner finish it before `after` is called.
    /// </summary>
    private static IEnumerator Then(IEnumerator routine, Action after)
    {
        yield return routine;
        after();
    }
}
