namespace Game.Core.Scene;

/// <summary>The operating system's local notifications as the notification manager uses them. Main thread.</summary>
public interface INotificationSink
{
    /// <summary>The game may post notifications.</summary>
    bool HasPermission { get; }

    /// <summary>Asks the system for the permission.</summary>
    void RequestPermission();

    /// <summary>Registers the channel the reminders are posted on.</summary>
    void RegisterChannel(string id, string name, string description);

    /// <summary>Schedules one notification at <paramref name="fireTime"/> (local time) on the channel.</summary>
    void Schedule(int id, string title, string text, DateTime fireTime, string channelId);

    /// <summary>Removes a scheduled and an already shown notification of this id.</summary>
    void Cancel(int id);
}
