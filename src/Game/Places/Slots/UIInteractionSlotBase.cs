using Engine;
using Engine.Core;
using Game.Core;

namespace Game.Places.Slots;

/// <summary>
/// Base of the HUD's tap targets: each show is announced ("ui.interaction.slot.show"), each hide too
/// ("ui.interaction.slot.hide"); with <see cref="autoHideTimer"/> above 0 the slot hides itself that many seconds
/// after it was shown unless tapped first. Main thread.
/// </summary>
public class UIInteractionSlotBase : Behaviour
{
    public const string ShowEvent = "ui.interaction.slot.show";
    public const string HideEvent = "ui.interaction.slot.hide";

    /// <summary>Seconds until the slot hides itself; 0 or less never.</summary>
    public float autoHideTimer;

    public virtual void Click()
    {
        Hide();
        CancelInvoke(nameof(AutoClose));
    }

    protected override void OnEnable()
    {
        EventManager.Instance.Raise(ShowEvent, this);
        if (autoHideTimer > 0)
        {
            CancelInvoke(nameof(AutoClose));
            Invoke(nameof(AutoClose), autoHideTimer);
        }
    }

    public void Hide()
    {
        EventManager.Instance.Raise(HideEvent, this);
        GameObject.SetActive(false);
    }

    public void AutoClose() => Hide();
}
