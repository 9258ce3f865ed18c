using Engine.Rendering;
using Engine.Ui;

namespace Game.Data;

/// <summary>A workshop of the city and the builds made in it. Main thread.</summary>
public sealed class WorkshopData
{
    public string name { get; set; } = "";

    public Sprite? icon { get; set; }

    public string? title { get; set; }

    public List<CraftBuildData> builds { get; set; } = [];
}
