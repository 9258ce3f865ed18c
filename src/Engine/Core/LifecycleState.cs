namespace Engine.Core;

/// <summary>Where a behaviour stands in its lifecycle, as one value (the steps it has passed, each a flag). Main thread.</summary>
[Flags]
internal enum LifecycleState : byte
{
    None = 0,

    /// <summary>Its wake-up call ran (once, when its object was first active).</summary>
    Awoken = 1,

    /// <summary>It waits in the host's list for its start call.</summary>
    PendingStart = 2,

    /// <summary>Its start call ran.</summary>
    Started = 4,

    /// <summary>It is enabled on an object active in the hierarchy, and its enable call ran.</summary>
    Live = 8,
}
