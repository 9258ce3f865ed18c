using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Game.Core;
using Protocol.World;
using Zyvel.Core;

namespace Zyvel.GameNetwork.General;

public sealed partial class GameNetworkHandler
{
    /// <summary>Seconds a binary request waits for its reply before it fails, unless <see cref="RequestTimeout"/> says otherwise.</summary>
    public const float DefaultRequestTimeout = 20f;

    /// <summary>The session's end, as the error of the requests it left unanswered.</summary>
    public const string SessionEndedError = "session ended";

    private readonly WaitingRequests<int, WorldRequestEntry> requests = new();

    /// <summary>Binary requests waiting for their reply.</summary>
    public int PendingRequestCount => requests.Count;

    /// <summary>Seconds a binary request waits for its reply; zero or less waits without limit.</summary>
    public float RequestTimeout { get; set; } = DefaultRequestTimeout;

    /// <summary>
    /// Sends a named request with an argument list as a binary message (kind 16) and calls
    /// <paramref name="callback"/> with the typed result when the reply with its id comes: ok with the converted
    /// value, or not ok with the error text when the server reported one, the value does not convert, sending
    /// failed, no reply came within <see cref="RequestTimeout"/> ("timed out", 408) or the session ended first
    /// (<see cref="SessionEndedError"/>). Every callback runs once. Ids count up from 1 per handler.
    /// </summary>
    public void Request<T>(string name, Action<RequestResult<T>>? callback, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(name);
        args ??= [];
        var id = LastRequestId + 1;
        LastRequestId = id;
        var entry = new WorldRequestEntry
        {
            Id = id,
            Name = name,
            Args = args,
            Completion = (value, error, code) => Complete(callback, value, error, code),
        };
        requests.Add(id, entry, Now());
        try
        {
            var message = new WorldRequestMessage { Id = id, Name = name, Args = ToJsonArray(args) };
            var text = JsonSerializer.Serialize(message, JsonConfig.Shared);
            BeginQueued(ClientMessageKind.Request).WriteShortString(text);
            EndQueued();
        }
        catch (Exception e)
        {
            CancelQueued();
            requests.Remove(id);
            Log.Exception(e, $"[GameNetwork] Request {name} failed:");
            SafeInvoke(callback, RequestResult<T>.Failure(e.Message, 0));
        }
    }

    /// <summary>
    /// A reply value made into <typeparamref name="T"/>: an object through the shared JSON settings (a data node
    /// wraps it), an array likewise, a plain value by the general conversion with the invariant culture. False with
    /// the failure's message when it does not convert.
    /// </summary>
    public static bool ConvertReply<T>(JsonNode? value, out T? result, out string? error)
    {
        result = default;
        error = null;
        try
        {
            switch (value)
            {
                case null:
                    return true;
                case JsonObject obj when typeof(T) == typeof(DataNode):
                    result = (T)(object)new DataNode(DataNode.RootName, obj);
                    return true;
                case JsonObject or JsonArray:
                    result = value.Deserialize<T>(JsonConfig.Shared);
                    return true;
                case JsonValue plain:
                    result = ConvertPlain<T>(plain);
                    return true;
                default:
                    error = "unexpected JSON value";
                    return false;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidCastException or FormatException or OverflowException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            result = default;
            error = e.Message;
            return false;
        }
    }

    private static T? ConvertPlain<T>(JsonValue plain)
    {
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        object? raw = plain.GetValueKind() switch
        {
            JsonValueKind.String => plain.GetValue<string>(),
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.Number => plain.TryGetValue<long>(out var whole) ? whole : plain.GetValue<double>(),
            JsonValueKind.Null => null,
            _ => throw new InvalidCastException("unexpected JSON value kind " + plain.GetValueKind()),
        };
        if (raw is null)
        {
            return default;
        }

        if (target == typeof(object))
        {
            return (T)raw;
        }

        if (target.IsEnum)
        {
            return raw is string s ? (T)Enum.Parse(target, s) : (T)Enum.ToObject(target, Convert.ToInt64(raw, CultureInfo.InvariantCulture));
        }

        return (T)Convert.ChangeType(raw, target, CultureInfo.InvariantCulture);
    }

    private static JsonArray ToJsonArray(object?[] args)
    {
        var array = new JsonArray();
        foreach (var arg in args)
        {
            array.Add(arg switch
            {
                null => null,
                DataNode node => node.ToJson(),
                JsonNode json => json.DeepClone(),
                _ => JsonSerializer.SerializeToNode(arg, arg.GetType(), JsonConfig.Shared),
            });
        }

        return array;
    }

    private static void Complete<T>(Action<RequestResult<T>>? callback, JsonNode? value, string? error, int code)
    {
        if (callback is null)
        {
            return;
        }

        if (error is not null)
        {
            SafeInvoke(callback, RequestResult<T>.Failure(error, code));
            return;
        }

        // A value the caller cannot use is a failure, not a success with a made-up default.
        if (!ConvertReply<T>(value, out var converted, out var conversionError))
        {
            Log.Warning("[GameNetwork] A reply value does not convert to " + typeof(T).Name + ": " + conversionError);
            SafeInvoke(callback, RequestResult<T>.Failure(RequestFailure.NotConvertible + conversionError, 0));
            return;
        }

        SafeInvoke(callback, RequestResult<T>.Success(converted));
    }

    private void OnReply(string text)
    {
        var reply = JsonSerializer.Deserialize<WorldReplyMessage>(text, JsonConfig.Shared)
            ?? throw new JsonException("a reply must be a JSON object");
        if (!requests.TryTake(reply.Id, out var entry))
        {
            return;
        }

        entry.Completion(reply.Value, string.IsNullOrEmpty(reply.Error) ? null : reply.Error, 0);
    }

    /// <summary>
    /// The session ended: every waiting request fails once with <see cref="SessionEndedError"/>, so no caller waits for
    /// an answer that cannot come.
    /// </summary>
    private void DropPendingRequests()
    {
        foreach (var entry in requests.TakeAll())
        {
            entry.Completion(null, SessionEndedError, 0);
        }
    }

    /// <summary>Fails the requests that waited longer than <see cref="RequestTimeout"/>. Once a frame.</summary>
    private void ExpireRequests()
    {
        foreach (var entry in requests.TakeExpired(Now(), RequestTimeout))
        {
            Log.Warning($"[GameNetwork] Request {entry.Name} ({entry.Id}) had no reply within {RequestTimeout:0.#} s");
            entry.Completion(null, RequestFailure.TimedOut, RequestFailure.TimedOutCode);
        }
    }

    private static double Now() => Time.UnscaledTimeAsDouble;
}
