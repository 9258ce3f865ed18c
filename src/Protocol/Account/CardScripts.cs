namespace Protocol.Account;

/// <summary>The server script that spends ability cards, its method names and the rules both sides measure by.</summary>
public static class CardScripts
{
    public const string Path = "abilities/AbilityManager";

    /// <summary>(character name, card name, target player id) → {"error","effect"}: the card spent on that player.</summary>
    public const string UseOn = "UseOn";

    /// <summary>A target is near while the two persons stand less than this many metres apart.</summary>
    public const float NearDistance = 11f;

    /// <summary>Effect names the server's catalog gives a card ("effect" of its entry).</summary>
    public const string PrisonEffect = "prison", EnergyEffect = "energy", ReleaseEffect = "release", SuspicionEffect = "suspicion";
}
