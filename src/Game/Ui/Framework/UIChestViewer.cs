/*
 * Puts the chest's icon on the image; a null chest clears the picture instead of keeping the last
 * one.
 */
using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Data;

namespace Game.Ui.Framework;

/// <summary>A chest's picture. Main thread.</summary>
public sealed class UIChestViewer : Behaviour
{
    public Image? chestIcon;

    public void Show(ChestData? chest)
    {
        if (chestIcon is not null)
        {
            chestIcon.Sprite = chest?.icon;
        }
    }
}
