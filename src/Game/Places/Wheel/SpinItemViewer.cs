/*
 * Keeps a sector's coin amount readable beside its drawn text; the wheel page calls ShowCoins on
 * the sectors it has amounts for, each time it accepts a server view.
 */
using System.Globalization;
using Engine;
using Engine.Core;
using Engine.Ui;

namespace Game.Places.Wheel;

/// <summary>One sector of a prize wheel: its coins. Main thread.</summary>
public sealed class SpinItemViewer : Behaviour
{
    public UiText? coinText;
    public string type = string.Empty;
    public GameObject? coinObject;

    public int Amount { get; private set; }

    public void ShowCoins(int amount)
    {
        Amount = amount;
        coinObject?.SetActive(true);
        if (coinText is not null)
        {
            coinText.Text = amount.ToString(CultureInfo.InvariantCulture);
        }

        type = "coin";
    }
}
