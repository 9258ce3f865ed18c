using System.Text.Json.Nodes;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Game.Core;
using Game.Core.Shared;
using Game.Net.Session;
using Zyvel.Core;

namespace Game.Data;

/// <summary>
/// The view of one chest slot over its node in the client data ("chestCycle" / cycle / "slots" / index): every
/// value is read at each call, and the server writes them. Main thread.
/// </summary>
public sealed class ChestSlot
{
    /// <summary>The chest a "Silver" slot holds while the player's bonus is on.</summary>
    public const string BonusUpgradeFrom = "Silver";

    private static readonly ServiceKey<HashSet<int>> MissingLogged = new("ChestSlot.MissingLogged");

    public ChestSlot(int index, DataNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        this.index = index;
        Node = node;
    }

    public int index { get; }

    public DataNode Node { get; }

    /// <summary>The chest in the slot ("Silver" reads as "Golden" under the bonus); null when no shared chest has its name.</summary>
    public ChestData? Chest
    {
        get
        {
            var chestName = Node.Child("name").GetString("");
            if (PlayerState.BonusActive && chestName == BonusUpgradeFrom)
            {
                chestName = ChestCycleData.DefaultChest;
            }
            return ShareResource.Instance.chests.FirstOrDefault(c => c is not null && c.name == chestName);
        }
    }

    public bool Seen => Node.Child("seen").GetBool(false);

    public void SetSeen(bool seen) => Node.Child("seen").SetBool(seen);

    public void MarkSeen() => SetSeen(true);

    /// <summary>"status" by exact name; <see cref="Status.Opened"/> when absent or no status name.</summary>
    public Status Status
    {
        get
        {
            var text = Node.Child("status").GetString("");
            foreach (var value in Enum.GetValues<Status>())
            {
                if (string.Equals(value.ToString(), text, StringComparison.Ordinal))
                {
                    return value;
                }
            }
            return Status.Opened;
        }
    }

    /// <summary>When the chest is ready; throws <see cref="FormatException"/> when the server has not set a readable date.</summary>
    public DateTime UnlockDateTime => Node.Child("unlockDateTime").GetDate();

    /// <summary>
    /// <see cref="UnlockDateTime"/>, or null while the server has not set a readable date: a slot the server marked
    /// unlocking before it wrote the date reads as having none, said once per slot, instead of throwing into code
    /// that reads every slot (the reminders).
    /// </summary>
    public DateTime? UnlockDateTimeIfSet
    {
        get
        {
            var node = Node.Child("unlockDateTime");
            try
            {
                return node.GetDate();
            }
            catch (FormatException)
            {
                var logged = MissingLogged.GetOrCreate(static () => new HashSet<int>());
                if (logged.Add(index))
                {
                    Log.Warning("[chestCycle] slot " + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "'s unlockDateTime"
                        + (node.Value is null ? " is not set yet" : " is not readable ('" + node.Value + "')") + "; the slot has no unlock time until the server sets it.");
                }
                return null;
            }
        }
    }

    /// <summary>The time left until <see cref="UnlockDateTime"/>; negative once it has passed.</summary>
    public TimeSpan RemainingTime => UnlockDateTime - ServerHandler.Instance.ServerNow;

    /// <summary>Asks the chest controller to start unlocking this slot.</summary>
    public void StartUnlock(object? first, Action<RequestResult<JsonNode>>? callback) =>
        ScriptHubBase.GetHub<ScriptHub>(ChestCycleData.ControllerPath).CallForResult("StartUnlock", callback, first, index);

    /// <summary>Asks the chest controller to open this slot's chest.</summary>
    public void OpenSlot(object? first, Action<RequestResult<JsonNode>>? callback) =>
        ScriptHubBase.GetHub<ScriptHub>(ChestCycleData.ControllerPath).CallForResult("OpenSlot", callback, first, index);
}
