using Engine.Ui;
using Game.Core.Localization;
using Game.Core.Shared;
using Game.Places.Drops;
using Game.Ui.Framework;

namespace Game.Places.Slots;

/// <summary>
/// The slot a dropped resource in reach offers: its name and icon; a tap picks it up when the backpack has room
/// for it (and, for a unit another game holds, when the kind lets it pass between players). Main thread.
/// </summary>
public sealed class UIDropResourceSlot : UIInteractionSlotBase
{
    public LUIText? nameText;
    public Image? icon;

    private DropResource? resource;

    /// <summary>Raised with the unit a tap picked.</summary>
    public event Action<DropResource>? picked;

    public DropResource? Resource => resource;

    public void ShowForResource(DropResource target)
    {
        resource = target;
        GameObject.SetActive(true);
        var record = target.Resource;
        UiTexts.SetPlain(nameText, record is null ? string.Empty : ShareResource.Localize(record.title ?? record.name));
        if (icon is not null)
        {
            icon.Sprite = record?.icon;
            icon.Enabled = record?.icon is not null;
        }
    }

    public void Close() => GameObject.SetActive(false);

    public override void Click()
    {
        if (resource is not { Taken: false } drop || !Engine.Core.EngineObject.IsAlive(drop) || drop.Resource is not { } record || !record.CanCollect())
        {
            return;
        }

        if (drop.NetworkObject is { Owner: not null, IsMine: false } && !record.CanCollectFromOther())
        {
            return;
        }

        if (!SlotTap.Admit(this))
        {
            return;
        }

        base.Click();
        drop.Pick();
        GameObject.SetActive(false);
        picked?.Invoke(drop);
    }
}
