using Engine.Rendering;
using Engine.Ui;

namespace Game.Data;

/// <summary>An arena: the trophies it takes and what it multiplies chest rewards by. Main thread.</summary>
public sealed class ArenaData
{
    public string name { get; set; } = "";

    public Sprite? icon { get; set; }

    public string? title { get; set; }

    public int trophy { get; set; }

    public int number { get; set; }

    public float chestRewardMultiplier { get; set; }
}
