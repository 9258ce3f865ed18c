using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Game.Core.Scene;
using Game.Core.Shared;
using Game.Net.Session;
using Zyvel.Core;

namespace Game.Core;

/// <summary>
/// Schedules the game's local reminders (ready chests, the daily deal, the free wheel, the task reset, the end of a
/// prison term, the royal pass and come-back reminders) when the game goes to the background, and cancels them when
/// it comes back. Keeps the player's notification preferences in the client data. First instance wins. Main thread.
/// </summary>
public sealed class NotificationManager : Singleton<NotificationManager>
{
    /// <summary>A reminder due sooner than this is not scheduled.</summary>
    public static readonly TimeSpan MinimumLead = TimeSpan.FromMinutes(1);

    /// <summary>Two reminders fire at least this far apart.</summary>
    public static readonly TimeSpan MinimumSpacing = TimeSpan.FromMinutes(30);

    /// <summary>At most this many reminders fire on one calendar day.</summary>
    public const int MaxPerDay = 3;

    /// <summary>Days after leaving at which the come-back reminders fire.</summary>
    public static readonly int[] ComebackDays = [1, 3, 7];

    /// <summary>Chest slots of the main cycle that get a reminder.</summary>
    public const int ChestSlots = 8;

    public const int ChestId = 100;
    public const int PrisonId = 200;
    public const int WheelId = 300;
    public const int TasksId = 400;
    public const int DailyDealId = 500;
    public const int RoyalPassId = 600;
    public const int ComebackId = 700;

    public const string ChannelId = "reminders";
    public const string PermissionName = "android.permission.POST_NOTIFICATIONS";

    /// <summary>The channel's name when the texts lack one.</summary>
    public const string AppName = "Zelvar City";

    private const string NodeName = "notification";

    private readonly List<ScheduledReminder> schedule = [];
    private bool channelRegistered;

    // Collaborators, resolved on first use and again only when the one found has gone: the account handler lives as
    // long as its host, as this manager does.
    private ServerHandler? server;

    public NotificationManager() => GameNow = ServerClock;

    /// <summary>Where notifications go; the desktop logs them.</summary>
    public INotificationSink Sink { get; set; } = new LoggedNotificationSink();

    /// <summary>The chest, deal, wheel and royal pass moments; null leaves those reminders out.</summary>
    public IReminderSource? Sources { get; set; } = new ContentReminderSource();

    /// <summary>The local wall clock; replaced in tests.</summary>
    public Func<DateTime> LocalNow { get; set; } = static () => DateTime.Now;

    /// <summary>The game's current time (UTC).</summary>
    public Func<DateTime> GameNow { get; set; }

    /// <summary>The reminders of the last <see cref="BuildSchedule"/>.</summary>
    public IReadOnlyList<ScheduledReminder> Schedule => schedule;

    public bool ChannelRegistered => channelRegistered;

    /// <summary>Friend notifications are wanted (false when never set).</summary>
    public bool AllowFriend
    {
        get => Node.Child("AllowFriend").GetBool(false);
        set => Node.Child("AllowFriend").SetBool(value);
    }

    /// <summary>Reminders are wanted (true when never set).</summary>
    public bool AllowReminders
    {
        get => Node.Child("AllowReminders").GetBool(true);
        set => Node.Child("AllowReminders").SetBool(value);
    }

    private ServerHandler Server => server is { } found && EngineObject.IsAlive(found) ? found : server = ServerHandler.Instance;

    private DataNode Node => Server.ClientFlexData.Child(NodeName);

    /// <summary>Checks the permission, stores the answer, and when it is missing asks the player to allow it.</summary>
    public void RequestPermission()
    {
        var granted = Sink.HasPermission;
        Node.Child("hasPermission").SetBool(granted);
        if (granted)
        {
            return;
        }
        GameScenePorts.Current.Ui?.ShowConfirm(
            ShareResource.Localize("notification_permission_title"),
            ShareResource.Localize("notification_permission_desc"),
            ShareResource.Localize("ok"),
            () => Sink.RequestPermission(),
            null, null, false, string.Empty, false);
    }

    /// <summary>Registers the reminder channel once; false while the shared content is missing.</summary>
    public bool EnsureChannel()
    {
        if (channelRegistered)
        {
            return true;
        }
        if (!SharedContentPresent())
        {
            return false;
        }
        var name = Localized("notif_channel_name") ?? AppName;
        var description = Localized("notif_channel_desc") ?? name;
        Sink.RegisterChannel(ChannelId, name, description);
        channelRegistered = true;
        return true;
    }

    /// <summary>Rebuilds the list of reminders from the player's state.</summary>
    public void BuildSchedule()
    {
        schedule.Clear();
        if (!EnsureChannel())
        {
            return;
        }
        var now = GameNow();
        var sources = Sources;
        if (sources is not null)
        {
            for (var i = 0; i < ChestSlots; i++)
            {
                if (sources.ChestUnlockEnd(i) is { } end)
                {
                    Add(ChestId + i, end, now, "notif_chest_ready");
                }
            }
            if (sources.DailyDealTime is { } deal)
            {
                Add(DailyDealId, deal, now, "notif_daily_deal");
            }
        }
        var release = Server.ClientFlexData.Child("limitations").Child("prison").Child("release_time");
        if (release.GetDate(DateTime.MinValue) is var releaseTime && releaseTime > DateTime.MinValue)
        {
            Add(PrisonId, releaseTime, now, "notif_prison_release");
        }
        if (sources?.FreeWheelTime is { } wheel)
        {
            Add(WheelId, wheel, now, "notif_wheel_ready");
        }
        // Midnight of the local clock, whatever the game's zone: the tasks reset by the player's own day.
        var local = LocalNow();
        Add(TasksId, now + (local.Date.AddDays(1) - local), now, "notif_tasks_reset");
        // Only a pass that is still running can be about to end.
        if (sources?.RoyalPassEnd is { } passEnd && passEnd > now)
        {
            Add(RoyalPassId, passEnd.AddDays(-1), now, "notif_royalpass_expiring");
        }
        // Someone who never got a character has not played yet: there is nothing to come back to.
        if (OwnsACharacter())
        {
            for (var n = 0; n < ComebackDays.Length; n++)
            {
                Add(ComebackId + n, now.AddDays(ComebackDays[n]), now, "notif_comeback_" + ComebackDays[n].ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }
    }

    /// <summary>
    /// Adds one reminder unless it is due within a minute, its texts are missing, another fires within 30 minutes of it
    /// or its day has three already. Quiet hours move it: 23:00 and later to 09:00 the next day, 08:59 and earlier to 09:00.
    /// </summary>
    public bool Add(int id, DateTime fireTime, DateTime now, string key)
    {
        var lead = fireTime - now;
        if (lead < MinimumLead)
        {
            return false;
        }
        if (Localized(key + "_text") is not { } text || Localized(key + "_title") is not { } title)
        {
            return false;
        }
        var candidate = QuietHours(LocalNow() + lead);
        var sameDay = 0;
        foreach (var other in schedule)
        {
            if ((other.fireTime - candidate).Duration() < MinimumSpacing)
            {
                return false;
            }
            if (other.fireTime.Date == candidate.Date)
            {
                sameDay++;
            }
        }
        if (sameDay >= MaxPerDay)
        {
            return false;
        }
        schedule.Add(new ScheduledReminder(id, candidate, title, text));
        return true;
    }

    /// <summary>Moves a local time out of the night: 23:00 or later to 09:00 the next day, 08:59 or earlier to 09:00.</summary>
    public static DateTime QuietHours(DateTime local)
    {
        if (local.Hour >= 23)
        {
            return local.Date.AddDays(1).AddHours(9);
        }
        return local.Hour <= 8 ? local.Date.AddHours(9) : local;
    }

    /// <summary>Hands the reminders to the system: cancels the old ones, builds and schedules the new ones.</summary>
    public void ScheduleAll()
    {
        try
        {
            if (string.IsNullOrEmpty(Server.AccountId) || !AllowReminders)
            {
                return;
            }
            CancelAll();
            BuildSchedule();
            foreach (var reminder in schedule)
            {
                Sink.Schedule(reminder.id, reminder.title, reminder.text, reminder.fireTime, ChannelId);
            }
        }
        catch (Exception e)
        {
            Log.Error("[Notification] scheduling failed: " + e.Message);
        }
    }

    /// <summary>Cancels every reminder id the game uses, scheduled or shown.</summary>
    public void CancelAll()
    {
        try
        {
            for (var i = 0; i < ChestSlots; i++)
            {
                Sink.Cancel(ChestId + i);
            }
            Sink.Cancel(PrisonId);
            Sink.Cancel(WheelId);
            Sink.Cancel(TasksId);
            Sink.Cancel(DailyDealId);
            Sink.Cancel(RoyalPassId);
            for (var n = 0; n < ComebackDays.Length; n++)
            {
                Sink.Cancel(ComebackId + n);
            }
        }
        catch (Exception e)
        {
            Log.Error("[Notification] cancelling failed: " + e.Message);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            ScheduleAll();
        }
        else
        {
            CancelAll();
        }
    }

    protected override void OnApplicationQuit() => ScheduleAll();

    private DateTime ServerClock() => Server.ServerNow.Year > 1 ? Server.ServerNow : SessionServices.Current.UtcNow();

    private static string? Localized(string key)
    {
        var text = ShareResource.Localize(key);
        return string.IsNullOrEmpty(text) || text == key ? null : text;
    }

    private static bool SharedContentPresent() =>
        Assets.Load<GameObject>(ShareResource.TemplateName) is { } template && EngineObject.IsAlive(template);

    private static bool OwnsACharacter() =>
        ShareResource.Instance.characters.Any(c => c.main_card is { } card && card.Count > 0);
}
