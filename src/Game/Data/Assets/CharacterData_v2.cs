namespace Game.Data;

/// <summary>A playable character of the content; its main card says whether the player owns it. Main thread.</summary>
public sealed class CharacterData_v2
{
    public string name { get; set; } = "";

    /// <summary>The character's picture on tiles and badges.</summary>
    public Engine.Ui.Sprite? icon { get; set; }

    /// <summary>The localization key of the shown name.</summary>
    public string? title { get; set; }

    /// <summary>The card that stands for the character: ownership and level come from it.</summary>
    public CardData? main_card { get; set; }
}
