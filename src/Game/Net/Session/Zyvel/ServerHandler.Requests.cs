using System.Text;
using System.Text.Json;
using Engine.Diagnostics;
using Game.Core;
using Game.Net.Session;
using Protocol.Account;

namespace Zyvel.Core;

public sealed partial class ServerHandler
{
    // Time-outs are counted in seconds; scanning the table once a second is precise enough and keeps frames free of work.
    private const double ExpiryScanInterval = 1.0;

    private readonly RequestIdTable<PendingReply> pending = new();
    private double nextExpiryScan;

    /// <summary>Requests waiting for their reply.</summary>
    public int PendingCount => pending.Count;

    /// <summary>
    /// Sends the named request and returns at once. <paramref name="callback"/> (may be null) runs exactly once on the
    /// main thread: with the reply's "result" converted to T, or not ok when the server answered with an error, the
    /// result did not convert, the request could not be sent, the connection closed, or no reply came within
    /// <see cref="RequestTimeout"/> seconds.
    /// </summary>
    public void Request<T>(string name, Action<RequestResult<T>>? callback, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(name);
        var entry = new PendingReply<T>(name, callback, SessionServices.MonotonicNow);
        var id = pending.Add(entry);
        entry.Id = id;
        ReadOnlyMemory<byte> message;
        try
        {
            message = writer.Request(id, name, WithTrees(args));
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            pending.TryRemove(id, out _);
            Log.Error("[Server] " + RequestFailure.NotWritten + e.Message);
            failedAtOnce.Add((entry, RequestFailure.NotWritten + e.Message));
            return;
        }
        if (!SendText(message))
        {
            pending.TryRemove(id, out _);
            failedAtOnce.Add((entry, RequestFailure.NotConnected));
        }
    }

    /// <summary>
    /// Calls back the requests that failed as they were made: on a later frame, like every other result, so a caller
    /// never hears of its request before <see cref="Request{T}"/> has returned.
    /// </summary>
    private void FailRequestsMadeToFail()
    {
        if (failedAtOnce.Count == 0)
        {
            return;
        }
        var failed = failedAtOnce.ToArray();
        failedAtOnce.Clear();
        foreach (var (entry, error) in failed)
        {
            entry.Fail(error, 0);
        }
    }

    /// <summary>
    /// The arguments as the writer takes them: a data tree goes as the JSON it holds (as a record it would be written
    /// member by member, parent links included, and never finish).
    /// </summary>
    private static object?[] WithTrees(object?[]? args)
    {
        if (args is null)
        {
            return [];
        }
        object?[]? copy = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] is DataNode node)
            {
                copy ??= (object?[])args.Clone();
                copy[i] = node.ToJson();
            }
        }
        return copy ?? args;
    }

    /// <summary>The same request as a task that completes (on the main thread) with the result.</summary>
    public Task<RequestResult<T>> RequestAsync<T>(string name, params object?[]? args)
    {
        var done = new TaskCompletionSource<RequestResult<T>>();
        Request<T>(name, result => done.TrySetResult(result), args);
        return done.Task;
    }

    /// <summary>
    /// Turns a reply's raw "result" into T: a missing member or null gives T's default; an object or array a
    /// <see cref="DataNode"/> when T is one, else the object deserialised with the shared settings; a plain value its
    /// value converted with the invariant culture. False with the reason when it does not convert.
    /// </summary>
    public static bool ConvertResult<T>(ReadOnlySpan<byte> json, out T? value, out string? error)
    {
        value = default;
        error = null;
        if (json.IsEmpty)
        {
            return true;
        }
        var first = FirstToken(json);
        if (first is not (JsonTokenType.StartObject or JsonTokenType.StartArray))
        {
            if (typeof(T) == typeof(DataNode) && first != JsonTokenType.Null)
            {
                error = "a data tree needs an object or an array";
                return false;
            }
            return ReplyConverter.TryConvert(json, out value, out error);
        }
        try
        {
            if (typeof(T) == typeof(DataNode))
            {
                value = (T)(object)DataNode.FromJson(Encoding.UTF8.GetString(json));
                return true;
            }
            value = JsonSerializer.Deserialize<T>(json, JsonConfig.Shared);
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException or ArgumentException)
        {
            value = default;
            error = e.Message;
            return false;
        }
    }

    private static JsonTokenType FirstToken(ReadOnlySpan<byte> json)
    {
        try
        {
            var reader = new Utf8JsonReader(json);
            return reader.Read() ? reader.TokenType : JsonTokenType.None;
        }
        catch (JsonException)
        {
            return JsonTokenType.None;
        }
    }

    /// <summary>The error text and code of an error reply: a text result as is; an object's "message" (or "error") and "code".</summary>
    private static (string Text, int Code) ReadError(ReadOnlySpan<byte> result)
    {
        if (result.IsEmpty)
        {
            return ("server error", 0);
        }
        try
        {
            var reader = new Utf8JsonReader(result);
            reader.Read();
            switch (reader.TokenType)
            {
                case JsonTokenType.String:
                    return (reader.GetString() ?? "server error", 0);
                case JsonTokenType.StartObject:
                    string? text = null;
                    var code = 0;
                    while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                    {
                        var isMessage = reader.ValueTextEquals("message"u8) || (text is null && reader.ValueTextEquals("error"u8));
                        var isCode = reader.ValueTextEquals("code"u8);
                        reader.Read();
                        if (isMessage && reader.TokenType == JsonTokenType.String)
                        {
                            text = reader.GetString();
                        }
                        else if (isCode && reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var n))
                        {
                            code = n;
                        }
                        else
                        {
                            reader.Skip();
                        }
                    }
                    return (text ?? LogRedaction.ForLog(result), code);
                default:
                    return (LogRedaction.ForLog(result), 0);
            }
        }
        catch (JsonException)
        {
            return (LogRedaction.ForLog(result), 0);
        }
    }

    private void CompleteRequest(ref RequestReply reply)
    {
        if (!pending.TryRemove(reply.Id, out var entry))
        {
            // An answer to a request this connection no longer waits for (it failed or timed out meanwhile).
            return;
        }
        entry.Complete(reply.HasError, reply.Result);
    }

    private void FailPending(string error, int code)
    {
        if (pending.Count == 0)
        {
            return;
        }
        foreach (var entry in pending.TakeAll())
        {
            entry.Fail(error, code);
        }
    }

    private readonly List<(PendingReply Entry, string Error)> failedAtOnce = new();

    private void ExpireRequests()
    {
        if (pending.Count == 0)
        {
            return;
        }
        var now = SessionServices.MonotonicNow;
        if (now < nextExpiryScan)
        {
            return;
        }
        nextExpiryScan = now + ExpiryScanInterval;
        var limit = RequestTimeout;
        foreach (var entry in pending.TakeWhere(e => now - e.SentAt >= limit))
        {
            Log.Warning("[Server] request " + entry.Name + " got no reply in " + limit + " s");
            entry.Fail(RequestFailure.TimedOut, RequestFailure.TimedOutCode);
        }
    }

    /// <summary>A request waiting for its reply; completes once.</summary>
    private abstract class PendingReply
    {
        protected PendingReply(string name, double sentAt)
        {
            Name = name;
            SentAt = sentAt;
        }

        public string Id { get; set; } = string.Empty;

        public string Name { get; }

        public double SentAt { get; }

        public abstract void Complete(bool hasError, ReadOnlySpan<byte> result);

        public abstract void Fail(string error, int code);
    }

    private sealed class PendingReply<T> : PendingReply
    {
        private Action<RequestResult<T>>? callback;

        public PendingReply(string name, Action<RequestResult<T>>? callback, double sentAt)
            : base(name, sentAt)
        {
            this.callback = callback;
        }

        public override void Complete(bool hasError, ReadOnlySpan<byte> result)
        {
            if (hasError)
            {
                var (text, code) = ReadError(result);
                Deliver(RequestResult<T>.Refused(text, code));
                return;
            }
            if (ConvertResult<T>(result, out var value, out var error))
            {
                Deliver(RequestResult<T>.Success(value));
                return;
            }
            // The reason goes to the caller only: it may quote the value, and values can be tokens.
            Log.Warning("[Server] reply to " + Name + " not convertible to " + typeof(T).Name);
            Deliver(RequestResult<T>.Refused(RequestFailure.NotConvertible + error, 0));
        }

        public override void Fail(string error, int code) => Deliver(RequestResult<T>.Failure(error, code));

        private void Deliver(RequestResult<T> result)
        {
            var once = callback;
            callback = null;
            if (once is null)
            {
                return;
            }
            try
            {
                once(result);
            }
            catch (Exception e)
            {
                Log.Exception(e, "[Server] callback of request " + Name + " failed:");
            }
        }
    }
}
