namespace Game.Core.Scene;

/// <summary>
/// A desktop has no push service: the token comes from the environment variable <see cref="TokenVariable"/> when a
/// developer sets one to try the server side, and otherwise the service reports itself missing.
/// </summary>
public sealed class DesktopPushMessaging : IPushMessaging
{
    public const string TokenVariable = "ZYVEL_PUSH_TOKEN";

    /// <summary>The reason given when no token is configured.</summary>
    public const string Unavailable = "no push service on this desktop";

    private readonly Func<string?> readToken;

    public DesktopPushMessaging(Func<string?>? readToken = null) =>
        this.readToken = readToken ?? ReadVariable;

    private static string? ReadVariable() => System.Environment.GetEnvironmentVariable(TokenVariable);

    public event Action<string>? TokenReceived
    {
        add { }
        remove { }
    }

    public event Action<string>? MessageReceived
    {
        add { }
        remove { }
    }

    public Task<string?> CheckDependenciesAsync() =>
        Task.FromResult(string.IsNullOrEmpty(readToken()) ? Unavailable : null);

    public Task<string?> GetTokenAsync() => Task.FromResult(readToken() is { Length: > 0 } token ? token : null);
}
