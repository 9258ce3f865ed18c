namespace Game.Core.Scene;

/// <summary>The phone platform's push-messaging service as the start-up uses it. Calls on the main thread.</summary>
public interface IPushMessaging
{
    /// <summary>Checks what the service needs on this device: null when it is all there, else why not.</summary>
    Task<string?> CheckDependenciesAsync();

    /// <summary>A new device token (secret). Raised on the main thread.</summary>
    event Action<string>? TokenReceived;

    /// <summary>A message arrived: its text. Raised on the main thread.</summary>
    event Action<string>? MessageReceived;

    /// <summary>The current device token, or null when there is none.</summary>
    Task<string?> GetTokenAsync();
}
