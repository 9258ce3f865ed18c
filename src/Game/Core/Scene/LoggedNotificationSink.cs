using System.Globalization;
using Engine.Diagnostics;

namespace Game.Core.Scene;

/// <summary>
/// Desktop notifications: a desktop has no schedule of app reminders to hand them to, so each one is written to the
/// log, and the permission is a setting (granted unless turned off). Main thread.
/// </summary>
public sealed class LoggedNotificationSink : INotificationSink
{
    private readonly HashSet<int> scheduled = [];

    public bool HasPermission { get; set; } = true;

    /// <summary>The ids scheduled and not cancelled.</summary>
    public IReadOnlyCollection<int> Scheduled => scheduled;

    public void RequestPermission() => HasPermission = true;

    public void RegisterChannel(string id, string name, string description) =>
        Log.Info("[Notification] channel '" + id + "' registered");

    public void Schedule(int id, string title, string text, DateTime fireTime, string channelId)
    {
        scheduled.Add(id);
        Log.Info("[Notification] " + id.ToString(CultureInfo.InvariantCulture) + " at "
            + fireTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + ": " + title);
    }

    public void Cancel(int id) => scheduled.Remove(id);
}
