using Engine;
using Engine.Core;
using Game.Data;

namespace Game.Ui.Framework;

/// <summary>The "new" marker of an item the player has not looked at yet; hidden without an id. Main thread.</summary>
public sealed class UINewItemBadge : Behaviour
{
    public GameObject? root;

    public string itemId { get; private set; } = "";

    /// <summary>True for a wearable, false for another item (the registry's two kinds).</summary>
    public bool itemKind { get; private set; }

    public void SetItem(string? id, bool kind)
    {
        itemId = id ?? "";
        itemKind = kind;
        Refresh();
    }

    public void Refresh()
    {
        var wanted = itemId.Length > 0 && (itemKind ? NewItemRegistry.IsNewWearable(itemId) : NewItemRegistry.IsNewItem(itemId));
        if (root is not null && root.ActiveSelf != wanted)
        {
            root.SetActive(wanted);
        }
    }

    protected override void OnEnable()
    {
        NewItemRegistry.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable() => NewItemRegistry.Changed -= Refresh;
}
