namespace Game.Net.Session;

/// <summary>
/// One received message of a <see cref="SocketClient"/>: its bytes lie in <paramref name="bytes"/> from
/// <paramref name="offset"/> for <paramref name="count"/> bytes and stay valid only during the call.
/// <paramref name="flag"/> is set when the sender sent the message as text.
/// </summary>
public delegate void SocketMessageHandler(byte[] bytes, int offset, int count, bool flag);
