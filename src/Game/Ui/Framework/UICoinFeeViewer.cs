using System.Globalization;
using Engine;
using Engine.Core;
using Engine.Text;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>A coin fee written "+40"; a negative fee keeps its own sign after the plus ("+-5"). Main thread.</summary>
public sealed class UICoinFeeViewer : Behaviour
{
    public UiText? text;

    public void Show(int fee) => UiTexts.SetPlain(text, "+" + fee.ToString(CultureInfo.InvariantCulture));
}
