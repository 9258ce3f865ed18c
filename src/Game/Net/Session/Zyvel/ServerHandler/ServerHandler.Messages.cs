/*
 * Takes each message of the account socket and turns it into finished requests, changed account
 * state or events. HandleServerMessage checks the bytes, reads the envelope and passes it to
 * Dispatch, which completes a pending request, forwards live-object and chat data, or goes on to
 * HandleMain, HandleServerException or HandOver. Those fill the trees and properties that the
 * handler shares with its request and client-data code; a sign-in result does so in a fixed order
 * before it announces itself. Parsing steps report a missing part by throwing, and
 * HandleServerMessage turns that into one counted, logged drop.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Diagnostics;
using Game.Core;
using Game.Net.Session;
using Protocol.Account;

namespace Zyvel.Core;

public sealed partial class ServerHandler
{
    /// <summary>
    /// Push names are compared ordinally, so two names that differ only in case have separate
    /// subscribers. An entry stays when its last handler is removed and is reused by the next
    /// subscription; only ClearPush takes it out.
    /// </summary>
    private readonly Dictionary<string, PushSubscription> pushHandlers = new(StringComparer.Ordinal);

    /// <summary>Messages the handler could not read or did not know (for diagnostics and tests).</summary>
    public long DroppedMessages { get; private set; }

    /// <summary>
    /// The socket's message callback: marks the trace, ignores messages not sent as text, and dispatches the JSON
    /// object on its "type". A message that is not JSON, or lacks what its type needs, is logged (cut, secrets
    /// removed) and dropped; the connection goes on.
    /// </summary>
    public void HandleServerMessage(byte[] bytes, int offset, int count, bool flag)
    {
        // Marked before any check, so messages that are ignored or dropped below count as received
        // too.
        trace?.MarkReceived();
        if (!flag)
        {
            return;
        }
        // Subtracting count instead of adding it to offset keeps the test free of integer
        // overflow. With 10 bytes, offset 8 and count 4, 8 > 6 drops the message; a count above
        // the length makes the right side negative, so any offset fails.
        if (bytes is null || offset < 0 || count < 0 || offset > bytes.Length - count)
        {
            DroppedMessages++;
            Log.Warning("[Server] message with bad bounds dropped");
            return;
        }
        var message = bytes.AsSpan(offset, count);
        // True means the message is already finished, so it must not be dispatched again;
        // everything else takes the general path through the envelope.
        if (TryCompleteInOnePass(message))
        {
            return;
        }
        if (!TryReadEnvelope(message, out var envelope))
        {
            Drop("unreadable message", message);
            return;
        }
        // Handlers below throw when a needed part is missing, so the expected exception types are
        // listed first and logged as a bad message, while the second clause logs the whole
        // exception. State changed before the throw stays changed.
        try
        {
            Dispatch(envelope, message);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException
            or KeyNotFoundException or NotSupportedException or OverflowException or InvalidCastException)
        {
            // What the message lacks or holds in the wrong form: the server's fault, dropped with a warning.
            Drop("message failed (" + e.GetType().Name + ": " + e.Message + ")", message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The boundary of one message: whatever went wrong, the connection and the next message go on.
            DroppedMessages++;
            Log.Exception(e, "[Server] handling a message failed (" + LogRedaction.ForLog(message) + "):");
        }
    }

    /// <summary>Adds a handler of the pushes named <paramref name="name"/>; an empty name or no handler is ignored.</summary>
    public void SubscribePush(string name, Action<PushedEvent> handler)
    {
        if (string.IsNullOrEmpty(name) || handler is null)
        {
            return;
        }
        if (!pushHandlers.TryGetValue(name, out var subscription))
        {
            subscription = new PushSubscription();
            pushHandlers[name] = subscription;
        }
        // The handlers are swapped inside the shared entry, so a push being raised keeps the
        // delegate it has read and a new handler hears the next one.
        AtomicDelegate.Add(ref subscription.Handlers, handler);
    }

    /// <summary>Removes a handler of the pushes named <paramref name="name"/>.</summary>
    public void UnsubscribePush(string name, Action<PushedEvent> handler)
    {
        if (name is not null && pushHandlers.TryGetValue(name, out var subscription))
        {
            AtomicDelegate.Remove(ref subscription.Handlers, handler);
        }
    }

    /// <summary>Removes every handler of the pushes named <paramref name="name"/>.</summary>
    public void ClearPush(string name)
    {
        if (name is not null)
        {
            // Drops the entry with its handlers; a later SubscribePush of the same name starts
            // with a new, empty one.
            pushHandlers.Remove(name);
        }
    }

    /// <summary>Applies a server-side change of an account field and raises <see cref="FieldChanged"/> with its name.</summary>
    public void ApplySyncChange(string name, JsonNode? value)
    {
        // A name without a case changes nothing here but is still announced, so listeners can
        // react to fields this switch does not store.
        switch (name)
        {
            case SyncChangeNames.ClientFlexData:
                if (value is JsonObject changes)
                {
                    // The server's own change: applied and announced, never recorded to be sent back.
                    ClientFlexData.MergeFromServer(changes);
                }
                else
                {
                    Log.Warning("[Server] sync-change of clientFlexData without an object value ignored");
                    // Leaves without raising FieldChanged, as nothing was applied.
                    return;
                }
                break;
            case SyncChangeNames.Nickname:
                // Kept in two places, the property and the account tree, which must agree; a null
                // value becomes an empty nickname in both.
                Nickname = Json.Text(value) ?? string.Empty;
                AccountData.Child("nickname").SetFromServer(Nickname, DataNode.KindString);
                break;
        }
        // Raised after the change is stored, so a listener that reads the field back gets the new
        // value.
        SafeRaise.Raise(Statics.FieldChanged, name, "[Server] FieldChanged");
    }

    /// <summary>Hands a named push to <see cref="Pushed"/> and then to the subscribers of its name.</summary>
    public void DispatchPush(string? name, JsonNode? data)
    {
        if (string.IsNullOrEmpty(name))
        {
            return;
        }
        var pushed = new PushedEvent(name, data);
        SafeRaise.Raise(Statics.Pushed, pushed, "[Server] Pushed");
        // Looked up only after Pushed has been raised, so a Pushed listener that subscribes to
        // this name still receives this very push.
        if (pushHandlers.TryGetValue(name, out var subscription))
        {
            SafeRaise.Raise(Volatile.Read(ref subscription.Handlers), pushed, "[Server] push '" + name + "'");
        }
    }

    private static bool TryReadEnvelope(ReadOnlySpan<byte> message, out AccountEnvelope envelope)
    {
        try
        {
            return AccountEnvelope.TryRead(message, out envelope);
        }
        catch (InvalidOperationException)
        {
            // The reader refuses some escapes (a lone surrogate in "type") with this instead of a JSON error.
            envelope = default;
            return false;
        }
    }

    /// <summary>
    /// Routes by envelope kind. A payload of the wrong shape, such as an array where an object is
    /// needed, becomes null through the "as" cast and throws a JsonException, which the caller
    /// counts and logs as one drop.
    /// </summary>
    private void Dispatch(in AccountEnvelope envelope, ReadOnlySpan<byte> message)
    {
        var data = envelope.Data(message);
        switch (envelope.Kind)
        {
            case AccountMessageKind.Respond:
                if (!RequestReply.TryRead(data, out var reply))
                {
                    Drop("respond without a readable id", message);
                    return;
                }
                // Finds the waiting request by id and runs its callback before returning. A reply
                // whose id is no longer pending is ignored and not counted as dropped.
                CompleteRequest(ref reply);
                return;
            case AccountMessageKind.Main:
                HandleMain(Json.TryParse(data) as JsonObject ?? throw new JsonException("main without a data object"));
                return;
            case AccountMessageKind.JoinToSession:
                HandOver(Json.Object(Json.TryParse(data), "info") ?? throw new JsonException("join-to-session without info"));
                return;
            case AccountMessageKind.ServerException:
                HandleServerException(Json.TryParse(data) as JsonObject ?? throw new JsonException("server-exception without data"));
                return;
            case AccountMessageKind.LiveObjectData:
                // Here id and subType stand beside "data" in the message, not inside it, so the
                // whole message is parsed; chat-session below carries its id and type within the
                // data.
                var whole = Json.TryParse(message) as JsonObject ?? throw new JsonException("live-object.data is no object");
                Forward(LiveObjectReceiver, Json.Text(whole["id"]), Json.Text(whole["subType"]), whole["data"], "live-object.data");
                return;
            case AccountMessageKind.ChatSession:
                var chat = Json.TryParse(data) as JsonObject ?? throw new JsonException("chat-session without data");
                Forward(ChatSessionReceiver, Json.Text(chat["id"]), Json.Text(chat["type"]), chat["data"], "chat-session");
                return;
            case AccountMessageKind.Account:
                // Known but needs no action, so unlike the default case it is neither counted nor
                // logged.
                return;
            default:
                DroppedMessages++;
                Log.Warning("[Server] other type: " + LogRedaction.ForLog(message));
                return;
        }
    }

    /// <summary>
    /// Second level of routing, on the "type" inside the main data. An unknown inner type is passed
    /// over without a log line or a count, while a known one that lacks its data throws.
    /// </summary>
    private void HandleMain(JsonObject main)
    {
        switch (Json.Text(main["type"]))
        {
            case MainMessageTypes.SetOnline:
                ApplyLoginResult(main["data"] as JsonObject ?? throw new JsonException("set-online without a result"));
                return;
            case MainMessageTypes.Redirect:
                var redirect = main["data"] as JsonObject ?? throw new JsonException("redirect without data");
                PickInstance(Json.Text(redirect["address"]) ?? string.Empty, Json.Text(redirect["instanceId"]) ?? string.Empty);
                return;
            case MainMessageTypes.ConnectionInfo:
                HandOver(main["info"] as JsonObject ?? throw new JsonException("connection-info without info"));
                return;
            case MainMessageTypes.SyncChange:
                var change = main["data"] as JsonObject ?? throw new JsonException("sync-change without data");
                ApplySyncChange(Json.Text(change["name"]) ?? string.Empty, change["value"]);
                return;
            case MainMessageTypes.Emit:
                var emit = main["data"] as JsonObject ?? throw new JsonException("emit without data");
                var payload = emit["data"];
                // A JsonNode can have one parent only; taking the payload out of its message lets
                // a subscriber put it into a tree of its own. It is read into the local first
                // because Remove detaches it.
                emit.Remove("data");
                DispatchPush(Json.Text(emit["name"]), payload);
                return;
            case MainMessageTypes.Registered:
                var token = Json.Text(Json.Object(main, "data")?["refreshToken"]);
                // Without a token both the stored one and the registration id stay as they were;
                // the id is cleared only once a new token has been taken.
                if (string.IsNullOrEmpty(token))
                {
                    Log.Warning("[Server] registered without a refresh token ignored");
                    return;
                }
                RefreshToken = token;
                SessionRegisterId = null;
                Log.Info("[Server] Subscribed");
                return;
            default:
                return;
        }
    }

    /// <summary>
    /// Only the first hint counts. With no hints, an empty array or a first entry that is no
    /// object, the name is empty and the default case logs an error.
    /// </summary>
    private void HandleServerException(JsonObject data)
    {
        var first = (data["hints"] as JsonArray) is { Count: > 0 } hints ? hints[0] as JsonObject : null;
        var name = Json.Text(first?["name"]) ?? string.Empty;
        var value = first?["value"];
        // Cleared and refilled before the switch, so no branch runs with the previous exception's
        // data. A value that is not an object is left out of the tree.
        ServerExceptionData.Clear();
        ServerExceptionData.Child("name").SetFromServer(name, DataNode.KindString);
        if (value is JsonObject valueObject)
        {
            ServerExceptionData.Child("value").Apply(valueObject);
        }
        switch (name)
        {
            case ServerHints.ForceUpdate:
                ForceUpdate = new ForceUpdateInfo
                {
                    ForceVersion = Json.Text(value?["forceVersion"]) ?? string.Empty,
                    Data = value is JsonObject update ? new DataNode(DataNode.RootName, update) : new DataNode(),
                };
                Log.Warning("[Server] the server asks for version " + ForceUpdate.ForceVersion);
                return;
            case ServerHints.AccountRestriction:
                // A missing or unreadable expiry becomes DateTime.MinValue, so readers of
                // Restriction must take that as no known end and not as a date.
                var expiry = UtcDateTimeConverter.TryParse(Json.Text(value?["expiryDateTime"]), out var until) ? until : DateTime.MinValue;
                // Set before the connection is failed, so the reason is already there when the
                // failure is handled.
                Restriction = new AccountRestriction { Reason = Json.Text(value?["reason"]) ?? string.Empty, ExpiryDateTime = expiry };
                trace?.Record("server rejected account", 511, name);
                FailConnection(403, name);
                return;
            case ServerHints.NotFoundUser:
                // All three conditions must hold. A second refusal after a fresh registration, or
                // one with no stored token, goes on to the 404 failure, which keeps this from
                // registering over and over.
                if (RegisterWhenUnknown && !registeredAfresh && RefreshToken.Length > 0)
                {
                    // The game's own server holds no account worth keeping this token for (its file was lost, or the
                    // token is of another machine's server): a new one, once a run, instead of staying offline. The
                    // sign-in goes on, so nothing on screen hears of a close.
                    registeredAfresh = true;
                    Log.Warning("[Server] the game's own server does not know the stored account; registering a new one");
                    RefreshToken = string.Empty;
                    registerAfreshNext = true;
                    return;
                }
                trace?.Record("server rejected account", 404, name);
                FailConnection(404, name);
                return;
            default:
                Log.Error("[Server] Server Exception : " + LogRedaction.ForLog(name));
                return;
        }
    }

    private void HandOver(JsonObject info)
    {
        var connection = Json.Text(info["connectionString"]) ?? string.Empty;
        var ticket = Json.Text(info["ticket"]) ?? string.Empty;
        var spare = Json.Text(info["spareTicket"]) ?? string.Empty;
        // Checked before anything is stored or handed on, so a refused address leaves
        // WorldSessionData and the receiver untouched.
        if (TransportGuard.IsDowngrade(SocketUrl, connection))
        {
            Log.Error("[Server] world address " + connection + " refused: it would move this wss session to plain ws");
            return;
        }
        WorldSessionData.Child("connectionString").SetFromServer(connection, DataNode.KindString);
        var receiver = WorldJoinReceiver;
        if (receiver is null)
        {
            Log.Warning("[Server] world hand-over with no world session to take it");
            return;
        }
        // Caught here so that a receiver's own error, say an ArgumentException, is not taken by
        // HandleServerMessage for a malformed message and counted as dropped.
        try
        {
            receiver(connection, ticket, spare);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Server] world hand-over failed:");
        }
    }

    private static void Forward(Action<string, string, JsonNode?>? receiver, string? id, string? kind, JsonNode? data, string what)
    {
        if (receiver is null)
        {
            Log.Debug("[Server] " + what + " with no receiver");
            return;
        }
        try
        {
            // Detaches the payload from its message, as a node that still has a parent cannot be
            // added to another tree. Absent data skips this and reaches the receiver as null.
            data?.Parent?.AsObject().Remove(data.GetPropertyName());
            receiver(id ?? string.Empty, kind ?? string.Empty, data);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Server] " + what + " receiver failed:");
        }
    }

    /// <summary>
    /// Applies a sign-in in an order that matters: identity first, then the trees, then unsent
    /// changes, then the state, and the event last.
    /// </summary>
    private void ApplyLoginResult(JsonObject result)
    {
        loginTimer = -1;
        // Saved before AccountId is overwritten, since the drop compares the two. From "a1" to
        // "a2" the unsent changes go; from "" to "a2" they stay. It must run before
        // ReapplyUnsentChanges, or one account's changes would be laid over another's data.
        var previous = AccountId;
        AccountId = Json.Text(result["accountId"]) ?? string.Empty;
        DropUnsentChangesOfAnotherAccount(previous);
        UniqueId = Json.Text(result["uniqueId"]) ?? string.Empty;
        Nickname = Json.Text(result["nickname"]) ?? string.Empty;
        // An unreadable or minimal server time falls back to the local UTC clock, and the offset
        // starts again from zero with the new base time.
        ServerUtcTime = UtcDateTimeConverter.TryParse(Json.Text(result["serverUtcTime"]), out var serverTime) && serverTime != DateTime.MinValue
            ? serverTime
            : SessionServices.Current.UtcNow();
        serverUtcTimeOffset = 0;
        NewUpdate = result["newUpdate"] is JsonObject notice ? UpdateNotice.From(notice) : null;

        var account = new JsonObject
        {
            ["accountId"] = AccountId,
            ["uniqueId"] = UniqueId,
            ["nickname"] = Nickname,
            ["serverUtcTime"] = UtcDateTimeConverter.Format(ServerUtcTime),
        };
        // Replacing sets every leaf that the new content lacks to null, so nothing of an earlier
        // sign-in survives; a result without clientFlexData or remoteConfig empties that tree in
        // the same way.
        ReplaceContents(AccountData, account);
        ReplaceContents(ClientFlexData, result["clientFlexData"] as JsonObject);
        // Has to follow the replacement of ClientFlexData, which would otherwise overwrite the
        // player's unsent changes with the server's older values.
        ReapplyUnsentChanges();
        ReplaceContents(RemoteConfig, result["remoteConfig"] as JsonObject);

        // Set after the trees are filled: client-data changes are sent only while Online, so none
        // can leave before the fresh data is in place.
        State = ConnectionState.Online;
        trace?.MarkOnline();
        Log.Info("[Server] signed in");
        AddressFallback.RememberWorking();
        AddressFallback.SendReport(this);
        SafeRaise.Raise(Statics.SignedIn, "[Server] SignedIn");
    }

    /// <summary>
    /// Counts and logs one message. Callers return straight after it; throwing as well would count
    /// the same message twice.
    /// </summary>
    private void Drop(string why, ReadOnlySpan<byte> message)
    {
        DroppedMessages++;
        Log.Warning("[Server] " + why + ": " + LogRedaction.ForLog(message));
    }

    private sealed class PushSubscription
    {
        /// <summary>
        /// A field and not a property, because it is passed by reference to be exchanged and read
        /// atomically.
        /// </summary>
        public Action<PushedEvent>? Handlers;
    }
}
