namespace Game.Core;

/// <summary>
/// Filled by an event wait when it ends. On a time-out only <see cref="TimedOut"/> is written, so a holder used
/// again keeps the name and data of the event that ended its previous wait.
/// </summary>
public sealed class EventWaitResult
{
    /// <summary>True when the wait ended because its time ran out.</summary>
    public bool TimedOut { get; set; }

    /// <summary>Name of the event that ended the wait.</summary>
    public string? EventName { get; set; }

    /// <summary>First payload of the event that ended the wait.</summary>
    public object? Data { get; set; }
}
