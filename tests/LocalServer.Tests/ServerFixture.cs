namespace LocalServer.Tests;

/// <summary>Starts a server for one test and stops it afterwards.</summary>
internal static class ServerFixture
{
    public static Task<LocalGameServer> StartAsync(Action<LocalServerOptions>? configure = null)
    {
        var options = new LocalServerOptions { ApiKey = "test-key", RecordRequests = true };
        configure?.Invoke(options);
        return LocalGameServer.StartAsync(options, CancellationToken.None);
    }
}
