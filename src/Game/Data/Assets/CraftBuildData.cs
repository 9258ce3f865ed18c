using Engine.Rendering;
using Engine.Ui;

namespace Game.Data;

/// <summary>A craft build: the materials it takes, what it makes and how long that takes. Main thread.</summary>
public sealed class CraftBuildData
{
    public string name { get; set; } = "";

    public Sprite? icon { get; set; }

    public string? title { get; set; }

    /// <summary>The energy a build costs.</summary>
    public int energy { get; set; }

    /// <summary>The build time in seconds.</summary>
    public int duration { get; set; }

    public int stars { get; set; }

    public List<CraftBuildSource> sourceMaterials { get; set; } = [];

    public ResourceData_v2? product { get; set; }

    public int productQuantity { get; set; } = 1;

    /// <summary><see cref="duration"/>, halved while the player's bonus is on.</summary>
    public int BuildDuration => PlayerState.BonusActive ? duration / 2 : duration;
}
