namespace Protocol.Account;

/// <summary>
/// The account requests of hurts and of units picked up from the ground, with their arguments, and the error keys the
/// server answers. Both sides take the names from here.
/// </summary>
public static class CombatRequests
{
    /// <summary>[amount (int), reason] → "" when the server took the hurt, else an error key.</summary>
    public const string ReportDamage = "ReportDamage";

    /// <summary>[resource name, source ("main")] → "" when a unit picked up from the ground went into the backpack, or an error key.</summary>
    public const string CollectDrop = "CollectDropRequest";

    /// <summary>The one backpack resources go to and come from.</summary>
    public const string MainSource = "main";

    /// <summary>The reason of a hurt from another character's touch.</summary>
    public const string DamageReason = "damage";

    /// <summary>The reason of a hurt from a thrown object, followed by the resource's name.</summary>
    public const string ThrowHitPrefix = "throw_hit>";

    /// <summary>The networked template every dropped unit is made from; the server counts the units taken off the ground.</summary>
    public const string DroppedResourceTemplate = "Dropped resource";

    /// <summary>The dropped unit's parameter naming its resource.</summary>
    public const string DropResourceParam = "resource";

    /// <summary>
    /// The spawn value of a dropped unit the world makes (a broken creature's spoil, a spill), which leaves no
    /// backpack; every other dropped unit is a player's and is charged to its backpack when it is spawned.
    /// </summary>
    public const int WorldMadeDrop = 1;

    public const string NotThrowable = "not_throwable";
    public const string BackpackFull = "backpack_full";
    public const string NothingToPick = "nothing_to_pick";
    public const string UnknownResource = "unknown_resource";
    public const string UnknownReason = "unknown_reason";
}
