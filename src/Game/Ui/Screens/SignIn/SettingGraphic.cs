using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Ui.Framework;

namespace Game.Ui.Screens.SignIn;

/// <summary>The graphics page: quality, frame rate, view distance and resolution, and a reset shown only away from the defaults. Main thread.</summary>
public sealed class SettingGraphic : Behaviour
{
    public StateSwitcherButton? stateSwitcherButton_quality { get; set; }

    public StateSwitcherButton? stateSwitcherButton_frame { get; set; }

    public StateSwitcherButton? stateSwitcherButton_distance { get; set; }

    public StateSwitcherButton? stateSwitcherButton_resolution { get; set; }

    public Button? resetButton { get; set; }

    public void Attach() => resetButton?.OnClick.AddListener(ResetDefaults);

    public void ResetDefaults()
    {
        SettingsManager.Instance.ResetGraphics();
        Show();
    }

    protected override void OnEnable() => Show();

    private void Show()
    {
        var settings = SettingsManager.Instance;
        Bind(stateSwitcherButton_quality, SettingsManager.Quality, settings.SetQuality);
        Bind(stateSwitcherButton_frame, SettingsManager.FrameRate, settings.SetFrameRate);
        Bind(stateSwitcherButton_distance, SettingsManager.RenderFar, settings.SetRenderFar);
        Bind(stateSwitcherButton_resolution, SettingsManager.Resolution, settings.SetResolution);
        ShowReset();
    }

    private void Bind(StateSwitcherButton? switcher, string current, Action<string> store) =>
        switcher?.Init(current, item =>
        {
            store(item.value);
            ShowReset();
        });

    private void ShowReset() => resetButton?.GameObject.SetActive(!SettingsManager.Instance.IsDefaultGraphics());
}
