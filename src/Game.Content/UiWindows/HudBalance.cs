using Engine;
using Engine.Core;
using Game.Data;
using Game.Data.Economy;
using Game.Ui.Framework;

namespace Game.Content.UiWindows;

/// <summary>The HUD's coin and gem counters: they mirror the player's balance, checked every 0.25 s of real time. Main thread.</summary>
public sealed class HudBalance : Behaviour
{
    public const float PollSeconds = 0.25f;

    private float next;
    private int shownCoins = int.MinValue;
    private int shownGems = int.MinValue;

    public UICoinViewer? coins;
    public UIGemViewer? gems;

    protected override void Update()
    {
        if (Time.UnscaledTime < next)
        {
            return;
        }
        next = Time.UnscaledTime + PollSeconds;
        var c = PlayerEconomy.Coins;
        if (c != shownCoins)
        {
            shownCoins = c;
            coins?.Show(c);
        }
        var g = PlayerEconomy.Gems;
        if (g != shownGems)
        {
            shownGems = g;
            gems?.Show(g);
        }
    }
}
