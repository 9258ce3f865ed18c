using Engine.Ui;

namespace Game.Data;

/// <summary>An avatar picture with its unlock rule, built from the picture's name (name_required_requiredData_costType_costAmount). Main thread.</summary>
public sealed class AvatarProfileData
{
    public string name { get; set; } = "";

    public Sprite? icon { get; set; }

    /// <summary>The kind of requirement.</summary>
    public string required { get; set; } = "";

    public string requiredData { get; set; } = "";

    /// <summary>The currency word of the price.</summary>
    public string costType { get; set; } = "";

    public int costAmount { get; set; }
}
