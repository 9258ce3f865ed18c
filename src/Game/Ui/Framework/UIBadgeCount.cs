using System.Globalization;
using Engine;
using Engine.Core;
using Engine.Text;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>A count badge: shown above 0, the number followed by <see cref="suffix"/> ("12+"). Main thread.</summary>
public sealed class UIBadgeCount : Behaviour
{
    public UiText? textCount;
    public string suffix = "";

    public void SetCount(int n)
    {
        GameObject.SetActive(n > 0);
        UiTexts.SetPlain(textCount, n.ToString(CultureInfo.InvariantCulture) + suffix);
    }
}
