using Engine;
using Engine.Core;

namespace Game.Core;

/// <summary>
/// Where the game's systems run in the work after all updates of a frame, around the engine's own places in
/// <see cref="AfterUpdateOrder"/>. Queued main-thread work runs first so that results handed over by other threads
/// are seen by the network step of the same frame; the client-data sync follows the network step so that changes
/// made by received messages go out in the same frame; all of it runs before the audio step, so sounds started by
/// any of it are heard in the frame that started them.
/// </summary>
public static class GameUpdateOrder
{
    /// <summary>The main-thread queue's drain and its frame-ended signal.</summary>
    public const int MainThreadQueue = AfterUpdateOrder.SyncContext - 10;

    /// <summary>The world session's once-a-frame step: received records in, changed parameters out.</summary>
    public const int GameNetwork = AfterUpdateOrder.SyncContext + 90;

    /// <summary>The account connection's client-data sync.</summary>
    public const int AccountSync = AfterUpdateOrder.SyncContext + 190;

    /// <summary>The weather's look of the time of day, once everything that moves the clock has run.</summary>
    public const int Weather = AfterUpdateOrder.SyncContext + 250;
}
