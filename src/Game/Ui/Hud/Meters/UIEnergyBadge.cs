using Engine;
using Engine.Core;
using Engine.Text;
using Engine.Ui;

namespace Game.Ui.Hud.Meters;

/// <summary>A small count on an action button (its energy cost), hidden while the count is 0 or less. Main thread.</summary>
public sealed class UIEnergyBadge : Behaviour
{
    public UiText? textCount;

    public void SetCount(int n)
    {
        GameObject.SetActive(n > 0);
        if (textCount is not null)
        {
            textCount.Text = HudNumbers.Of(Math.Max(n, 0));
        }
    }
}
