namespace Zyvel.Core;

/// <summary>The error texts and codes of requests that ended without a usable answer.</summary>
public static class RequestFailure
{
    /// <summary>The request could not be sent: no ready socket.</summary>
    public const string NotConnected = "not connected";

    /// <summary>No answer came within the time-out.</summary>
    public const string TimedOut = "timed out";

    /// <summary>Code of a time-out.</summary>
    public const int TimedOutCode = 408;

    /// <summary>The connection closed before the answer came (followed by the close status).</summary>
    public const string Closed = "connection closed";

    /// <summary>The socket that carried the request was replaced by a new attempt.</summary>
    public const string Replaced = "connection replaced";

    /// <summary>The handler went away before the answer came.</summary>
    public const string HandlerGone = "server handler destroyed";

    /// <summary>The answer did not convert to the asked type (followed by the reason).</summary>
    public const string NotConvertible = "cannot convert the result: ";

    /// <summary>The request could not be written (followed by the reason).</summary>
    public const string NotWritten = "Request Has error ";
}
