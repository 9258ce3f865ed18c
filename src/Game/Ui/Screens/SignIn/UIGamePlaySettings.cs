using System.Globalization;
using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Localization;
using Game.Ui.Framework;

namespace Game.Ui.Screens.SignIn;

/// <summary>The game-play page: field of view, camera sensitivity and three on/off choices. Reads when shown, writes on change. Main thread.</summary>
public sealed class UIGamePlaySettings : Behaviour
{
    // Collaborators, resolved once (again only if the one found has gone).
    private SettingsManager? settings;

    public Slider? slider_fov { get; set; }

    public Slider? slider_camera_intensity { get; set; }

    public LUIText? fovValueTxt { get; set; }

    public LUIText? cameraIntensityValueTxt { get; set; }

    public StateSwitcherButton? invertCameraYSwitcher { get; set; }

    public StateSwitcherButton? forwardLockSwitcher { get; set; }

    public StateSwitcherButton? firstPersonSwitcher { get; set; }

    private SettingsManager Settings => settings is { } found && EngineObject.IsAlive(found) ? found : settings = SettingsManager.Instance;

    /// <summary>A slider's share of its range as a whole percentage: "50%" at the middle, whatever the range.</summary>
    public static string Percent(Slider slider) =>
        MathF.Round(slider.NormalizedValue * 100f, MidpointRounding.AwayFromZero).ToString("0", CultureInfo.InvariantCulture) + "%";

    /// <summary>Wires the sliders' handlers; call once, when the page is built.</summary>
    public void Attach()
    {
        slider_fov?.OnValueChanged.AddListener(_ => OnChangeFov());
        slider_camera_intensity?.OnValueChanged.AddListener(_ => OnChangeCameraIntensity());
    }

    public void OnChangeFov()
    {
        if (slider_fov is not null)
        {
            Settings.SetFov(slider_fov.Value);
        }
        Labels();
    }

    public void OnChangeCameraIntensity()
    {
        if (slider_camera_intensity is not null)
        {
            Settings.SetCameraIntensity(slider_camera_intensity.Value);
        }
        Labels();
    }

    protected override void OnEnable()
    {
        slider_fov?.SetValueWithoutNotify(SettingsManager.Fov);
        slider_camera_intensity?.SetValueWithoutNotify(SettingsManager.CameraIntensity);
        Labels();
        OnOffItems.Bind(invertCameraYSwitcher, SettingsManager.InvertCameraY, Settings.SetInvertCameraY);
        OnOffItems.Bind(forwardLockSwitcher, SettingsManager.ForwardLock, Settings.SetForwardLock);
        OnOffItems.Bind(firstPersonSwitcher, SettingsManager.FirstPerson, Settings.SetFirstPerson);
    }

    private void Labels()
    {
        if (slider_fov is not null)
        {
            ScreenKit.SetPlain(fovValueTxt, MathF.Round(slider_fov.Value, MidpointRounding.AwayFromZero).ToString("0", CultureInfo.InvariantCulture));
        }
        if (slider_camera_intensity is not null)
        {
            ScreenKit.SetPlain(cameraIntensityValueTxt, Percent(slider_camera_intensity));
        }
    }
}
