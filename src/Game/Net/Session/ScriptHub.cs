using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Diagnostics;
using Game.Core;
using Protocol.Account;
using Zyvel.Core;

namespace Game.Net.Session;

/// <summary>
/// Calls methods of one server script. Each call is one "account.liveScriptRpc" request of the account connection
/// whose single argument is {"path","method","args"}; the reply is converted to the type the caller asks for.
/// </summary>
/// <remarks>Main thread; replies reach the callbacks on the main thread.</remarks>
public class ScriptHub : ScriptHubBase
{
    /// <summary>
    /// Calls <paramref name="method"/> with <paramref name="args"/> and returns at once. <paramref name="callback"/> (may be
    /// null) gets the converted reply when the call succeeds; a failed call (error reply, no conversion, no connection,
    /// closed, timed out) is logged and does not call it: use <see cref="CallForResult{T}"/> to hear about failures.
    /// </summary>
    public void Call<T>(string method, Action<T?>? callback, params object?[]? args)
    {
        CallForResult<T>(method, result =>
        {
            if (!result.Ok)
            {
                // A conversion's reason may quote the value; the server's own error text is safe to show, cut short.
                var why = result.Error.StartsWith(RequestFailure.NotConvertible, StringComparison.Ordinal)
                    ? "the result is no " + typeof(T).Name
                    : LogRedaction.ForLog(result.Error);
                Log.Warning("[Server] script " + Name + "." + method + " failed: " + why);
                return;
            }
            callback?.Invoke(result.Value);
        }, args);
    }

    /// <summary>Calls <paramref name="method"/>; <paramref name="callback"/> gets the whole result, failures included, once.</summary>
    public void CallForResult<T>(string method, Action<RequestResult<T>>? callback, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(method);
        JsonArray list;
        try
        {
            list = ToArgs(args);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Error("[Server] " + RequestFailure.NotWritten + e.Message);
            callback?.Invoke(RequestResult<T>.Failure(RequestFailure.NotWritten + e.Message, 0));
            return;
        }
        var call = new ScriptCall { Path = Path, Method = method, Args = list };
        ServerHandler.Instance.Request(RequestNames.LiveScriptRpc, callback, call);
    }

    /// <summary>The arguments as JSON, in order; an empty array when there are none.</summary>
    public static JsonArray ToArgs(object?[]? args)
    {
        var list = new JsonArray();
        if (args is null)
        {
            return list;
        }
        foreach (var arg in args)
        {
            list.Add(arg switch
            {
                null => null,
                DataNode node => node.ToJson(),
                JsonNode json => json.Parent is null ? json : json.DeepClone(),
                _ => JsonSerializer.SerializeToNode(arg, arg.GetType(), ProtocolJson.Options),
            });
        }
        return list;
    }
}
