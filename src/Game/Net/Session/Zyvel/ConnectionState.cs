namespace Zyvel.Core;

/// <summary>Where the account connection stands.</summary>
public enum ConnectionState
{
    /// <summary>No connection.</summary>
    Offline = 0,

    /// <summary>The socket opened and the sign-in message was sent.</summary>
    SigningIn = 1,

    /// <summary>Signed in.</summary>
    Online = 2,

    /// <summary>The socket is opening.</summary>
    Connecting = 3,
}
