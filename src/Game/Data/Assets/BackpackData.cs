using Game.Core;
using Game.Core.Shared;

namespace Game.Data;

/// <summary>The backpack: one entry per shared resource over "backpack" / name / resource name. Main thread.</summary>
public sealed class BackpackData
{
    public string name { get; set; } = "";

    /// <summary>"backpack" / name.</summary>
    public DataNode StateNode => PlayerState.Root.Child("backpack").Child(name);

    /// <summary>One entry for every shared resource, owned or not, in their order.</summary>
    public List<BackpackEntry> Entries => ShareResource.Instance.AllResources.Where(r => r is not null).Select(EntryFor).ToList();

    /// <summary>The entry of the shared resource of that name; null when there is none.</summary>
    public BackpackEntry? EntryByName(string resourceName) =>
        ShareResource.Instance.AllResources.FirstOrDefault(r => r is not null && r.name == resourceName) is { } resource
            ? EntryFor(resource)
            : null;

    public BackpackEntry EntryFor(ResourceData_v2 resource)
    {
        ArgumentNullException.ThrowIfNull(resource);
        return new BackpackEntry(StateNode.Child(resource.name), resource);
    }

    public int CountOf(ResourceData_v2 resource) => EntryFor(resource).Count;

    /// <summary>
    /// Takes one unit of the resource out; false, with nothing changed, when none is held (a unit that is not there
    /// cannot be dropped or given away).
    /// </summary>
    public bool RemoveOne(ResourceData_v2 resource)
    {
        var count = EntryFor(resource).Node.Child("count");
        var held = count.GetInt(0);
        if (held <= 0)
        {
            return false;
        }

        count.SetInt(held - 1);
        return true;
    }
}
