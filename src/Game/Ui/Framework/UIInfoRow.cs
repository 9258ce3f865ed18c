using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Core;
using Game.Core.Localization;

namespace Game.Ui.Framework;

/// <summary>One row of the info popup: an icon shown only when the line has one, and its text. Main thread.</summary>
public class UIInfoRow : Behaviour
{
    public Image? icon;
    public LUIText? text;

    /// <summary>
    /// Shows <paramref name="sprite"/> (hiding the icon without one) and <paramref name="value"/>: a localization
    /// key when <paramref name="isKey"/>, else a text shown as given.
    /// </summary>
    public void Set(Sprite? sprite, string? value, bool isKey = true)
    {
        if (icon is not null)
        {
            icon.Sprite = sprite;
            icon.GameObject.SetActive(sprite is not null);
        }
        if (isKey)
        {
            UiTexts.SetKey(text, value);
        }
        else
        {
            UiTexts.SetPlain(text, value);
        }
    }
}
