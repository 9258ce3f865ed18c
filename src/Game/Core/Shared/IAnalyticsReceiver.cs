namespace Game.Core.Shared;

/// <summary>A receiver of named analytics events (the platform's analytics service). Main thread.</summary>
public interface IAnalyticsReceiver
{
    /// <summary>Records the event <paramref name="name"/> (for example "login_page:start").</summary>
    void LogEvent(string name);
}
