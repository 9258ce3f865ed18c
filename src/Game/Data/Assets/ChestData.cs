namespace Game.Data;

/// <summary>A chest of the store, as its tile shows it. Main thread.</summary>
public sealed class ChestData
{
    public string name { get; set; } = "";

    public Engine.Ui.Sprite? icon { get; set; }
}
