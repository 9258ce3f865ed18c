namespace Protocol.Account;

/// <summary>The top-level "type" of an account message, as an enumeration (see <see cref="AccountMessageTypes"/>).</summary>
public enum AccountMessageKind
{
    /// <summary>A "type" this version does not know, or none.</summary>
    Other,
    Connect,
    Request,
    Respond,
    Main,
    JoinToSession,
    ServerException,
    LiveObjectData,
    ChatSession,
    Account,
}
