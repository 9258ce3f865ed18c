using Engine.Diagnostics;

namespace Game.Core.Shared;

/// <summary>Forwards each analytics event to every receiver in its list, one failing receiver sparing the rest. Main thread.</summary>
public sealed class AnalyticsHub : IAnalyticsReceiver
{
    private readonly List<IAnalyticsReceiver> receivers = [];

    public IReadOnlyList<IAnalyticsReceiver> Receivers => receivers;

    /// <summary>Adds <paramref name="receiver"/>; a missing receiver, the hub itself and one already listed are ignored.</summary>
    public void AddReceiver(IAnalyticsReceiver? receiver)
    {
        if (receiver is null || ReferenceEquals(receiver, this) || receivers.Contains(receiver))
        {
            return;
        }
        receivers.Add(receiver);
    }

    public void LogEvent(string name)
    {
        foreach (var receiver in receivers.ToArray())
        {
            try
            {
                receiver.LogEvent(name);
            }
            catch (Exception e)
            {
                Log.Exception(e, "[Analytics] a receiver failed on '" + name + "':");
            }
        }
    }
}
