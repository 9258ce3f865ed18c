/*
 * Drives the static MissionService without a server. The constructor replaces its Transport with
 * one that records request names and reply callbacks, and the tests play the server by calling the
 * push handlers or by invoking a recorded callback. Missions and boards are built as JSON, while
 * boardChanges and updates gather what the two events report. Several tests rely on CurrentBoard
 * being null at their start, before ApplyBoard or a reply sets it.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Game.Story.Missions;
using Game.Tests.Core;
using Zyvel.Core;

namespace Game.Tests.Story;

/// <summary>The mission service: the board it keeps, the pushes it follows and the refetch a lost mission causes.</summary>
public sealed class MissionServiceTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the
    /// service gets its transport and listeners.
    /// </summary>
    private readonly TestHost test = new();
    private readonly List<string> sent = new();
    /// <summary>
    /// Runs parallel to sent. The entries are plain delegates because the reply type depends on the
    /// request, so a test casts one back before invoking it.
    /// </summary>
    private readonly List<Delegate?> callbacks = new();
    private int boardChanges;
    private readonly List<MissionRecord> updates = new();

    public MissionServiceTests()
    {
        MissionService.Transport = (name, _, callback) =>
        {
            sent.Add(name);
            callbacks.Add(callback);
        };
        MissionService.BoardChanged += () => boardChanges++;
        MissionService.MissionUpdated += m => updates.Add(m);
    }

    public void Dispose()
    {
        // The logged errors are checked while the host that collected them is still alive.
        test.Errors.ThrowIfUndeclared(nameof(MissionServiceTests));
        test.Dispose();
    }

    /// <summary>
    /// The target count is fixed at 10, but done is not derived from progress: a finished mission
    /// needs the flag set as well.
    /// </summary>
    private static JsonObject Mission(int slot, int progress, bool done = false, bool claimed = false) => new()
    {
        ["slot"] = slot, ["name"] = "m" + slot, ["kind"] = "walk", ["count"] = 10, ["progress"] = progress, ["done"] = done, ["claimed"] = claimed,
    };

    /// <summary>
    /// Deserializes with the shared options, so the JSON names used here must bind to the fields of
    /// MissionBoard.
    /// </summary>
    private static MissionBoard Board(params JsonObject[] missions) =>
        new JsonObject { ["enabled"] = true, ["slots"] = new JsonArray(missions) }.Deserialize<MissionBoard>(JsonConfig.Shared)!;

    [Fact]
    public void AMissionPushBeforeAnyBoardRaisesBothEventsAndChangesNothingElse()
    {
        MissionService.OnMissionPushed(new PushedEvent(MissionService.MissionPush, Mission(0, 3)));
        Assert.Null(MissionService.CurrentBoard);
        Assert.Equal(1, boardChanges);
        Assert.Equal(3, Assert.Single(updates).progress);
    }

    [Theory]
    [InlineData(1, new[] { 0, 7, 0 })]
    [InlineData(5, new[] { 0, 0, 0 })]
    public void AMissionPushReplacesTheEntryOfItsSlotAndAnUnknownSlotLeavesTheList(int slot, int[] progress)
    {
        MissionService.ApplyBoard(Board(Mission(0, 0), Mission(1, 0), Mission(2, 0)));
        MissionService.OnMissionPushed(new PushedEvent(MissionService.MissionPush, Mission(slot, 7)));
        Assert.Equal(progress, MissionService.CurrentBoard!.slots.Select(m => m.progress));
        // One change comes from ApplyBoard and one from the push, which raises the event even when
        // slot 5 matches no entry.
        Assert.Equal(2, boardChanges);
    }

    [Fact]
    public void NotFoundRepliesTenSecondsApartFetchOnceAndOneSixtyOneSecondsAfterTheFirstFetchesAgain()
    {
        MissionService.OnReportReply(MissionService.NotFound, 100);
        MissionService.OnReportReply(MissionService.NotFound, 110);
        Assert.Single(sent, MissionService.GetMissionsRequest);
        // 161 is 61 s after the fetch but only 51 s after the ignored reply, so a suppressed reply
        // must not restart the wait.
        MissionService.OnReportReply(MissionService.NotFound, 161);
        Assert.Equal(2, sent.Count(n => n == MissionService.GetMissionsRequest));
        // By 500 the wait is long over, so these replies fetch nothing on account of their code
        // alone.
        MissionService.OnReportReply("", 500);
        MissionService.OnReportReply("other", 500);
        Assert.Equal(2, sent.Count);
    }

    [Theory]
    [InlineData(true, true, 0)]
    [InlineData(true, false, 2)]
    [InlineData(false, false, 0)]
    public void ClaimableCountsDoneMissionsNotYetClaimed(bool done, bool claimed, int count)
    {
        // Without a board the count is 0 rather than a failure.
        Assert.Equal(0, MissionService.ClaimableCount());
        // Both missions carry the same flags, so the expected count is either 2 or 0.
        MissionService.ApplyBoard(Board(Mission(0, 10, done, claimed), Mission(1, 10, done, claimed)));
        Assert.Equal(count, MissionService.ClaimableCount());
    }

    [Fact]
    public void AClaimReplysBoardIsAppliedBeforeTheCallerHearsAndAFailedOneKeepsTheBoard()
    {
        MissionService.ApplyBoard(Board(Mission(0, 10, done: true)));
        var old = MissionService.CurrentBoard;
        MissionClaimReply? heard = null;
        // The assertion inside the callback proves the order: the new board must already be in
        // place when the caller is told.
        MissionService.ClaimMission(0, r =>
        {
            heard = r;
            Assert.True(MissionService.CurrentBoard!.slots[0].claimed);
        });
        var reply = new MissionClaimReply { error = "", board = Board(Mission(0, 10, done: true, claimed: true)) };
        ((Action<RequestResult<MissionClaimReply>>)callbacks[^1]!)(RequestResult<MissionClaimReply>.Success(reply));
        // Also proves that the callback ran, without which the assertion inside it would have been
        // skipped.
        Assert.Equal("", heard!.error);

        // A refusal reaches the caller as a reply whose error holds the refusal code. It carries
        // no board, so the claimed one from the first reply must remain.
        MissionService.ResetMissions(r => heard = r);
        ((Action<RequestResult<MissionClaimReply>>)callbacks[^1]!)(RequestResult<MissionClaimReply>.Refused("not_enough_gem", 1));
        Assert.Equal("not_enough_gem", heard!.error);
        Assert.NotSame(old, MissionService.CurrentBoard);
        Assert.True(MissionService.CurrentBoard!.slots[0].claimed);
    }

    [Fact]
    public void AnUnreadableBoardPushIsLoggedAndIgnored()
    {
        test.Errors.Expect("pushed board unreadable");
        // A JSON string where an object is needed makes the board impossible to read.
        MissionService.OnBoardPushed(new PushedEvent(MissionService.BoardPush, JsonValue.Create("nonsense")));
        Assert.Null(MissionService.CurrentBoard);
        Assert.Equal(0, boardChanges);
    }

    [Fact]
    public void TheDisplayTitleFillsInTheTargetAndKeepsMarkupAsText()
    {
        var m = new MissionRecord { title = "Visit the {target}", targetTitle = "<b>Bank</b>" };
        Assert.Equal("Visit the <b>Bank</b>", m.DisplayTitle);
    }
}
