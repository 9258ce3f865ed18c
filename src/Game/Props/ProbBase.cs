using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Game.Character.Wearables;
using Game.Core;
using Game.Data;

namespace Game.Props;

/// <summary>
/// A part of a model whose look the player picks from a set of variants. The slot is named by its scene object; the
/// chosen variant's record lies at "props/" + slot + "/" + variant. Main thread.
/// </summary>
public class ProbBase : Behaviour
{
    /// <summary>The variant shown when nothing is chosen.</summary>
    public string defaultProbName = "";

    private DataNode? slotNode;

    public string SlotName => GameObject.Name;

    /// <summary>The slot's own node of the owner's data, or none.</summary>
    public DataNode? SlotNode => slotNode;

    /// <summary>The variant last applied, or none.</summary>
    public ProbData? Applied { get; private set; }

    /// <summary>Shows the variant that the owner's node chooses, or the default one.</summary>
    public void Load(DataNode? node)
    {
        slotNode = node is not null && node.Has("prob") && node.Child("prob").Has(SlotName) ? node.Child("prob").Child(SlotName) : null;
        Select(ChosenName());
    }

    public void Select(string name) => LoadAndApply(name);

    /// <summary>Goes back to the stored choice after browsing.</summary>
    public void Reapply() => LoadAndApply(ChosenName());

    private string ChosenName() =>
        slotNode is not null && slotNode.Has("selected") ? slotNode.Child("selected").GetString(defaultProbName) : defaultProbName;

    /// <summary>Loads the variant's record and applies it; an unknown or unsafe name leaves the slot as it is.</summary>
    public void LoadAndApply(string name)
    {
        if (string.IsNullOrEmpty(name) || WearNames.PathOf(SlotName, name) is not { } path)
        {
            return;
        }
        if (Assets.Load<ProbData>(path) is not { } record)
        {
            Log.Warning($"[Props] no variant record \"{path}\"; the slot keeps its look.");
            return;
        }
        Applied = record;
        Apply(record);
    }

    protected virtual void Apply(ProbData record)
    {
    }

    /// <summary>Every variant record of this slot, in the content registry's order.</summary>
    public List<ProbData> ListOptions() =>
        WearNames.IsSafe(SlotName) ? [.. Assets.LoadAll<ProbData>("props/" + SlotName)] : [];
}
