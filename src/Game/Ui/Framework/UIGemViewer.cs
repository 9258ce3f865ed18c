using System.Globalization;
using Engine;
using Engine.Core;
using Engine.Text;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>A plain gem count in decimal digits. Main thread.</summary>
public sealed class UIGemViewer : Behaviour
{
    public UiText? amountText;

    public void Show(int amount) => UiTexts.SetPlain(amountText, amount.ToString(CultureInfo.InvariantCulture));
}
