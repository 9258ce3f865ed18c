/*
 * Stands in for a network socket in the tests by queuing what the server would do and recording
 * what the client does. Connect, Receive, ReceiveText and ServerClose put actions in a queue, and
 * DispatchEvents runs them in order through the callbacks the connection has set. Sends and the
 * Open, Close and Detach calls take effect at once and can be read back.
 */
using Zyvel.GameNetwork.General;

namespace Game.Tests.Net.World;

/// <summary>A world socket the test drives: what it "receives" is delivered on the next dispatch, what is sent is kept.</summary>
internal sealed class FakeWorldSocket : IWorldSocket
{
    private readonly Queue<Action> pending = new();

    public FakeWorldSocket(string address, bool smallPackets)
    {
        Address = address;
        SmallPackets = smallPackets;
    }

    public string Address { get; }

    public Action? OnOpen { get; set; }

    public Action<byte[], int, int, bool>? OnMessage { get; set; }

    public Action<ushort, string>? OnClose { get; set; }

    public Action<Exception?, string>? OnError { get; set; }

    /// <summary>
    /// Unlike IsOpen, this turns false on Detach: an opened and detached socket is open but not
    /// ready until it is closed.
    /// </summary>
    public bool IsReady => Opened && !Detached && !Closed;

    public bool IsOpen => Opened && !Closed;

    public bool SmallPackets { get; }

    public bool Opened { get; private set; }

    public bool OpenCalled { get; private set; }

    public bool Closed { get; private set; }

    public bool Detached { get; private set; }

    public List<string> Texts { get; } = new();

    public List<byte[]> Binaries { get; } = new();

    /// <summary>
    /// Only notes the call; Opened turns true when a queued Connect is dispatched.
    /// </summary>
    public void Open() => OpenCalled = true;

    public void Close() => Closed = true;

    /// <summary>
    /// Events still queued find no callback afterwards and reach nobody, though they may still set
    /// Opened or Closed.
    /// </summary>
    public void Detach()
    {
        Detached = true;
        OnOpen = null;
        OnMessage = null;
        OnClose = null;
        OnError = null;
    }

    public void SendText(string text) => Texts.Add(text);

    /// <summary>
    /// Copied, because a span cannot be stored and its memory may be reused by the sender.
    /// </summary>
    public void SendBinary(ReadOnlySpan<byte> payload) => Binaries.Add(payload.ToArray());

    public void DispatchEvents()
    {
        // The count is read again each time, so events queued by a callback run in the same
        // dispatch.
        while (pending.Count > 0)
        {
            pending.Dequeue()();
        }
    }

    /// <summary>The wire handshake finished (delivered on the next dispatch).</summary>
    public void Connect() => pending.Enqueue(() =>
    {
        Opened = true;
        OnOpen?.Invoke();
    });

    public void Receive(byte[] binary) => pending.Enqueue(() => OnMessage?.Invoke(binary, 0, binary.Length, false));

    public void ReceiveText(string text)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        pending.Enqueue(() => OnMessage?.Invoke(bytes, 0, bytes.Length, true));
    }

    public void ServerClose(ushort code, string reason) => pending.Enqueue(() =>
    {
        // Set before the callback, so that its code already sees the socket as not ready.
        Closed = true;
        OnClose?.Invoke(code, reason);
    });
}
