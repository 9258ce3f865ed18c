using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Diagnostics;
using Game.Core;
using Protocol.World;
using Zyvel.Core;

namespace Zyvel.GameNetwork.General;

public sealed partial class GameNetworkHandler
{
    private readonly Dictionary<int, WorldRequestEntry> requests = new();

    /// <summary>Binary requests waiting for their reply.</summary>
    public int PendingRequestCount => requests.Count;

    /// <summary>
    /// Sends a named request with an argument list as a binary message (kind 16) and calls
    /// <paramref name="callback"/> with the typed result when the reply with its id comes: ok with the converted
    /// value (T's default when it does not convert), or not ok with the error text when the server reported one
    /// or sending failed. A request whose reply never comes waits without a time limit; when the session ends its
    /// entry goes with the handler and its callback is not called. Ids count up from 1 per handler.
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
            Completion = (value, error) => Complete(callback, value, error),
        };
        requests[id] = entry;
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

    private static void Complete<T>(Action<RequestResult<T>>? callback, JsonNode? value, string? error)
    {
        if (callback is null)
        {
            return;
        }

        if (error is not null)
        {
            SafeInvoke(callback, RequestResult<T>.Failure(error, 0));
            return;
        }

        // The server answered: a value that does not convert still completes the request, with T's default.
        if (!ConvertReply<T>(value, out var converted, out var conversionError))
        {
            Log.Warning("[GameNetwork] A reply value does not convert to " + typeof(T).Name + ": " + conversionError);
        }

        SafeInvoke(callback, RequestResult<T>.Success(converted));
    }

    private void OnReply(string text)
    {
        var reply = JsonSerializer.Deserialize<WorldReplyMessage>(text, JsonConfig.Shared)
            ?? throw new JsonException("a reply must be a JSON object");
        if (!requests.Remove(reply.Id, out var entry))
        {
            return;
        }

        entry.Completion(reply.Value, string.IsNullOrEmpty(reply.Error) ? null : reply.Error);
    }

    /// <summary>The session ended: the waiting requests go with it, their callbacks uncalled.</summary>
    private void DropPendingRequests() => requests.Clear();
}
