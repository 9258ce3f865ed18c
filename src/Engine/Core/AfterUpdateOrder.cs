namespace Engine.Core;

/// <summary>
/// The engine's own places in the work that runs after all updates of a frame. Lower runs first; equal orders run
/// in registration order. A game keeps its own table of orders for its systems and places them around these: work
/// that must see continuations posted to the host's synchronization context runs above <see cref="SyncContext"/>,
/// work whose sounds must be heard in the same frame runs below <see cref="Audio"/>.
/// </summary>
public static class AfterUpdateOrder
{
    /// <summary>Continuations posted to the host's synchronization context.</summary>
    public const int SyncContext = 10;

    /// <summary>The audio engine's frame step (<see cref="Engine.Audio.AudioEngine.UpdateOrder"/> sits within it).</summary>
    public const int Audio = 300;
}
