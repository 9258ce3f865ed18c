using Engine.Rendering;
using Engine.Ui;

namespace Game.Data;

/// <summary>A job of the city (police, taxi, farm...). Main thread.</summary>
public sealed class JobData
{
    public string name { get; set; } = "";

    public Sprite? icon { get; set; }

    /// <summary>The localization key of the shown name.</summary>
    public string? title { get; set; }
}
