using Engine.Diagnostics;
using Game.Net.Session;

namespace Zyvel.GameNetwork.General;

/// <summary>
/// The world session's socket: the account connection's <see cref="SocketClient"/> seen through
/// <see cref="IWorldSocket"/>. The client delivers its events through the host's main-thread queue itself, so
/// <see cref="DispatchEvents"/> has nothing to deliver but the failure of an address that is not one. Main thread.
/// </summary>
public sealed class SocketClientWorldSocket : IWorldSocket
{
    /// <summary>How long connecting may take before the attempt counts as failed.</summary>
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(15);

    private const ushort AbnormalClosure = 1006;
    private const string BadAddress = "bad world address";
    private const string CallbackFailed = "[GameNetwork] A world socket callback failed:";

    private readonly SocketMessageHandler forward;
    private Action<byte[], int, int, bool>? onMessage;
    private Action? onOpen;
    private Action<ushort, string>? onClose;
    private Action<Exception?, string>? onError;
    private UriFormatException? badAddress;
    private bool opened;
    private bool detached;

    /// <summary>Makes the client for <paramref name="address"/> (the wire marker is added); nothing connects until <see cref="Open"/>.</summary>
    public SocketClientWorldSocket(string address, bool smallPackets, int bufferSize)
    {
        ArgumentNullException.ThrowIfNull(address);
        SmallPackets = smallPackets;
        forward = (bytes, offset, count, flag) => onMessage?.Invoke(bytes, offset, count, flag);
        try
        {
            Client = new SocketClient(address, smallPackets, bufferSize) { ConnectTimeout = ConnectTimeout };
        }
        catch (UriFormatException e)
        {
            // The address comes from the server: a bad one ends this attempt like a failed connect, on the next frame.
            badAddress = e;
        }
    }

    /// <summary>The socket client under the session, or null when the address was not one.</summary>
    public SocketClient? Client { get; }

    public Action? OnOpen
    {
        get => onOpen;
        set
        {
            onOpen = value;
            if (Client is { } client)
            {
                client.OnOpen = value;
            }
        }
    }

    public Action<byte[], int, int, bool>? OnMessage
    {
        get => onMessage;
        set
        {
            onMessage = value;
            if (Client is { } client)
            {
                client.OnMessage = value is null ? null : forward;
            }
        }
    }

    public Action<ushort, string>? OnClose
    {
        get => onClose;
        set
        {
            onClose = value;
            if (Client is { } client)
            {
                client.OnClose = value;
            }
        }
    }

    public Action<Exception?, string>? OnError
    {
        get => onError;
        set
        {
            onError = value;
            if (Client is { } client)
            {
                client.OnError = value;
            }
        }
    }

    public bool IsReady => Client is { IsReady: true };

    public bool IsOpen => Client is { IsOpen: true };

    public bool SmallPackets { get; }

    public void Open()
    {
        opened = true;
        Client?.Open();
    }

    public void Close() => Client?.Close();

    public void Detach()
    {
        detached = true;
        onOpen = null;
        onMessage = null;
        onClose = null;
        onError = null;
        Client?.Detach();
    }

    public void SendText(string text)
    {
        if (text is not null)
        {
            Client?.SendText(text);
        }
    }

    // The wire layer encodes the message into frames of its own before the send returns.
    public void SendBinary(ReadOnlySpan<byte> payload) => Client?.SendBinary(payload);

    public void DispatchEvents()
    {
        if (badAddress is not { } failure || !opened || detached)
        {
            return;
        }

        // Called every frame: a lambda capturing the failure would be allocated on each call, not just this once.
        badAddress = null;
        try
        {
            onError?.Invoke(failure, BadAddress);
        }
        catch (Exception e)
        {
            Log.Exception(e, CallbackFailed);
        }

        // Read after the error's callback, which may have let the socket go.
        try
        {
            onClose?.Invoke(AbnormalClosure, BadAddress);
        }
        catch (Exception e)
        {
            Log.Exception(e, CallbackFailed);
        }
    }
}
