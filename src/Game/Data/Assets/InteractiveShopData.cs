using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Ui;
using Game.Core;
using Game.Core.Shared;

namespace Game.Data;

/// <summary>A shop stall of the city and the goods it deals in. Main thread.</summary>
public sealed class InteractiveShopData
{
    public string name { get; set; } = "";

    public Sprite? icon { get; set; }

    public string? title { get; set; }

    public List<SubItem> items { get; set; } = [];

    /// <summary>A stall of the system rather than of a player.</summary>
    public bool systemShop { get; set; }

    /// <summary>
    /// The goods for the catalog's item names, in order; a name without a shared resource is logged and left out, so
    /// the stall shows the rest.
    /// </summary>
    public static List<SubItem> BuildItems(string? shopName, IReadOnlyList<string?>? itemNames)
    {
        var list = new List<SubItem>(itemNames?.Count ?? 0);
        if (itemNames is null)
        {
            return list;
        }
        var resources = ShareResource.Instance.AllResources;
        foreach (var itemName in itemNames)
        {
            var resource = resources.FirstOrDefault(r => r is not null && r.name == itemName);
            if (resource is null)
            {
                Log.Warning("[catalog] shops: '" + shopName + "' deals in '" + itemName + "' and this build has no resource for it.");
                continue;
            }
            list.Add(new SubItem { resource = resource });
        }
        return list;
    }
}
