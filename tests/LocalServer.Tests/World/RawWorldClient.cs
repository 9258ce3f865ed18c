/*
 * Gives world tests a real WebSocket client with direct control over what is sent. ConnectAsync
 * opens the socket, starts the pump in the background and waits until the wire layer is ready;
 * EnterAsync goes on to join the world as an account. The pump hands received data to Keep, which
 * splits batches into messages and queues them, while the test's own code polls that queue.
 * Waiting does not remove a message, so callers pass a skip count to get past those already seen.
 */
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text.Json.Nodes;
using Protocol.Wire;
using Protocol.World;

namespace LocalServer.Tests.World;

/// <summary>
/// A bare world socket for server tests: the wire layer through the shared pump, the enter envelope, client
/// batches out, and every received message kept (texts, and server batch entries with their time and payload).
/// </summary>
internal sealed class RawWorldClient : IAsyncDisposable
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    private readonly ClientWebSocket socket = new();
    /// <summary>
    /// Filled from the pump's callback while test code reads it, hence a concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<Message> messages = new();
    /// <summary>
    /// Continuations run elsewhere, so a test waiting on this does not go on inside the pump's
    /// callback and hold up receiving.
    /// </summary>
    private readonly TaskCompletionSource ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource<(int Code, string Reason)> closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// Reused for each Send, which locks it.
    /// </summary>
    private readonly WorldBatchWriter batch = new(serverForm: false);
    /// <summary>
    /// Null until ConnectAsync has opened the socket; the members that use it with ! rely on that.
    /// </summary>
    private WireSocketPump? pump;
    private Task? running;

    /// <summary>
    /// A snapshot: messages that arrive later do not show up in a list already taken.
    /// </summary>
    public IReadOnlyList<Message> Messages => messages.ToArray();

    public Task<(int Code, string Reason)> Closed => closed.Task;

    /// <summary>The options the server's hello switched on for this socket.</summary>
    public WireOptions ConnectionOptions => pump!.Wire.ConnectionOptions;

    /// <summary>This client's player id, from the welcome.</summary>
    public uint PlayerId { get; private set; }

    public static async Task<RawWorldClient> ConnectAsync(string connectionString)
    {
        var client = new RawWorldClient();
        client.socket.Options.Proxy = null;
        using var cts = new CancellationTokenSource(Timeout);
        await client.socket.ConnectAsync(new Uri(WireUrl.AddMarker(connectionString)), cts.Token);
        // The callbacks are set before the pump starts, so neither readiness nor an early message
        // is missed. The bytes are copied because they are kept after the callback returns.
        client.pump = new WireSocketPump(client.socket, new WireSession(WireRole.Client), 8192)
        {
            Ready = () => client.ready.TrySetResult(),
            MessageReceived = (bytes, text) => client.Keep(bytes.ToArray(), text),
            Closed = (code, reason, _) => client.closed.TrySetResult((code, reason)),
        };
        client.running = Task.Run(client.pump.RunAsync);
        await client.ready.Task.WaitAsync(Timeout);
        return client;
    }

    /// <summary>Enters with <paramref name="ticket"/> and waits for the welcome.</summary>
    public static async Task<RawWorldClient> EnterAsync(LocalGameServer server, string accountId)
    {
        // Takes an account id and gets the ticket from the server itself. A test that needs to act
        // before the welcome uses ConnectAsync and sends the enter text on its own.
        var t = server.World.IssueTickets(accountId);
        var client = await ConnectAsync(t.ConnectionString);
        client.SendText(WorldEnvelope.Enter(t.Ticket));
        var welcome = await client.WaitFor(ServerMessageKind.Welcome);
        client.PlayerId = new WorldRecordReader(welcome.Payload).ReadUInt32();
        return client;
    }

    public void SendText(string text)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        Assert.True(pump!.Send(bytes, text: true));
    }

    /// <summary>Sends one client batch with one message of <paramref name="kind"/>.</summary>
    public void Send(byte kind, Action<WorldRecordWriter> write)
    {
        // Building and sending share one buffer, so the steps from Reset to the pump's Send must
        // not mix with another caller's.
        lock (batch)
        {
            batch.Reset();
            write(batch.Begin(kind));
            batch.End();
            Assert.True(pump!.Send(batch.Frame.Span, text: false));
        }
    }

    /// <summary>
    /// Sends a frame as given, for batches with more than one message.
    /// </summary>
    public void SendBinary(byte[] frame) => Assert.True(pump!.Send(frame, text: false));

    /// <summary>The first message of <paramref name="kind"/> received after <paramref name="skip"/> earlier ones that match.</summary>
    public async Task<Message> WaitFor(byte kind, Func<Message, bool>? match = null, int skip = 0)
    {
        var deadline = DateTime.UtcNow + Timeout;
        while (DateTime.UtcNow < deadline)
        {
            var found = messages.Where(m => !m.IsText && m.Kind == kind && (match?.Invoke(m) ?? true)).Skip(skip).FirstOrDefault();
            if (found is not null)
            {
                return found;
            }

            await Task.Delay(5);
        }

        throw new TimeoutException($"no message of kind {kind} came");
    }

    public async Task<JsonObject> WaitForText(Func<JsonObject, bool> match)
    {
        var deadline = DateTime.UtcNow + Timeout;
        while (DateTime.UtcNow < deadline)
        {
            foreach (var m in messages.Where(m => m.IsText))
            {
                // Texts that parse to something other than an object are passed over.
                if (JsonNode.Parse(m.Text!) is JsonObject o && match(o))
                {
                    return o;
                }
            }

            await Task.Delay(5);
        }

        throw new TimeoutException("no matching text came");
    }

    public int Count(byte kind) => messages.Count(m => !m.IsText && m.Kind == kind);

    /// <summary>
    /// Skip counts taken before a clear no longer fit afterwards.
    /// </summary>
    public void Clear() => messages.Clear();

    public async ValueTask DisposeAsync()
    {
        // Asks for a normal close and gives the pump five seconds to end, then aborts it. The
        // socket is disposed last because the pump works on it until then.
        pump?.Close(1000, "done", TimeSpan.FromSeconds(2));
        if (running is not null)
        {
            try
            {
                await running.WaitAsync(TimeSpan.FromSeconds(5));
            }
            catch (TimeoutException)
            {
                pump?.Abort();
            }
        }

        socket.Dispose();
    }

    private void Keep(byte[] bytes, bool text)
    {
        if (text)
        {
            // Texts get kind 0 and time 0 as fillers, so readers check IsText before they trust
            // Kind.
            messages.Enqueue(new Message(true, 0, 0, [], System.Text.Encoding.UTF8.GetString(bytes)));
            return;
        }

        var reader = new WorldBatchReader(bytes, 0, bytes.Length, serverForm: true);
        if (!reader.IsBatch)
        {
            return;
        }

        while (reader.TryNext(out var e))
        {
            // One frame can hold several entries. Each becomes a message with its own copy of its
            // payload.
            messages.Enqueue(new Message(false, e.Kind, e.Time, bytes.AsSpan(e.PayloadOffset, e.PayloadLength).ToArray(), null));
        }
    }

    internal sealed record Message(bool IsText, byte Kind, double Time, byte[] Payload, string? Text)
    {
        /// <summary>
        /// Each call starts a new reader at the first byte, so a match function can read a message
        /// without using it up for the test.
        /// </summary>
        public WorldRecordReader Reader() => new(Payload);
    }
}
