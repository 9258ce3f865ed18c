namespace Game.Data;

/// <summary>One attribute a card can carry (speed, strength…): its picture and localization keys. Main thread.</summary>
public sealed class CardAttributeData
{
    public string name { get; set; } = "";

    public Engine.Ui.Sprite? icon { get; set; }

    public string? title { get; set; }

    public string? description { get; set; }
}
