namespace Game.Places.Slots;

/// <summary>The slot that lets the local character sit on a seat in reach, or stand up. Main thread.</summary>
public sealed class UISitSlot : UIInteractionSlotBase
{
    /// <summary>The local character's sit-or-stand toggle.</summary>
    public Action? SitOrStand { get; set; }

    public void ShowSitSlot()
    {
        if (!GameObject.ActiveSelf)
        {
            GameObject.SetActive(true);
        }
    }

    public void HideSitSlot()
    {
        if (GameObject.ActiveSelf)
        {
            GameObject.SetActive(false);
        }
    }

    public override void Click()
    {
        if (!SlotTap.Admit(this))
        {
            return;
        }

        base.Click();
        SitOrStand?.Invoke();
    }
}
