using System.Text.Json.Nodes;
using Game.Core;
using Game.Core.Shared;
using Game.Net.Session;
using Zyvel.Core;

namespace Game.Data;

/// <summary>
/// The chest cycle: the fixed first chests, the chests drawn after them, the slots chests wait in, and the star
/// chest. Its state lives under "chestCycle" / name and is written by the server. Main thread.
/// </summary>
public sealed class ChestCycleData
{
    /// <summary>The stars a star chest takes.</summary>
    public const int StarsForStarChest = 15;

    /// <summary>The chest a cycle falls back to.</summary>
    public const string DefaultChest = "Golden";

    /// <summary>The server script that runs the chest cycle.</summary>
    public const string ControllerPath = "chest/ChestController";

    public string name { get; set; } = "";

    /// <summary>The fixed order of chests at the start.</summary>
    public List<ChestData> firstCycle { get; set; } = [];

    /// <summary>The chests drawn afterwards, each with its chance.</summary>
    public List<SecondCycle> secondCycles { get; set; } = [];

    public int chestSlots { get; set; }

    /// <summary>The gem price of unlocking a chest at once.</summary>
    public int unlockChestGemPrice { get; set; }

    /// <summary>"chestCycle" / name.</summary>
    public DataNode StateNode => PlayerState.Root.Child("chestCycle").Child(name);

    public int Stars => StateNode.Child("stars").GetInt(0);

    /// <summary>The span of the star bar: two star chests.</summary>
    public static int StarBarRange => StarsForStarChest * 2;

    public bool StarChestReady => Stars >= StarsForStarChest;

    public int Index => StateNode.Child("index").GetInt(0);

    /// <summary>New slot records, one per slot, over "slots" / i; callers keep none across changes.</summary>
    public List<ChestSlot> Slots
    {
        get
        {
            var slots = new List<ChestSlot>(Math.Max(0, chestSlots));
            var node = StateNode.Child("slots");
            for (var i = 0; i < chestSlots; i++)
            {
                slots.Add(new ChestSlot(i, node.Child(i)));
            }
            return slots;
        }
    }

    /// <summary>The stored "nextChest" when it names a shared chest; else the chest named "Golden" (null when none is).</summary>
    public ChestData? NextChest
    {
        get
        {
            var next = StateNode.Child("nextChest").GetString("");
            var chests = ShareResource.Instance.chests;
            if (next.Length > 0 && chests.FirstOrDefault(c => c is not null && c.name == next) is { } named)
            {
                return named;
            }
            return chests.FirstOrDefault(c => c is not null && c.name == DefaultChest);
        }
    }

    public bool AnyOpened => Slots.Any(s => s.Status == Status.Opened);

    /// <summary>Asks the server for the cycle's state; the callback gets the whole result, failures included.</summary>
    public void RequestCycle(Action<RequestResult<JsonNode>>? callback) =>
        ScriptHubBase.GetHub<ScriptHub>(ControllerPath).CallForResult("GetCycle", callback, name);
}
