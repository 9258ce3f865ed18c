/*
 * Covers the mission button, rows and popup, then the tip button and UITip's key choice. Boards
 * reach the widgets through the static MissionService: Board() applies one, and the tests that
 * need it set Transport to do nothing, so that no request leaves. Button() wires up a button by
 * hand, and single updates go to it through OnMissionUpdated. In the tip test the transport keeps
 * the reply callback, so the test itself decides when the answer arrives and can act while a tip
 * is still under way.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Character;
using Game.Story.Missions;
using Game.Tests.Character;
using Game.Tests.Core;
using Game.Ui.Framework;
using Game.Ui.Hud.Tips;
using Game.Ui.Screens.Missions;
using Zyvel.Core;

namespace Game.Tests.Ui.Missions;

/// <summary>The HUD's mission button, the mission rows and popup, and the tip button.</summary>
public sealed class MissionButtonAndTipTests
{
    private static MissionRecord Record(int slot, int progress, int count = 10, bool done = false, bool claimed = false, string name = "walk_city") =>
        new() { slot = slot, name = name, kind = "walk", target = "street", count = count, progress = progress, done = done, claimed = claimed };

    private static UIMissionButton Button()
    {
        var obj = new GameObject("HUD");
        var root = new GameObject("MissionButton");
        root.Transform.SetParent(obj.Transform, false);
        var ringObject = new GameObject("Ring");
        ringObject.Transform.SetParent(root.Transform, false);
        ringObject.AddComponent<RectTransform>();
        var ring = ringObject.AddComponent<CanvasGroup>();
        var fill = ringObject.AddComponent<Image>();
        // The component sits on the HUD object and its root is a child. A disabled board switches
        // off only the root, so the button's own object stays active and can show it again.
        var button = obj.AddComponent<UIMissionButton>();
        button.root = root;
        button.ring = ring;
        button.ringFill = fill;
        return button;
    }

    private static void Board(params MissionRecord[] missions) =>
        MissionService.ApplyBoard(new MissionBoard { enabled = true, slots = [.. missions] });

    [Fact]
    public void TheButtonIgnoresSlotEightPlaysNoRingForTheFirstUpdateAndRingsTwiceButSoundsOnceTwoSecondsApart()
    {
        using var test = new TestHost();
        MissionService.Transport = (_, _, _) => { };
        var button = Button();
        test.Step();
        button.OnMissionUpdated(Record(8, 5));
        Assert.Equal(-1, button.LastProgress(8));
        // Without a board the button is hidden and knows no progress: no ring.
        Board(Record(1, 0));
        // Slot 0 is not on the board just applied, so this 2 is the first progress seen for it and
        // there is nothing to compare it with. Slot 1 came with the board at 0, which makes its
        // later 2 a rise that rings.
        button.OnMissionUpdated(Record(0, 2));
        Assert.Equal(0, button.RingsStarted);

        button.OnMissionUpdated(Record(1, 2));
        var before = Time.TimeSinceStart;
        test.Steps(8);
        Assert.InRange(Time.TimeSinceStart - before, 1.9f, 2.1f);
        // About 2 seconds after the first ring, a further rise from 2 to 4 starts a second ring
        // but no second sound: the sound has a longer pause of its own. Twelve more steps, about 3
        // seconds, let the ring run out, and ringSlot goes back to -1.
        button.OnMissionUpdated(Record(1, 4));
        Assert.Equal(2, button.RingsStarted);
        Assert.Equal(1, button.ProgressSoundsPlayed);
        Assert.Equal(1, button.ringSlot);
        test.Steps(12);
        Assert.Equal(-1, button.ringSlot);
        Assert.False(button.ring!.GameObject.ActiveSelf);
        test.Errors.ThrowIfUndeclared(nameof(MissionButtonAndTipTests));
    }

    [Fact]
    public void ADisabledBoardHidesTheButtonAndTheWaitingCountFollowsTheBoard()
    {
        using var test = new TestHost();
        MissionService.Transport = (_, _, _) => { };
        var button = Button();
        test.Step();
        Board(Record(0, 10, done: true), Record(1, 10, done: true, claimed: true));
        Assert.True(button.root!.ActiveSelf);
        // Only slot 0 counts, as slot 1 is done but already claimed.
        Assert.Equal(1, MissionService.ClaimableCount());
        MissionService.ApplyBoard(new MissionBoard { enabled = false });
        Assert.False(button.root.ActiveSelf);
    }

    /// <summary>
    /// With unit 60 the numbers are seconds: 125 of 150 reads 2:05 / 2:30. Progress is held between
    /// 0 and the count, so -3 shows as 0. A count of 0 is treated as 1, which turns 7 of 0 into
    /// 1/1. The claim button follows the done flag, not the numbers.
    /// </summary>
    [Theory]
    [InlineData(150, 125, 60, false, "2:05 / 2:30")]
    [InlineData(1, -3, 0, false, "0/1")]
    [InlineData(0, 7, 0, true, "1/1")]
    [InlineData(10, 10, 0, true, "10/10")]
    public void ARowShowsItsProgressClampedAndSecondsAsMinutes(int count, int progress, int unit, bool done, string shown)
    {
        using var test = new TestHost();
        var row = new GameObject("row").AddComponent<UIMissionSlot>();
        row.progressTxt = new GameObject("p").AddComponent<UiText>();
        var claim = new GameObject("claim").AddComponent<Button>();
        row.claimButton = claim;
        var m = Record(0, progress, count, done);
        m.unit = unit;
        row.Bind(m, null, null, null);
        Assert.Equal(shown, row.progressTxt.Text);
        Assert.Equal(done, claim.GameObject.ActiveSelf);
    }

    [Fact]
    public void ADisabledBoardShowsTheEmptyStateAndReopeningReplaysEveryIntroWhileTheSameKeysReplayNone()
    {
        using var test = new TestHost();
        MissionService.Transport = (_, _, _) => { };
        var obj = new GameObject("Mission_popup");
        var content = new GameObject("content").AddComponent<RectTransform>();
        var empty = new GameObject("empty");
        var template = new GameObject("row");
        template.AddComponent<RectTransform>();
        template.AddComponent<UIMissionSlot>();
        template.SetActive(false);
        var popup = obj.AddComponent<UIMissionPopup>();
        popup.content = content;
        popup.slotSource = template.GetComponent<UIMissionSlot>();
        popup.emptyState = empty;

        // The board still carries a mission, but enabled = false wins: the empty state shows and
        // no rows are built.
        MissionService.ApplyBoard(new MissionBoard { enabled = false, slots = [Record(0, 1)] });
        popup.Refresh();
        Assert.True(empty.ActiveSelf);
        Assert.Empty(popup.Rows);

        Board(Record(0, 1), Record(1, 2, name: "visit_bank"));
        popup.Open();
        Assert.False(empty.ActiveSelf);
        Assert.Equal(2, popup.IntrosPlayed);
        // IntrosPlayed counts the latest refresh, not a running total. The same missions again
        // give 0; a new name in slot 1 gives 1, since only that row is new; closing forgets what
        // was shown, so reopening plays both.
        popup.Refresh();
        Assert.Equal(0, popup.IntrosPlayed);
        Board(Record(0, 1), Record(1, 2, name: "tip_friends"));
        Assert.Equal(1, popup.IntrosPlayed);
        popup.Close();
        popup.Open();
        Assert.Equal(2, popup.IntrosPlayed);
    }

    [Fact]
    public void ASecondTipWithinTheGapSaysWaitATapWhileSendingDoesNothingAndAnAcceptedTipTossesCoins()
    {
        using var kit = new CharacterKit();
        var toasts = new List<string>();
        new GameObject("Toast").AddComponent<UIToast>();
        UIToast.AnyShown += toasts.Add;
        var me = kit.Person(CharacterKit.Me);
        var other = kit.Person(CharacterKit.Other, new System.Numerics.Vector3(2, 0, 0));
        kit.World.LocalCharacter = me;
        var flown = new List<int>();
        me.FlyFxPlayed += (_, _, amount) => flown.Add(amount);
        var tip = new GameObject("TipLayer").AddComponent<UITipButton>();
        var sent = new List<object?[]>();
        Action<RequestResult<string>>? answer = null;
        tip.transport = (_, args, reply) =>
        {
            sent.Add(args);
            answer = reply;
        };
        kit.Test.Step();
        tip.Offer(other, "small");

        tip.SendTip();
        // The first tip has no answer yet, so this tap is dropped without a request or a toast.
        // Once the answer is in, a tap within the gap is refused with tip_wait instead.
        tip.SendTip();
        Assert.Single(sent);
        Assert.Empty(toasts);
        answer!(RequestResult<string>.Success(""));
        Assert.Single(flown);
        tip.SendTip();
        Assert.Equal(["tip_wait"], toasts);
        kit.Test.Steps(5);
        tip.Offer(other, "small");
        tip.SendTip();
        Assert.Equal(2, sent.Count);
        // A Success result can still carry a refusal in its text. That text becomes the toast, and
        // no coins fly, so flown keeps its single entry from the first tip.
        answer!(RequestResult<string>.Success("not_enough_coin"));
        Assert.Equal(["tip_wait", "not_enough_coin"], toasts);
        Assert.Single(flown);
    }

    [Fact]
    public void UiTipDrawsEveryKeyFromOneToTheCount()
    {
        // The fixed seed makes the 300 draws the same on every run. The set must hold tip_3, so
        // the count itself is included, and must not hold tip_0 or tip_4.
        var random = new Random(7);
        var seen = Enumerable.Range(0, 300).Select(_ => UITip.PickKey(3, random)).ToHashSet();
        Assert.Equal(new HashSet<string> { "tip_1", "tip_2", "tip_3" }, seen);
    }
}
