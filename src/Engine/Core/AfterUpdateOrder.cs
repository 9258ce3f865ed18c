namespace Engine;

/// <summary>
/// The fixed order of the work that runs after all updates of a frame. Lower runs first; equal orders run in
/// registration order. Queued main-thread work runs first so that results handed over by other threads are
/// seen by the network step of the same frame; the client-data sync follows the network step so that changes
/// made by received messages go out in the same frame.
/// </summary>
public static class AfterUpdateOrder
{
    /// <summary>The main-thread queue's drain and its frame-ended signal.</summary>
    public const int MainThreadQueue = 0;

    /// <summary>Continuations posted to the host's synchronization context.</summary>
    public const int SyncContext = 10;

    /// <summary>The world session's once-a-frame step: received records in, changed parameters out.</summary>
    public const int GameNetwork = 100;

    /// <summary>The account connection's client-data sync.</summary>
    public const int AccountSync = 200;

    public const int Audio = 300;

    public const int Weather = 400;

    public const int WorldSave = 500;
}
