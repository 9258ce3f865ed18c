namespace Protocol.Account;

/// <summary>Close reasons with a meaning on the account socket.</summary>
public static class CloseReasons
{
    /// <summary>The server refuses this client's protocol: the client must update.</summary>
    public const string Protocol = "protocol";

    /// <summary>The connect message carried a wrong API key (sent with close code 1008).</summary>
    public const string Unauthorized = "unauthorized";

    /// <summary>The server is shutting down (close code 1000).</summary>
    public const string ServerStopping = "server stopping";

    /// <summary>The socket did not sign in (account) or enter (world) within the server's idle time-out (close code 1008).</summary>
    public const string Idle = "idle";

    /// <summary>The "connect" message could not be read: a member has the wrong type (close code 1008; sending it again cannot help).</summary>
    public const string BadConnect = "bad connect";

    /// <summary>
    /// A world message whose relayed form would pass the message limit, so that no receiver could take it (close code
    /// 1009): the sender is refused rather than every receiver losing it.
    /// </summary>
    public const string TooBig = "too big";

    /// <summary>
    /// The server could not save the new account, so it hands out no token for it (close code 1011). Connecting again
    /// with the same register id gets the same account once the server can save it.
    /// </summary>
    public const string StorageFailed = "storage failed";
}
