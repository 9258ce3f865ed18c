namespace Protocol.Account;

/// <summary>The server script of the fishing spots and its method names.</summary>
public static class FishingScripts
{
    public const string Path = "places/FishingManager";

    /// <summary>(spot) → {"error","wait","bite"}: a cast at the spot; a bite is due after "wait" seconds when "bite".</summary>
    public const string FishAt = "FishAt";

    /// <summary>(spot) → {"error","resource","count"}: the hooked fish, landed into the backpack.</summary>
    public const string LandFish = "LandFish";

    /// <summary>Seconds a bite may be reeled in before the fish gets away; the server allows a little more for the trip.</summary>
    public const float ReelSeconds = 5f;
}
