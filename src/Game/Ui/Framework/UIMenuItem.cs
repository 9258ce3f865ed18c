using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Localization;
using Game.Data;

namespace Game.Ui.Framework;

/// <summary>One row of the context menu: an icon, a title and a button that reacts only for enabled entries. Main thread.</summary>
public class UIMenuItem : Behaviour
{
    public LUIText? titleTxt;
    public Image? icon;
    public Button? button;

    /// <summary>The entry this row shows.</summary>
    public MenuItemData? data { get; private set; }

    public void Bind(MenuItemData data)
    {
        this.data = data;
        // Titles come localized from the screen that built the menu and may name other players.
        UiTexts.SetPlain(titleTxt, data.title);
        if (icon is not null)
        {
            var hasIcon = data.icon is not null;
            icon.GameObject.SetActive(hasIcon);
            if (hasIcon)
            {
                icon.Sprite = data.icon;
            }
        }
        if (button is not null)
        {
            button.Interactable = data.enabled;
        }
    }

    /// <summary>Kept for scenes that bind a row's click here; the menu wires the row's button itself.</summary>
    public void Click()
    {
    }
}
