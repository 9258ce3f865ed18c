namespace Protocol.Account;

/// <summary>"name" of the account requests.</summary>
public static class RequestNames
{
    /// <summary>Args [{"clientFlexData": changed paths}]; reply true.</summary>
    public const string SyncClientFlexData = "account.syncClientFlexData";

    /// <summary>Args [""]; reply the text <see cref="PingReply"/>.</summary>
    public const string Ping = "util.ping";

    /// <summary>Args [<see cref="ConnectionReport"/>]; reply true.</summary>
    public const string ConnectionReport = "account.connectionReport";

    /// <summary>Args [<see cref="ScriptCall"/>]; reply whatever the script returns.</summary>
    public const string LiveScriptRpc = "account.liveScriptRpc";

    /// <summary>What the server answers to a ping.</summary>
    public const string PingReply = "pong";
}
