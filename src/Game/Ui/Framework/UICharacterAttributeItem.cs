using System.Globalization;
using Engine;
using Engine.Core;
using Engine.Text;
using Engine.Ui;
using Game.Data;

namespace Game.Ui.Framework;

/// <summary>One attribute row: its icon, the value and what the next level adds ("+1.5"). Main thread.</summary>
public sealed class UICharacterAttributeItem : Behaviour
{
    public Image? icon;
    public UiText? valueText;
    public UiText? incValueText;

    public void Show(CardAttributeValue value)
    {
        if (icon is not null)
        {
            icon.Sprite = value.attribute?.icon;
        }
        UiTexts.SetPlain(valueText, value.value.ToString(CultureInfo.InvariantCulture));
        UiTexts.SetPlain(incValueText, "+" + value.increase.ToString("#.#", CultureInfo.InvariantCulture));
    }
}
