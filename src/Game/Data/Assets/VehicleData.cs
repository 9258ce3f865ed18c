namespace Game.Data;

/// <summary>A vehicle of the content, looked up by name. Main thread.</summary>
public sealed class VehicleData
{
    public string name { get; set; } = "";

    /// <summary>The localization key of the shown name.</summary>
    public string? title { get; set; }

    /// <summary>The garage group the vehicle is listed in.</summary>
    public string category { get; set; } = "";
}
