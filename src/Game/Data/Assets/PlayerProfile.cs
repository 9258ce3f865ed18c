namespace Game.Data;

/// <summary>A player's profile as the request API answers it.</summary>
public sealed class PlayerProfile
{
    public string accountId { get; set; } = "";

    public string nickname { get; set; } = "";

    public string avatar { get; set; } = "";

    public int level { get; set; }
}
