using Zyvel.Core;

namespace Game.Ui.Screens.SignIn;

/// <summary>
/// The server's clock once signed in, the device's before: a restriction ends at the server's hour, and a device
/// clock set wrong would show the player a countdown that is not theirs. Any thread.
/// </summary>
public sealed class ServerClock : TimeProvider
{
    public static readonly ServerClock Instance = new();

    private ServerClock()
    {
    }

    public override DateTimeOffset GetUtcNow() =>
        ServerHandler.Current?.ServerNow is { } now && now != default
            ? new DateTimeOffset(DateTime.SpecifyKind(now.Kind == DateTimeKind.Local ? now.ToUniversalTime() : now, DateTimeKind.Utc))
            : System.GetUtcNow();
}
