namespace Protocol.Account;

/// <summary>"name" of a "sync-change".</summary>
public static class SyncChangeNames
{
    /// <summary>"value" = changed paths of the client data, merged into it.</summary>
    public const string ClientFlexData = "clientFlexData";

    /// <summary>"value" = the new nickname text.</summary>
    public const string Nickname = "nickname";
}
