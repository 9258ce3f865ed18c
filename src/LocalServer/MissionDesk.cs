/*
 * Keeps each account's missions in memory and turns client reports and claims into progress,
 * rewards and pushes. A board is made the first time an account is touched, through BoardOf, and
 * every read or change of it happens under the one lock. The public methods share a pattern:
 * change the board, build its JSON inside the lock, then pay and push outside it. Rewards are not
 * held here: Pay and Reset read the account's economy from the server and send back new totals
 * through Change. Expected refusals come back as an error code, with the current board where the
 * reply has room for it, not as exceptions.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Protocol.Account;

namespace LocalServer;

/// <summary>
/// The mission boards of the local server, one per account, kept in memory: a fixed set of city tasks, progress
/// reported by the client, claims that pay coins and experience into the account's economy, a bonus chest when every
/// mission is claimed, and a reset for gems. Every change is pushed: one mission as "mission", a whole board as
/// "mission_board". Thread-safe (one lock; boards are small).
/// </summary>
internal sealed class MissionDesk
{
    public const string MissionPush = "mission";
    public const string BoardPush = "mission_board";
    public const string NotFound = "not_found";
    public const int ResetGemPrice = 20;
    /// <summary>
    /// Six hours, 21600 seconds: a fresh board reports about this much as "nextResetSeconds" and
    /// counts down from there.
    /// </summary>
    public const int ResetSeconds = 6 * 60 * 60;
    public const string BonusChest = "chest_common";

    private readonly LocalGameServer server;
    /// <summary>
    /// Guards the dictionary and also every Board and Mission reached through it, since those have
    /// no locking of their own. It is released before anything is sent, so a slow push does not
    /// hold up other accounts.
    /// </summary>
    private readonly object gate = new();
    /// <summary>
    /// Keyed by account id, compared ordinally. Entries appear on first use and are replaced by
    /// Reset.
    /// </summary>
    private readonly Dictionary<string, Board> boards = new(StringComparer.Ordinal);

    public MissionDesk(LocalGameServer server) => this.server = server;

    /// <summary>The tasks every fresh board offers: kind, target, count, unit, title key, rewards.</summary>
    private static readonly (string Name, string Kind, string Target, int Count, int Unit, string TextKey, string TargetTitle, int Coins, int Xp, int Gems)[] Tasks =
    [
        ("walk_city", "walk", "street", 200, 0, "mission_walk", "200 m", 40, 20, 0),
        ("visit_bank", "visit", "Bank", 1, 0, "mission_visit", "Bank", 30, 15, 0),
        ("drive_time", "drive", "car", 120, 60, "mission_drive", "car", 60, 30, 0),
        ("tip_friends", "tip", "player", 3, 0, "mission_tip", "3", 25, 10, 1),
        ("carry_passengers", "passenger", "bus", 2, 0, "mission_passenger", "2", 50, 25, 0),
    ];

    public JsonObject GetBoard(string accountId)
    {
        // The JSON is built while the lock is held, so progress cannot move halfway through the
        // copy.
        lock (gate)
        {
            return BoardOf(accountId).ToJson();
        }
    }

    /// <summary>Counts <paramref name="amount"/> toward the board's unfinished mission of that kind and target; "not_found" when none.</summary>
    public string Report(string accountId, string kind, string target, int amount)
    {
        JsonObject pushed;
        lock (gate)
        {
            var board = BoardOf(accountId);
            // The first match in slot order takes the whole amount. An empty target matches any
            // target of that kind, while a finished mission is skipped, so reports after
            // completion end in "not_found".
            var mission = board.Missions.FirstOrDefault(m => !m.Done && m.Kind == kind && (m.Target == target || target.Length == 0));
            if (mission is null)
            {
                return NotFound;
            }
            // Negative amounts count as zero and the sum stops at the goal: 190 of 200 steps plus
            // 25 gives 200, which makes the mission done.
            mission.Progress = Math.Min(mission.Count, mission.Progress + Math.Max(0, amount));
            pushed = mission.ToJson();
        }
        Push(accountId, MissionPush, pushed);
        return string.Empty;
    }

    public JsonObject Claim(string accountId, int slot)
    {
        JsonObject board;
        Mission? paid;
        lock (gate)
        {
            var b = BoardOf(accountId);
            paid = b.Missions.FirstOrDefault(m => m.Slot == slot);
            if (paid is null)
            {
                return Reply("mission_not_found", b);
            }
            // Claimed is looked at first for the error code, because SetProgress can lower the
            // progress of a mission already claimed; such a mission still answers
            // "mission_already_claimed".
            if (!paid.Done || paid.Claimed)
            {
                return Reply(paid.Claimed ? "mission_already_claimed" : "mission_not_done", b);
            }
            // Marked inside the lock and before the payment, so of two claims for the same slot
            // only one gets as far as Pay.
            paid.Claimed = true;
            board = b.ToJson();
        }
        // The reward amounts are init-only, so they can be read here after the lock is released.
        Pay(accountId, paid.Coins, paid.Xp, paid.Gems);
        Push(accountId, BoardPush, board);
        // A JSON node can have only one parent. The first tree was handed to the push, so the
        // reply carries its own copy.
        return new JsonObject { ["error"] = string.Empty, ["board"] = board.DeepClone() };
    }

    public JsonObject ClaimBonus(string accountId)
    {
        JsonObject board;
        lock (gate)
        {
            var b = BoardOf(accountId);
            // Not ready covers both a bonus already taken and missions still unclaimed; the flag
            // tells the two apart for the caller.
            if (!b.BonusReady)
            {
                return Reply(b.BonusClaimed ? "mission_bonus_claimed" : "mission_bonus_not_ready", b);
            }
            b.BonusClaimed = true;
            board = b.ToJson();
        }
        Push(accountId, BoardPush, board);
        var chest = new JsonObject { ["error"] = string.Empty, ["chest"] = BonusChest, ["items"] = new JsonArray(), ["cycle"] = 0 };
        return new JsonObject { ["error"] = string.Empty, ["chest"] = chest, ["board"] = board.DeepClone() };
    }

    public JsonObject Reset(string accountId)
    {
        // A balance that is missing or not stored as an int counts as 0 and so leads to the
        // refusal below.
        var gems = Economy(accountId)["gems"] is JsonValue v && v.TryGetValue<int>(out var g) ? g : 0;
        if (gems < ResetGemPrice)
        {
            lock (gate)
            {
                // Reply serialises the board, so even this refusal needs the lock.
                return Reply("not_enough_gem", BoardOf(accountId));
            }
        }
        JsonObject board;
        lock (gate)
        {
            // The whole board is replaced, not cleared: progress, claims, the bonus flag and the
            // countdown all start over together.
            boards[accountId] = Board.Fresh();
            board = boards[accountId].ToJson();
        }
        // The change carries the new balance, not the difference: 50 gems become 30.
        Change(accountId, new JsonObject { ["gems"] = gems - ResetGemPrice });
        Push(accountId, BoardPush, board);
        return new JsonObject { ["error"] = string.Empty, ["board"] = board.DeepClone() };
    }

    /// <summary>Sets a mission's progress directly (the test and demo hook); false for an unknown slot.</summary>
    public bool SetProgress(string accountId, int slot, int progress)
    {
        JsonObject pushed;
        lock (gate)
        {
            var mission = BoardOf(accountId).Missions.FirstOrDefault(m => m.Slot == slot);
            if (mission is null)
            {
                return false;
            }
            // Kept within 0 and the goal. Claimed is left as it is, so raising a claimed mission
            // to its goal does not make it payable again.
            mission.Progress = Math.Clamp(progress, 0, mission.Count);
            pushed = mission.ToJson();
        }
        Push(accountId, MissionPush, pushed);
        return true;
    }

    /// <summary>
    /// Call with the lock held, since it reads the board's missions.
    /// </summary>
    private static JsonObject Reply(string error, Board board) => new() { ["error"] = error, ["board"] = board.ToJson() };

    /// <summary>
    /// Call with the lock held: it may add to the dictionary, and the board it returns is the live
    /// one, not a copy.
    /// </summary>
    private Board BoardOf(string accountId)
    {
        if (!boards.TryGetValue(accountId, out var board))
        {
            board = Board.Fresh();
            boards[accountId] = board;
        }
        return board;
    }

    /// <summary>
    /// Adds the rewards to the current balances and sends the totals as one change. Only rewards
    /// above zero are written: "walk_city" sends coins and xp, "tip_friends" sends gems too.
    /// </summary>
    private void Pay(string accountId, int coins, int xp, int gems)
    {
        var economy = Economy(accountId);
        var change = new JsonObject();
        if (coins > 0)
        {
            change["coins"] = Int(economy["coins"]) + coins;
        }
        if (gems > 0)
        {
            change["gems"] = Int(economy["gems"]) + gems;
        }
        if (xp > 0)
        {
            change["xp"] = Int(economy["xp"]) + xp;
        }
        if (change.Count > 0)
        {
            Change(accountId, change);
        }
    }

    /// <summary>
    /// Falls back to a new empty object when the account has no economy, so each balance then reads
    /// as 0.
    /// </summary>
    private JsonObject Economy(string accountId) => server.GetClientData(accountId)?["economy"] as JsonObject ?? [];

    private void Change(string accountId, JsonObject economy)
    {
        var sent = server.SyncChangeAsync(accountId, SyncChangeNames.ClientFlexData, new JsonObject { ["economy"] = economy });
        // The send is not awaited. A failure is only logged here and does not alter what the
        // caller is told.
        _ = sent.ContinueWith(t => server.Logger.LogWarning(t.Exception, "mission reward not sent to {Account}", accountId),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    private void Push(string accountId, string name, JsonObject data)
    {
        var sent = server.EmitAsync(accountId, name, data);
        _ = sent.ContinueWith(t => server.Logger.LogWarning(t.Exception, "mission push {Name} not sent to {Account}", name, accountId),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    /// <summary>
    /// Accepts an int or a double with no fraction, so 12.0 reads as 12 while 12.5, text or a
    /// missing member reads as 0.
    /// </summary>
    private static int Int(JsonNode? node) =>
        node is JsonValue v && (v.TryGetValue<int>(out var i) || (v.TryGetValue<double>(out var d) && (i = (int)d) == i)) ? i : 0;

    private sealed class Board
    {
        public List<Mission> Missions { get; } = new();

        public bool BonusClaimed { get; set; }

        public DateTime RenewsUtc { get; set; }

        /// <summary>
        /// The count test matters because All is true for an empty list.
        /// </summary>
        public bool BonusReady => !BonusClaimed && Missions.Count > 0 && Missions.All(m => m.Claimed);

        /// <summary>
        /// A mission's slot is its index in Tasks, and clients claim by that number, so reordering
        /// the table changes which mission a slot means.
        /// </summary>
        public static Board Fresh()
        {
            var board = new Board { RenewsUtc = DateTime.UtcNow.AddSeconds(ResetSeconds) };
            for (var i = 0; i < Tasks.Length; i++)
            {
                var t = Tasks[i];
                board.Missions.Add(new Mission
                {
                    Slot = i, Name = t.Name, Kind = t.Kind, Target = t.Target, Count = t.Count, Unit = t.Unit, TextKey = t.TextKey,
                    TargetTitle = t.TargetTitle, Coins = t.Coins, Xp = t.Xp, Gems = t.Gems,
                });
            }
            return board;
        }

        public JsonObject ToJson()
        {
            var slots = new JsonArray();
            foreach (var m in Missions)
            {
                slots.Add(m.ToJson());
            }
            // A new tree on each call, so callers may attach it freely. The countdown stops at 0
            // once the renewal time has passed.
            return new JsonObject
            {
                ["enabled"] = true,
                ["nextResetSeconds"] = Math.Max(0, (int)(RenewsUtc - DateTime.UtcNow).TotalSeconds),
                ["rerollGemPrice"] = 0,
                ["freeRerolls"] = 0,
                ["resetGemPrice"] = ResetGemPrice,
                ["bonusChest"] = BonusChest,
                ["bonusReady"] = BonusReady,
                ["bonusClaimed"] = BonusClaimed,
                ["passBoardPoints"] = 10,
                ["passBoardPaid"] = BonusClaimed,
                ["slots"] = slots,
            };
        }
    }

    private sealed class Mission
    {
        public int Slot { get; init; }
        public string Name { get; init; } = string.Empty;
        public string Kind { get; init; } = string.Empty;
        public string Target { get; init; } = string.Empty;
        public string TextKey { get; init; } = string.Empty;
        public string TargetTitle { get; init; } = string.Empty;
        public int Count { get; init; }
        public int Unit { get; init; }
        public int Coins { get; init; }
        public int Xp { get; init; }
        public int Gems { get; init; }
        public int Progress { get; set; }
        public bool Claimed { get; set; }
        /// <summary>
        /// Derived, not stored, so it follows Progress at once, also when SetProgress lowers it.
        /// </summary>
        public bool Done => Progress >= Count;

        public JsonObject ToJson() => new()
        {
            ["slot"] = Slot, ["name"] = Name, ["title"] = Name, ["group"] = "daily", ["kind"] = Kind, ["target"] = Target,
            ["targetTitle"] = TargetTitle, ["textKey"] = TextKey, ["wordKey"] = string.Empty, ["character"] = string.Empty,
            ["icon"] = string.Empty, ["count"] = Count, ["progress"] = Progress, ["unit"] = Unit, ["done"] = Done,
            ["claimed"] = Claimed, ["coins"] = Coins, ["xp"] = Xp, ["stars"] = 0, ["gems"] = Gems, ["passPoints"] = 2,
        };
    }
}
