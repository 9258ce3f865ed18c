namespace Protocol.Account;

/// <summary>Top-level "type" of the JSON messages on the account socket.</summary>
public static class AccountMessageTypes
{
    /// <summary>Client → server, once per opened socket: the sign-in body.</summary>
    public const string Connect = "connect";

    /// <summary>Client → server: {"id","name","args"}.</summary>
    public const string Request = "request";

    /// <summary>Server → client: {"id","hasError","ms","result"}.</summary>
    public const string Respond = "respond";

    /// <summary>Server → client: dispatched on "data"."type" (<see cref="MainMessageTypes"/>).</summary>
    public const string Main = "main";

    /// <summary>Server → client: "data"."info" = {"connectionString","ticket","spareTicket"}.</summary>
    public const string JoinToSession = "join-to-session";

    /// <summary>Server → client: "data"."hints" = [{"name","value"}] (<see cref="ServerHints"/>).</summary>
    public const string ServerException = "server-exception";

    /// <summary>Server → client: "id", "subType", "data" at the top level.</summary>
    public const string LiveObjectData = "live-object.data";

    /// <summary>Server → client: "data" = {"id","type","data"}.</summary>
    public const string ChatSession = "chat-session";

    /// <summary>Server → client: "data"."data"; accepted without effect.</summary>
    public const string Account = "account";
}
