using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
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
        var entry = AddPending(name, callback);
        var id = entry.Id;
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
    /// Waits for the reply to a request named <paramref name="name"/> that is sent some other way (or not at all: the
    /// reply path is measured and tested by feeding replies to <see cref="HandleServerMessage"/>); returns its id.
    /// </summary>
    internal string ExpectReply<T>(string name, Action<RequestResult<T>>? callback) => AddPending(name, callback).Id;

    /// <summary>The same under an id of the caller's; false when that id is waiting already.</summary>
    internal bool ExpectReply<T>(string id, string name, Action<RequestResult<T>>? callback)
    {
        var entry = new PendingReply<T>(name, callback, SessionServices.MonotonicNow) { Id = id };
        return pending.TryAdd(id, entry);
    }

    private PendingReply<T> AddPending<T>(string name, Action<RequestResult<T>>? callback)
    {
        var entry = new PendingReply<T>(name, callback, SessionServices.MonotonicNow);
        entry.Id = pending.Add(entry);
        return entry;
    }

    /// <summary>
    /// Completes the request a "respond" message answers in one pass over the message: the envelope, the reply's
    /// members and the result are read by the same reader, and an object result is deserialised where the reader
    /// stands instead of being skipped first and parsed again. The pass takes the message as the server writes it:
    /// "type" first, then "data" with "id" and "hasError" before "result". Anything else (another type, another
    /// order, a repeated member, an escaped id, malformed JSON, a result that does not convert) leaves everything as
    /// it was and returns false, and the message goes the general way, which reads any order and reports the errors.
    /// </summary>
    private bool TryCompleteInOnePass(ReadOnlySpan<byte> message)
    {
        PendingReply? entry = null;
        var staged = false;
        try
        {
            var reader = new Utf8JsonReader(message, new JsonReaderOptions { MaxDepth = 64 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject
                || !reader.Read() || reader.TokenType != JsonTokenType.PropertyName || !reader.ValueTextEquals("type"u8)
                || !reader.Read() || reader.TokenType != JsonTokenType.String || !reader.ValueTextEquals("respond"u8)
                || !reader.Read() || reader.TokenType != JsonTokenType.PropertyName || !reader.ValueTextEquals("data"u8)
                || !reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return false;
            }

            ReadOnlySpan<byte> id = default;
            bool haveId = false, haveError = false, hasError = false, haveResult = false;
            ReadOnlySpan<byte> result = default;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (reader.ValueTextEquals("id"u8))
                {
                    if (haveId || !reader.Read() || reader.TokenType != JsonTokenType.String || reader.ValueIsEscaped)
                    {
                        return Unstage(entry, staged);
                    }
                    id = reader.ValueSpan;
                    haveId = true;
                    pending.TryGet(id, out entry);
                }
                else if (reader.ValueTextEquals("hasError"u8))
                {
                    if (haveError || !reader.Read())
                    {
                        return Unstage(entry, staged);
                    }
                    haveError = true;
                    hasError = reader.TokenType == JsonTokenType.True;
                }
                else if (reader.ValueTextEquals("result"u8))
                {
                    if (haveResult || !reader.Read())
                    {
                        return Unstage(entry, staged);
                    }
                    haveResult = true;
                    if (entry is not null && haveError && !hasError)
                    {
                        if (!entry.TryStage(ref reader, message))
                        {
                            return Unstage(entry, staged);
                        }
                        staged = true;
                    }
                    else
                    {
                        var start = (int)reader.TokenStartIndex;
                        reader.Skip();
                        result = message[start..(int)reader.BytesConsumed];
                    }
                }
                else
                {
                    reader.Read();
                    reader.Skip();
                }
            }
            if (reader.TokenType != JsonTokenType.EndObject || !haveId)
            {
                return Unstage(entry, staged);
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (reader.ValueTextEquals("type"u8) || reader.ValueTextEquals("data"u8))
                {
                    return Unstage(entry, staged);
                }
                reader.Read();
                reader.Skip();
            }
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
            {
                return Unstage(entry, staged);
            }

            if (entry is null)
            {
                // An answer to a request this connection no longer waits for (it failed or timed out meanwhile).
                return true;
            }
            pending.TryRemove(id, out _);
            if (staged)
            {
                entry.DeliverStaged();
            }
            else
            {
                entry.Complete(hasError, result);
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // Malformed text, or text the reader cannot decode: the general way reads it again and reports it.
            return Unstage(entry, staged);
        }
    }

    private static bool Unstage(PendingReply? entry, bool staged)
    {
        if (staged)
        {
            entry!.Unstage();
        }
        return false;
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
                value = (T)(object)TreeOf(json);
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

    private static DataNode TreeOf(ReadOnlySpan<byte> json)
    {
        try
        {
            var reader = new Utf8JsonReader(json);
            reader.Read();
            var tree = DataNode.FromJson(ref reader);
            if (reader.Read())
            {
                throw new JsonException("Text follows the data tree.");
            }
            return tree;
        }
        catch (InvalidOperationException)
        {
            // A text that is not valid UTF-8: read as text, its bad bytes become replacement characters, as they
            // always did, rather than failing the whole result.
            return DataNode.FromJson(Encoding.UTF8.GetString(json));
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
        FailOverdue(now, RequestTimeout);
    }

    // Its own method: the predicate's captured locals are allocated where their scope begins, and in the caller that
    // was every frame, before the early returns, even with nothing pending.
    private void FailOverdue(double now, float limit)
    {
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

        /// <summary>
        /// Converts the result the reader stands on (its first token) and keeps it for <see cref="DeliverStaged"/>,
        /// leaving the reader on the result's last token. False, with nothing kept, when it does not convert.
        /// </summary>
        public abstract bool TryStage(ref Utf8JsonReader reader, ReadOnlySpan<byte> message);

        /// <summary>Delivers what <see cref="TryStage"/> kept.</summary>
        public abstract void DeliverStaged();

        /// <summary>Forgets what <see cref="TryStage"/> kept (the message it came from turned out unreadable).</summary>
        public abstract void Unstage();

        public abstract void Fail(string error, int code);
    }

    private sealed class PendingReply<T> : PendingReply
    {
        private Action<RequestResult<T>>? callback;
        private T? stagedValue;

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

        public override bool TryStage(ref Utf8JsonReader reader, ReadOnlySpan<byte> message)
        {
            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
            {
                try
                {
                    if (typeof(T) == typeof(DataNode))
                    {
                        stagedValue = (T)(object)DataNode.FromJson(ref reader);
                        return true;
                    }

                    // The type's converter reads where the reader stands. The serializer's own entry point for a
                    // reader would skip over the value first to find its end and then parse it again.
                    var options = JsonConfig.Shared;
                    var converter = (JsonConverter<T>)options.GetConverter(typeof(T));
                    stagedValue = converter.Read(ref reader, typeof(T), options);
                    return true;
                }
                catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException or ArgumentException)
                {
                    stagedValue = default;
                    return false;
                }
            }
            // Plain values convert from their own bytes, as a result read on its own does.
            var start = (int)reader.TokenStartIndex;
            reader.Skip();
            if (ConvertResult<T>(message[start..(int)reader.BytesConsumed], out var value, out _))
            {
                stagedValue = value;
                return true;
            }
            return false;
        }

        public override void DeliverStaged()
        {
            var value = stagedValue;
            stagedValue = default;
            Deliver(RequestResult<T>.Success(value));
        }

        public override void Unstage() => stagedValue = default;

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
