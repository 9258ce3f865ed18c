/*
 * Each time the page is enabled, it pairs every switcher with its stored HUD setting and the
 * SettingsManager method that takes a new choice.
 */
using Engine;
using Engine.Core;
using Game.Core;
using Game.Ui.Framework;

namespace Game.Ui.Screens.SignIn;

/// <summary>The advanced page: four on/off choices of what the HUD shows. Main thread.</summary>
public sealed class SettingAdvanced : Behaviour
{
    public StateSwitcherButton? showPingSwitcher { get; set; }

    public StateSwitcherButton? showNetworkSwitcher { get; set; }

    public StateSwitcherButton? showFpsSwitcher { get; set; }

    public StateSwitcherButton? showPlayersSwitcher { get; set; }

    /// <summary>
    /// Runs on every enable, so a setting changed while the page was hidden is read afresh;
    /// switchers must be assigned before then to be bound.
    /// </summary>
    protected override void OnEnable()
    {
        var settings = SettingsManager.Instance;
        OnOffItems.Bind(showPingSwitcher, SettingsManager.ShowPing, settings.SetShowPing);
        OnOffItems.Bind(showNetworkSwitcher, SettingsManager.ShowNetwork, settings.SetShowNetwork);
        OnOffItems.Bind(showFpsSwitcher, SettingsManager.ShowFps, settings.SetShowFps);
        OnOffItems.Bind(showPlayersSwitcher, SettingsManager.ShowPlayers, settings.SetShowPlayers);
    }
}
