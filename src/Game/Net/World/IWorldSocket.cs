namespace Zyvel.GameNetwork.General;

/// <summary>
/// The socket the world session runs on: a WebSocket with the wire layer under it, seen as whole messages, an open,
/// a close and an error. Its callbacks run on the main thread: from the host's main-thread queue or inside
/// <see cref="DispatchEvents"/>.
/// </summary>
public interface IWorldSocket
{
    /// <summary>The wire handshake finished: the socket can carry messages.</summary>
    Action? OnOpen { get; set; }

    /// <summary>One message: its bytes lie in the array from the offset for the count; the flag says it was sent as text. Valid during the call only.</summary>
    Action<byte[], int, int, bool>? OnMessage { get; set; }

    /// <summary>The socket closed: code (1006 when none came) and reason.</summary>
    Action<ushort, string>? OnClose { get; set; }

    /// <summary>The platform reported a failure; a close follows.</summary>
    Action<Exception?, string>? OnError { get; set; }

    /// <summary>The wire handshake is done, the socket is open and not closing.</summary>
    bool IsReady { get; }

    /// <summary>The platform socket is open.</summary>
    bool IsOpen { get; }

    /// <summary>Outgoing messages are cut into short frames.</summary>
    bool SmallPackets { get; }

    /// <summary>Starts connecting.</summary>
    void Open();

    /// <summary>Closes the socket; never throws.</summary>
    void Close();

    /// <summary>Marks the socket closing and unbinds its callbacks: nothing more is delivered.</summary>
    void Detach();

    /// <summary>Sends a text message (UTF-8).</summary>
    void SendText(string text);

    /// <summary>Sends a binary message.</summary>
    void SendBinary(ReadOnlySpan<byte> payload);

    /// <summary>Main thread, once a frame: delivers what the socket keeps for the frame, in order.</summary>
    void DispatchEvents();
}
