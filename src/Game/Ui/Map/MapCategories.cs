namespace Game.Ui.Map;

/// <summary>One chip of the places panel: which place tags it lists.</summary>
public sealed record MapCategory(string Id, string LabelKey, IReadOnlyList<string> Tags);

/// <summary>The fixed, ordered categories of the places panel; chip i selects entry i.</summary>
public static class MapCategories
{
    public const string All = "all";

    public static readonly IReadOnlyList<MapCategory> Table =
    [
        new(All, "map_cat_all", []),
        new("production", "map_cat_production", ["bakery", "mill", "poultry_farming", "jewelry_store", "fuel_factory"]),
        new("gather", "map_cat_gather", ["Fishing", "wheat", "egg", "milk", "stone", "water", "Water", "elixir", "greenhouse"]),
        new("shops", "map_cat_shops", ["Shop", "Cafe", "boutique"]),
        new("services", "map_cat_services",
            ["Bank", "Hospital", "civil_registration", "university", "Prison", "mechanics", "marine_mechanics", "gas-pump", "FortuneWheel", "football_club"]),
        new("transport", "map_cat_transport", ["BusStop", "parking", "Helipad", "Marina"]),
    ];

    /// <summary>Whether a place tagged <paramref name="tag"/> belongs to <paramref name="categoryId"/>; tags match exactly.</summary>
    public static bool InCategory(string? tag, string? categoryId)
    {
        if (categoryId == All)
        {
            return true;
        }
        foreach (var category in Table)
        {
            if (category.Id == categoryId)
            {
                return tag is not null && category.Tags.Contains(tag, StringComparer.Ordinal);
            }
        }
        return false;
    }
}
