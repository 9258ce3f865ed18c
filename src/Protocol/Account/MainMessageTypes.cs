namespace Protocol.Account;

/// <summary>"data"."type" of a "main" message.</summary>
public static class MainMessageTypes
{
    /// <summary>"data"."data" = the sign-in result (<see cref="SignInResult"/>).</summary>
    public const string SetOnline = "set-online";

    /// <summary>"data"."data" = {"address","instanceId"}.</summary>
    public const string Redirect = "redirect";

    /// <summary>"data"."info" = {"connectionString","ticket","spareTicket"}.</summary>
    public const string ConnectionInfo = "connection-info";

    /// <summary>"data"."data" = {"name","value"}; names in <see cref="SyncChangeNames"/>.</summary>
    public const string SyncChange = "sync-change";

    /// <summary>"data"."data" = {"name","data"}: a named push.</summary>
    public const string Emit = "emit";

    /// <summary>"data"."data" = {"refreshToken"}: registration finished.</summary>
    public const string Registered = "registered";
}
