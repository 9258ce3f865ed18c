using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Game.Core;
using Game.Ui.Framework;
using Zyvel.Core;

namespace Game.Story.Missions;

/// <summary>
/// The client's side of the mission board. The server owns every mission; this keeps the last board it sent, asks for
/// changes by name and follows the pushed "mission" and "mission_board" topics. No scene object: its state is kept
/// once per game client (engine host). Main thread: replies and pushes arrive there through the server session.
/// </summary>
public static class MissionService
{
    public const string GetMissionsRequest = "GetMissions";
    public const string ClaimRequest = "Claim";
    public const string ClaimBonusRequest = "ClaimBonus";
    public const string ResetRequest = "Reset";
    public const string ReportRequest = "Report";
    public const string PassengerRequest = "MissionPassenger";
    public const string MissionPush = "mission";
    public const string BoardPush = "mission_board";

    /// <summary>The report reply that means the server no longer knows the mission: the board is fetched again.</summary>
    public const string NotFound = "not_found";

    /// <summary>At most one refetch caused by "not_found" replies in this many game-clock seconds.</summary>
    public const float RefetchInterval = 60f;

    private static readonly ServiceKey<State> Slot = new("MissionService.State");

    private static State S => Slot.GetOrCreate(static () => new State());

    /// <summary>The last board received; null until the first one arrives.</summary>
    public static MissionBoard? CurrentBoard => S.Board;

    /// <summary>The game-clock time from which a "not_found" report reply may fetch the board again.</summary>
    public static float NextRefetchTime => S.NextRefetchTime;

    /// <summary>A mission changed through a push: the record as pushed.</summary>
    public static event Action<MissionRecord>? MissionUpdated
    {
        add => S.MissionUpdated += value;
        remove => S.MissionUpdated -= value;
    }

    /// <summary>The board or one of its missions changed.</summary>
    public static event Action? BoardChanged
    {
        add => S.BoardChanged += value;
        remove => S.BoardChanged -= value;
    }

    /// <summary>
    /// Where requests go; the account socket when unset. A test puts a recorder here: it gets the request's name,
    /// its arguments, and the callback to answer (an <c>Action&lt;RequestResult&lt;T&gt;&gt;</c>, or null).
    /// </summary>
    internal static Action<string, object?[], Delegate?>? Transport
    {
        get => S.Transport;
        set => S.Transport = value;
    }

    /// <summary>Asks for the board; a board in the reply is applied before <paramref name="callback"/> gets it (null when none came).</summary>
    public static void FetchMissions(Action<MissionBoard?>? callback = null)
    {
        Send<MissionBoard>(GetMissionsRequest, result =>
        {
            if (!result.Ok)
            {
                Log.Warning("[Missions] the board could not be fetched: " + result.Error);
            }
            var board = result.Ok ? result.Value : null;
            ApplyBoard(board);
            callback?.Invoke(board);
        }, []);
    }

    public static void ClaimMission(int slot, Action<MissionClaimReply>? callback) => SendClaim(ClaimRequest, callback, [slot]);

    public static void ClaimMissionBonus(Action<MissionClaimReply>? callback) => SendClaim(ClaimBonusRequest, callback, []);

    public static void ResetMissions(Action<MissionClaimReply>? callback) => SendClaim(ResetRequest, callback, []);

    /// <summary>Tells the server the player did something that may count for a mission (a kind, what, how much).</summary>
    public static void ReportMissionProgress(string a, string b, int amount) =>
        Send<string>(ReportRequest, S.ReportReply ??= static result => OnReportReply(result.Ok ? result.Value : result.Error, Time.TimeSinceStart), [a ?? string.Empty, b ?? string.Empty, amount]);

    /// <summary>Tells the server a passenger ride happened (who rode, where to); the reply is not read.</summary>
    public static void ReportMissionPassenger(string a, string b) => Send<string>(PassengerRequest, null, [a ?? string.Empty, b ?? string.Empty]);

    /// <summary>A report's reply: "not_found" fetches the board again, at most once in <see cref="RefetchInterval"/> seconds.</summary>
    internal static void OnReportReply(string? error, float now)
    {
        var state = S;
        if (error != NotFound || now < state.NextRefetchTime)
        {
            return;
        }
        state.NextRefetchTime = now + RefetchInterval;
        FetchMissions();
    }

    /// <summary>Stores <paramref name="board"/> as the current one and tells the listeners; nothing for none.</summary>
    public static void ApplyBoard(MissionBoard? board)
    {
        if (board is null)
        {
            return;
        }
        var state = S;
        board.slots ??= new List<MissionRecord>();
        state.Board = board;
        SafeRaise.Raise(state.BoardChanged, "[Missions] BoardChanged");
    }

    /// <summary>Missions of the current board that are done and not yet claimed; 0 without a board.</summary>
    public static int ClaimableCount()
    {
        if (S.Board?.slots is not { } slots)
        {
            return 0;
        }
        var n = 0;
        foreach (var m in slots)
        {
            if (m is { done: true, claimed: false })
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>Follows the two pushed topics; calling it again never doubles the handlers.</summary>
    public static void StartListening()
    {
        StopListening();
        if (ServerHandler.Current is not { } server)
        {
            return;
        }
        var state = S;
        state.MissionHandler ??= OnMissionPushed;
        state.BoardHandler ??= OnBoardPushed;
        server.SubscribePush(MissionPush, state.MissionHandler);
        server.SubscribePush(BoardPush, state.BoardHandler);
        state.ListeningTo = server;
    }

    public static void StopListening()
    {
        var state = S;
        if (state.ListeningTo is { } server)
        {
            if (state.MissionHandler is not null)
            {
                server.UnsubscribePush(MissionPush, state.MissionHandler);
            }
            if (state.BoardHandler is not null)
            {
                server.UnsubscribePush(BoardPush, state.BoardHandler);
            }
        }
        state.ListeningTo = null;
    }

    /// <summary>A pushed board replaces the current one whole; one that cannot be read is logged and ignored.</summary>
    public static void OnBoardPushed(PushedEvent push)
    {
        if (!TryRead(push.Data, out MissionBoard? board, out var error) || board is null)
        {
            Log.Error("[Missions] pushed board unreadable, ignored: " + (error ?? "no board"));
            return;
        }
        ApplyBoard(board);
    }

    /// <summary>A pushed mission replaces the board's entry of its slot (the first one); both events are raised.</summary>
    public static void OnMissionPushed(PushedEvent push)
    {
        if (!TryRead(push.Data, out MissionRecord? mission, out _) || mission is null)
        {
            return;
        }
        var state = S;
        if (state.Board?.slots is { } slots)
        {
            for (var i = 0; i < slots.Count; i++)
            {
                if (slots[i] is { } entry && entry.slot == mission.slot)
                {
                    slots[i] = mission;
                    break;
                }
            }
        }
        SafeRaise.Raise(state.MissionUpdated, mission, "[Missions] MissionUpdated");
        SafeRaise.Raise(state.BoardChanged, "[Missions] BoardChanged");
    }

    /// <summary>Forgets the board and the refetch time (a new account signs in).</summary>
    public static void Clear()
    {
        var state = S;
        state.Board = null;
        state.NextRefetchTime = 0;
    }

    private static bool TryRead<T>(JsonNode? data, out T? value, out string? error)
        where T : class
    {
        value = null;
        error = null;
        if (data is not JsonObject obj)
        {
            error = "not an object";
            return false;
        }
        try
        {
            value = obj.Deserialize<T>(JsonConfig.Shared);
            return value is not null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Claim, bonus and reset: the waiting overlay while pending, the reply's board applied before the caller's callback.</summary>
    private static void SendClaim(string name, Action<MissionClaimReply>? callback, object?[] args)
    {
        var done = UIWaiting.BeginWait();
        Send<MissionClaimReply>(name, result =>
        {
            done();
            var reply = result.Ok && result.Value is { } value ? value : MissionClaimReply.Failed(result.Ok ? "error_unknown" : result.Error);
            ApplyBoard(reply.board);
            callback?.Invoke(reply);
        }, args);
    }

    private static void Send<T>(string name, Action<RequestResult<T>>? callback, object?[] args)
    {
        if (S.Transport is { } transport)
        {
            transport(name, args, callback);
            return;
        }
        if (ServerHandler.Current is not { } server)
        {
            callback?.Invoke(RequestResult<T>.Failure(RequestFailure.NotConnected, 0));
            return;
        }
        server.Request(name, callback, args);
    }

    private sealed class State
    {
        public MissionBoard? Board;
        public float NextRefetchTime;
        public Action<MissionRecord>? MissionUpdated;
        public Action? BoardChanged;
        public Action<string, object?[], Delegate?>? Transport;
        public Action<RequestResult<string>>? ReportReply;
        public Action<PushedEvent>? MissionHandler;
        public Action<PushedEvent>? BoardHandler;
        public ServerHandler? ListeningTo;
    }
}
