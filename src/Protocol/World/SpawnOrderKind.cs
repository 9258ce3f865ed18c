namespace Protocol.World;

/// <summary>Sub-kinds of the spawn order (message kind 35).</summary>
public static class SpawnOrderKind
{
    /// <summary>To the clients of one account (client form: the account id follows the key).</summary>
    public const byte ToAccount = 1;

    /// <summary>To one player (client form: the player id follows the key).</summary>
    public const byte ToPlayer = 2;

    /// <summary>With a pose (position and angle), to every client in the room.</summary>
    public const byte AtPose = 3;

    /// <summary>True for the sub-kinds both ends accept.</summary>
    public static bool IsKnown(byte kind) => kind is ToAccount or ToPlayer or AtPose;
}
