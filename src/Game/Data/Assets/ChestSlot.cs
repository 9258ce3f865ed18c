using System.Text.Json.Nodes;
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

    /// <summary>The time left until <see cref="UnlockDateTime"/>; negative once it has passed.</summary>
    public TimeSpan RemainingTime => UnlockDateTime - ServerHandler.Instance.ServerNow;

    /// <summary>Asks the chest controller to start unlocking this slot.</summary>
    public void StartUnlock(object? first, Action<RequestResult<JsonNode>>? callback) =>
        ScriptHubBase.GetHub<ScriptHub>(ChestCycleData.ControllerPath).CallForResult("StartUnlock", callback, first, index);

    /// <summary>Asks the chest controller to open this slot's chest.</summary>
    public void OpenSlot(object? first, Action<RequestResult<JsonNode>>? callback) =>
        ScriptHubBase.GetHub<ScriptHub>(ChestCycleData.ControllerPath).CallForResult("OpenSlot", callback, first, index);
}
