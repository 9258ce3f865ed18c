/*
 * Keeps three volume sliders, their percentage labels and the reset button in step with
 * SettingsManager. OnEnable and a reset copy the stored values into the sliders through Read,
 * while a slider move goes the other way through Store. Both paths end in Labels, which also
 * decides whether the reset button shows.
 */
using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Localization;

namespace Game.Ui.Screens.SignIn;

/// <summary>The audio page: effects, music and city radio volumes, and a reset shown only away from the defaults. Main thread.</summary>
public sealed class UIAudioSettings : Behaviour
{
    // Collaborators, resolved once (again only if the one found has gone).
    private SettingsManager? settings;

    public Slider? slider_sfx { get; set; }

    public Slider? slider_music { get; set; }

    public Slider? slider_radioCity { get; set; }

    public LUIText? sfxValueTxt { get; set; }

    public LUIText? musicValueTxt { get; set; }

    public LUIText? radioCityValueTxt { get; set; }

    public Button? resetButton { get; set; }

    private SettingsManager Settings => settings is { } found && EngineObject.IsAlive(found) ? found : settings = SettingsManager.Instance;

    /// <summary>Wires the sliders' handlers; call once, when the page is built.</summary>
    public void Attach()
    {
        slider_sfx?.OnValueChanged.AddListener(_ => OnChangeAudioSfx());
        slider_music?.OnValueChanged.AddListener(_ => OnChangeMusic());
        slider_radioCity?.OnValueChanged.AddListener(_ => OnChangeRadioCity());
        resetButton?.OnClick.AddListener(ResetDefaults);
    }

    public void OnChangeAudioSfx() => Store(slider_sfx, Settings.SetAudioSfx);

    public void OnChangeMusic() => Store(slider_music, Settings.SetAudioMusic);

    public void OnChangeRadioCity() => Store(slider_radioCity, Settings.SetRadioCity);

    public void ResetDefaults()
    {
        Settings.ResetAudio();
        // The reset changes only the stored values, so the sliders must be read again to follow
        // them.
        Read();
    }

    protected override void OnEnable() => Read();

    private void Read()
    {
        // Set without notifying, so that loading a stored value does not run the change handlers
        // and write it back.
        slider_sfx?.SetValueWithoutNotify(SettingsManager.AudioSfx);
        slider_music?.SetValueWithoutNotify(SettingsManager.AudioMusic);
        slider_radioCity?.SetValueWithoutNotify(SettingsManager.RadioCity);
        Labels();
    }

    private void Store(Slider? slider, Action<float> set)
    {
        if (slider is not null)
        {
            set(slider.Value);
        }
        // Runs after the value is stored, since the reset button's visibility depends on the
        // settings and not on the sliders.
        Labels();
    }

    private void Labels()
    {
        if (slider_sfx is not null)
        {
            // The label is the slider's share of its range: a normalized value of 0.456 shows as
            // "46%".
            ScreenKit.SetPlain(sfxValueTxt, UIGamePlaySettings.Percent(slider_sfx));
        }
        if (slider_music is not null)
        {
            ScreenKit.SetPlain(musicValueTxt, UIGamePlaySettings.Percent(slider_music));
        }
        if (slider_radioCity is not null)
        {
            ScreenKit.SetPlain(radioCityValueTxt, UIGamePlaySettings.Percent(slider_radioCity));
        }
        resetButton?.GameObject.SetActive(!Settings.IsDefaultAudio());
    }
}
