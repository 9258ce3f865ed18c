using Engine;
using Engine.Core;
using Game.Core;

namespace Game.Ui.Hud;

/// <summary>
/// The HUD's quick menu: a row of slots, each opening its window. Back on an empty stack opens its "game" slot, the
/// HUD window. Main thread.
/// </summary>
public sealed class UIExpressMenu : Behaviour
{
    /// <summary>The slot of the HUD window.</summary>
    public const string GameSlot = "game";

    private readonly List<UIExpressMenuSlot> found = new();

    public static UIExpressMenu? Instance => HostSingleton<UIExpressMenu>.Live();

    /// <summary>Opens the slot named <paramref name="slotName"/> (its object's name); nothing without menu or slot.</summary>
    public static void OpenByName(string slotName)
    {
        if (Instance is { } menu && menu.Slot(slotName) is { } slot)
        {
            slot.Open();
        }
    }

    /// <summary>The slot of that object name among the menu's children (inactive ones included), or null.</summary>
    public UIExpressMenuSlot? Slot(string slotName)
    {
        GetComponentsInChildren(found, includeInactive: true);
        try
        {
            foreach (var slot in found)
            {
                if (slot.GameObject.Name == slotName)
                {
                    return slot;
                }
            }
            return null;
        }
        finally
        {
            found.Clear();
        }
    }

    /// <summary>Hides the quick menu (the fitting room does while it is open).</summary>
    public void Hide() => GameObject.SetActive(false);

    public void Show() => GameObject.SetActive(true);

    /// <summary>Tells every slot but <paramref name="except"/> to let go of its window.</summary>
    internal void CloseOthers(UIExpressMenuSlot except)
    {
        GetComponentsInChildren(found, includeInactive: true);
        var slots = found.ToArray();
        found.Clear();
        foreach (var slot in slots)
        {
            if (!ReferenceEquals(slot, except))
            {
                slot.CloseTarget();
            }
        }
    }

    protected override void Awake() => HostSingleton<UIExpressMenu>.Claim(this);

    protected override void OnDestroy() => HostSingleton<UIExpressMenu>.Release(this);
}
