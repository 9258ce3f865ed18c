using Game.Core;

namespace Zyvel.Core;

/// <summary>A spawn read from the world session: the registered spawn entry, where, and the message's data.</summary>
public sealed class SpawnRequest
{
    /// <summary>The world session's registered spawn entry looked up by the message's key (its own type).</summary>
    public object? Entry { get; set; }

    public SpawnPose Pose { get; set; } = new();

    public DataNode Data { get; set; } = new();
}
