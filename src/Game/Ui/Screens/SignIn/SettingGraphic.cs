/*
 * Binds the switchers to the stored graphics settings on each enable. A pick goes straight to the
 * settings manager, then the reset button's visibility is worked out again; a reset restores the
 * defaults and rebinds everything.
 */
using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Ui.Framework;

namespace Game.Ui.Screens.SignIn;

/// <summary>The graphics page: quality, frame rate, view distance and resolution, and a reset shown only away from the defaults. Main thread.</summary>
public sealed class SettingGraphic : Behaviour
{
    // Collaborators, resolved once (again only if the one found has gone).
    private SettingsManager? settings;

    public StateSwitcherButton? stateSwitcherButton_quality { get; set; }

    public StateSwitcherButton? stateSwitcherButton_frame { get; set; }

    public StateSwitcherButton? stateSwitcherButton_distance { get; set; }

    public StateSwitcherButton? stateSwitcherButton_resolution { get; set; }

    public Button? resetButton { get; set; }

    /// <summary>
    /// A destroyed engine object can still be a non-null reference, so the cached manager must also
    /// pass IsAlive before it is reused.
    /// </summary>
    private SettingsManager Settings => settings is { } found && EngineObject.IsAlive(found) ? found : settings = SettingsManager.Instance;

    /// <summary>
    /// Call after resetButton is assigned; while it is null, nothing is wired.
    /// </summary>
    public void Attach() => resetButton?.OnClick.AddListener(ResetDefaults);

    public void ResetDefaults()
    {
        Settings.ResetGraphics();
        // Binds again so the switchers take up the restored values.
        Show();
    }

    protected override void OnEnable() => Show();

    private void Show()
    {
        Bind(stateSwitcherButton_quality, SettingsManager.Quality, Settings.SetQuality);
        Bind(stateSwitcherButton_frame, SettingsManager.FrameRate, Settings.SetFrameRate);
        Bind(stateSwitcherButton_distance, SettingsManager.RenderFar, Settings.SetRenderFar);
        Bind(stateSwitcherButton_resolution, SettingsManager.Resolution, Settings.SetResolution);
        ShowReset();
    }

    private void Bind(StateSwitcherButton? switcher, string current, Action<string> store) =>
        switcher?.Init(current, item =>
        {
            store(item.value);
            // Must follow the store, so that the comparison with the defaults includes this pick.
            ShowReset();
        });

    private void ShowReset() => resetButton?.GameObject.SetActive(!Settings.IsDefaultGraphics());
}
