namespace Protocol.Account;

/// <summary>"name" of the first hint of a "server-exception".</summary>
public static class ServerHints
{
    /// <summary>"value" = {"forceVersion"}; the connection stays open.</summary>
    public const string ForceUpdate = "force-update";

    /// <summary>"value" = {"reason","expiryDateTime"}; sign-in fails with 403.</summary>
    public const string AccountRestriction = "account-restriction";

    /// <summary>No value; sign-in fails with 404.</summary>
    public const string NotFoundUser = "not-found-user";
}
