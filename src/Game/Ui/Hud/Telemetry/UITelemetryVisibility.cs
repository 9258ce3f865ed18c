/*
 * Copies four telemetry settings onto the active state of their read-outs, once on enabling and
 * again at each matching change until disabled.
 */
using Engine;
using Engine.Core;
using Game.Core;

namespace Game.Ui.Hud.Telemetry;

/// <summary>Shows each header read-out exactly while its telemetry setting is on; follows the "telemetry" topic. Main thread.</summary>
public sealed class UITelemetryVisibility : Behaviour
{
    public GameObject? ping;
    public GameObject? network;
    public GameObject? fps;
    public GameObject? players;

    private Action<string>? onChanged;

    public void Apply()
    {
        ping?.SetActive(SettingsManager.ShowPing);
        network?.SetActive(SettingsManager.ShowNetwork);
        fps?.SetActive(SettingsManager.ShowFps);
        players?.SetActive(SettingsManager.ShowPlayers);
    }

    protected override void OnEnable()
    {
        // Kept in a field so that OnDisable removes the same delegate that was added; a fresh
        // lambda would not match it.
        onChanged ??= topic =>
        {
            if (topic == SettingsManager.TopicTelemetry)
            {
                Apply();
            }
        };
        SettingsManager.SettingChanged += onChanged;
        // Catches up with settings that changed while this was disabled and unsubscribed.
        Apply();
    }

    protected override void OnDisable()
    {
        if (onChanged is not null)
        {
            SettingsManager.SettingChanged -= onChanged;
        }
    }
}
