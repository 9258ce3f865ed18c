using System.Globalization;
using Engine;
using Engine.Core;
using Engine.Text;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>A lock badge with a count, shown above 0. Main thread.</summary>
public sealed class UILockBadge : Behaviour
{
    public UiText? textCount;

    public void SetCount(int n)
    {
        GameObject.SetActive(n > 0);
        if (n > 0)
        {
            UiTexts.SetPlain(textCount, n.ToString(CultureInfo.InvariantCulture));
        }
    }
}
