using Engine.Rendering;
using Engine.Ui;

namespace Game.Data;

/// <summary>A selectable prop, and the base of wearables: its picture, its model and what unlocks it. Main thread.</summary>
public class ProbData
{
    public string name { get; set; } = "";

    public Sprite? icon { get; set; }

    public string? title { get; set; }

    /// <summary>The content address of the model.</summary>
    public string resourceAddress { get; set; } = "";

    /// <summary>A model referenced directly, used instead of the address when set.</summary>
    public object? directResource { get; set; }

    /// <summary>What unlocks it; null when nothing is needed.</summary>
    public RequiredBase? required { get; set; }

    public float constMul { get; set; } = 1;
}
