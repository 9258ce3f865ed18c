namespace Game.Core.Scene;

/// <summary>One pending local reminder: its id, when it fires (local time, after quiet hours) and its texts.</summary>
public sealed record ScheduledReminder(int id, DateTime fireTime, string title, string text);
