using Engine.Rendering;
using Engine.Ui;

namespace Game.Data;

/// <summary>A mine of the city: what it yields, how often and the stars each yield earns. Main thread.</summary>
public sealed class MineData
{
    public string name { get; set; } = "";

    public Sprite? icon { get; set; }

    public string? title { get; set; }

    /// <summary>The yields with their percent chances.</summary>
    public List<SubItem> items { get; set; } = [];

    /// <summary>Seconds to produce one yield.</summary>
    public float generateTime { get; set; }

    public int stars { get; set; }

    /// <summary>The random source of the yields; tests give a seeded one.</summary>
    public Random Random { get; set; } = Random.Shared;

    /// <summary>The most likely yield; null for a mine without items.</summary>
    public ResourceData_v2? MainResource => ByChance().FirstOrDefault()?.resource;

    /// <summary>
    /// Walks the yields from the most likely down, drawing a new number between 0 and 100 for each, and answers the
    /// first whose chance reaches its draw; null when none does.
    /// </summary>
    public ResourceData_v2? RollYield()
    {
        foreach (var item in ByChance())
        {
            if (item.chance >= Random.NextDouble() * 100)
            {
                return item.resource;
            }
        }
        return null;
    }

    private IEnumerable<SubItem> ByChance() => items.Where(i => i is not null).OrderByDescending(i => i.chance);
}
