using Game.Core;

namespace Game.Data;

/// <summary>One resource in the backpack: its node holds the count ("count"). Main thread.</summary>
public sealed class BackpackEntry(DataNode node, ResourceData_v2 resource)
{
    public DataNode Node { get; } = node;

    public ResourceData_v2 resource { get; } = resource;

    /// <summary>The units held; 0 when none are stored.</summary>
    public int Count => Node.Child("count").GetInt(0);
}
