/*
 * Checks how NotificationManager turns moments on the game clock into reminders on the local
 * clock, and which reminders it refuses. A test that needs the manager opens a DataHost, sets the
 * language and takes the shared instance from the Manager helper, which replaces its two clocks,
 * its source of moments and its sink. The test then either calls Add for single reminders, after
 * EnsureChannel, or lets BuildSchedule collect them from the source, and reads the result from
 * Schedule. The last two tests look at the sink and the screens instead.
 */
using Game.Core;
using Game.Core.Scene;
using Game.Core.Shared;
using Game.Tests.Data;
using Zyvel.Core;

namespace Game.Tests.Core.Scene;

public sealed class NotificationScheduleTests
{
    /// <summary>
    /// The two clocks stand 3 h 30 min apart for the same moment, so a reminder must be carried
    /// over from game time to local time: 16:31 on the game clock has to fire at 20:01 local.
    /// Expected times in the tests are local ones.
    /// </summary>
    private static readonly DateTime LocalStart = new(2026, 3, 1, 20, 0, 0, DateTimeKind.Local);
    private static readonly DateTime GameStart = new(2026, 3, 1, 16, 30, 0, DateTimeKind.Utc);

    private sealed class Sources : IReminderSource
    {
        public Dictionary<int, DateTime> Chests { get; } = [];

        /// <summary>
        /// An index without an entry answers null, meaning no unlock is running there, so a test
        /// lists only the chests it wants reminders for.
        /// </summary>
        public DateTime? ChestUnlockEnd(int index) => Chests.TryGetValue(index, out var t) ? t : null;

        public DateTime? DailyDealTime { get; set; }

        public DateTime? FreeWheelTime { get; set; }

        public DateTime? RoyalPassEnd { get; set; }
    }

    /// <summary>
    /// The manager is a shared instance, so each call sets all four members again, with an empty
    /// source and a new sink when none is given. Otherwise a test would run on what the one before
    /// it left there.
    /// </summary>
    private static NotificationManager Manager(Sources? sources = null, LoggedNotificationSink? sink = null)
    {
        var manager = NotificationManager.Instance;
        manager.LocalNow = () => LocalStart;
        manager.GameNow = () => GameStart;
        manager.Sources = sources ?? new Sources();
        manager.Sink = sink ?? new LoggedNotificationSink();
        return manager;
    }

    /// <summary>
    /// The lead is added to 20:00 local. 59 seconds is too short and 60 is enough; 3 h 40 min gives
    /// 23:40 and 11 h 15 min gives 07:15, both inside the night and moved to 09:00; 13 h 5 min
    /// gives 09:05, which stays. A moment already past, at -600, is refused.
    /// </summary>
    [Theory]
    [InlineData(30, null)]
    [InlineData(59, null)]
    [InlineData(60, "2026-03-01 20:01")]
    [InlineData(3 * 3600 + 40 * 60, "2026-03-02 09:00")]
    [InlineData(11 * 3600 + 15 * 60, "2026-03-02 09:00")]
    [InlineData(12 * 3600 + 59 * 60, "2026-03-02 09:00")]
    [InlineData(13 * 3600 + 5 * 60, "2026-03-02 09:05")]
    [InlineData(-600, null)]
    public void AReminderNeedsAMinuteOfLeadAndLeavesTheNight(int leadSeconds, string? fires)
    {
        using var host = new DataHost();
        ShareResource.SetLanguage("en");
        var manager = Manager();
        Assert.True(manager.EnsureChannel());
        var added = manager.Add(NotificationManager.ChestId, GameStart.AddSeconds(leadSeconds), GameStart, "notif_chest_ready");
        Assert.Equal(fires is not null, added);
        if (fires is not null)
        {
            Assert.Equal(fires, manager.Schedule.Single().fireTime.ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// The night runs from 23:00 inclusive up to 09:00 exclusive. Times from 23:00 on move to nine
    /// the next day, while times after midnight move to nine on the same day, so 00:10 on the 1st
    /// stays on the 1st.
    /// </summary>
    [Theory]
    [InlineData("23:40", "2026-03-02 09:00")]
    [InlineData("23:00", "2026-03-02 09:00")]
    [InlineData("22:59", "2026-03-01 22:59")]
    [InlineData("07:15", "2026-03-01 09:00")]
    [InlineData("08:59", "2026-03-01 09:00")]
    [InlineData("00:10", "2026-03-01 09:00")]
    [InlineData("09:00", "2026-03-01 09:00")]
    public void QuietHoursMoveNightTimesToNine(string time, string moved)
    {
        var local = DateTime.Parse("2026-03-01 " + time, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(moved, NotificationManager.QuietHours(local).ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void RemindersKeepThirtyMinutesApartAndThreeToADay()
    {
        using var host = new DataHost();
        ShareResource.SetLanguage("en");
        var manager = Manager();
        Assert.True(manager.EnsureChannel());
        var day = GameStart.AddHours(14); // 10:00 local the next day
        Assert.True(manager.Add(100, day, GameStart, "notif_chest_ready"));
        // 10:20 is only 20 minutes after the reminder at 10:00. The next call tries 09:31, since
        // the distance counts in both directions.
        Assert.False(manager.Add(101, day.AddMinutes(20), GameStart, "notif_chest_ready"));
        Assert.False(manager.Add(102, day.AddMinutes(-29), GameStart, "notif_chest_ready"));
        // Exactly 30 minutes apart is allowed, so 10:30 is accepted, and 12:00 then becomes the
        // third reminder of the day.
        Assert.True(manager.Add(103, day.AddMinutes(30), GameStart, "notif_chest_ready"));
        Assert.True(manager.Add(104, day.AddHours(2), GameStart, "notif_chest_ready"));
        // 15:00 is three hours from its neighbour, so only the limit of three a day can refuse it.
        // The same hour of 10:00 a day later starts a new count and is accepted.
        Assert.False(manager.Add(105, day.AddHours(5), GameStart, "notif_chest_ready"));
        Assert.True(manager.Add(106, day.AddHours(24), GameStart, "notif_chest_ready"));
        Assert.Equal([100, 103, 104, 106], manager.Schedule.Select(r => r.id));
    }

    [Fact]
    public void AReminderWithoutItsTextsIsDropped()
    {
        using var host = new DataHost();
        ShareResource.SetLanguage("en");
        var manager = Manager();
        Assert.True(manager.EnsureChannel());
        // An hour of lead gives 21:00, which passes the lead and night rules, so the refusal can
        // come only from the key having no texts.
        Assert.False(manager.Add(100, GameStart.AddHours(1), GameStart, "notif_unknown_kind"));
        Assert.Empty(manager.Schedule);
    }

    [Fact]
    public void TheScheduleHoldsEveryKindThatHasAMoment()
    {
        using var host = new DataHost();
        ShareResource.SetLanguage("en");
        var sources = new Sources
        {
            DailyDealTime = GameStart.AddHours(1),
            FreeWheelTime = GameStart.AddHours(2),
            RoyalPassEnd = GameStart.AddDays(2).AddHours(3),
        };
        // A chest's reminder id is ChestId plus its slot index, hence 102 for slot 2 in the
        // expected list.
        sources.Chests[2] = GameStart.AddMinutes(10);
        ServerHandler.Instance.ClientFlexData.Child("limitations").Child("prison").Child("release_time")
            .SetDate(GameStart.AddDays(1).AddHours(2));
        var manager = Manager(sources);

        manager.BuildSchedule();

        // Local times: chest 20:10, deal 21:00, prison 22:00 the next day, wheel 22:00, the task reset at midnight
        // moved to 09:00, the royal pass a day before its end (23:00) moved to 09:00 the day after; no character is
        // owned, so no come-back reminders.
        Assert.Equal([102, 500, 200, 300, 400, 600], manager.Schedule.Select(r => r.id));
        // The last entry is the royal pass. Three reminders already fall on the first evening, at
        // 20:10, 21:00 and 22:00, so another one added to that day would meet the daily limit.
        Assert.Equal("2026-03-03 09:00", manager.Schedule[^1].fireTime.ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture));
        Assert.All(manager.Schedule, r => Assert.False(string.IsNullOrEmpty(r.title)));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("soon")]
    public void AnUnlockingChestSlotWithoutADateIsLeftOutOnceSaidAndTheOtherRemindersAreBuilt(string? date)
    {
        using var host = new DataHost();
        ShareResource.SetLanguage("en");
        var slots = ShareResource.Instance.mainChestCycle!.Slots;
        slots[0].Node.Child("status").SetString("Unlocking");
        if (date is not null)
        {
            slots[0].Node.Child("unlockDateTime").SetString(date);
        }
        slots[1].Node.Child("status").SetString("Unlocking");
        slots[1].Node.Child("unlockDateTime").SetDate(GameStart.AddMinutes(10));
        var manager = Manager();
        // Replaces the fake source that the helper has just installed, so that the dates are read
        // from the chest slots prepared above.
        manager.Sources = new ContentReminderSource();

        manager.BuildSchedule();
        // The second build meets the same bad slot again; the single log line asserted below shows
        // that it is reported once and not at each build.
        manager.BuildSchedule();

        Assert.Contains(NotificationManager.ChestId + 1, manager.Schedule.Select(r => r.id));
        Assert.DoesNotContain(NotificationManager.ChestId, manager.Schedule.Select(r => r.id));
        Assert.Contains(NotificationManager.TasksId, manager.Schedule.Select(r => r.id));
        Assert.Single(host.Log.Containing("[chestCycle] slot 0's unlockDateTime"));
    }

    [Fact]
    public void WithoutRemindersAllowedNothingIsScheduledButResumingStillCancels()
    {
        using var host = new DataHost();
        ShareResource.SetLanguage("en");
        var sink = new LoggedNotificationSink();
        var manager = Manager(sink: sink);
        // Puts a reminder into the sink directly, as if it had been scheduled while reminders were
        // still allowed. ScheduleAll must neither add to it nor remove it, and CancelAll must
        // clear it although reminders are off.
        sink.Schedule(400, "t", "x", LocalStart, NotificationManager.ChannelId);
        manager.AllowReminders = false;
        Assert.False(manager.AllowFriend);

        manager.ScheduleAll();
        Assert.Equal([400], sink.Scheduled);
        manager.CancelAll();
        Assert.Empty(sink.Scheduled);
    }

    [Fact]
    public void AMissingPermissionAsksThePlayerAndIsStored()
    {
        using var host = new DataHost();
        ShareResource.SetLanguage("en");
        var ui = new FakeSceneUi();
        GameScenePorts.Current.Ui = ui;
        var sink = new LoggedNotificationSink { HasPermission = false };
        var manager = Manager(sink: sink);

        manager.RequestPermission();

        // The default passed here is true, so the assertion holds only if false was really stored.
        Assert.False(ServerHandler.Instance.ClientFlexData.Child("notification").Child("hasPermission").GetBool(true));
        Assert.StartsWith("confirm Allow notifications|", Assert.Single(ui.Calls));
        // Confirming the popup is what makes the manager ask the sink for permission; until then
        // the sink still has none.
        ui.LastConfirm!();
        Assert.True(sink.HasPermission);
    }
}
