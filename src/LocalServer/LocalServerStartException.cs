namespace LocalServer;

/// <summary>
/// The server could not start for a reason the person starting it can mend (the port is taken, the data file is a
/// folder, cannot be written or is held by another server). The message is one line meant for them.
/// </summary>
public sealed class LocalServerStartException : Exception
{
    public LocalServerStartException()
    {
    }

    public LocalServerStartException(string message)
        : base(message)
    {
    }

    public LocalServerStartException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
