using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.World;

namespace Game.Places.Radio;

/// <summary>
/// The HUD button that switches the radio of the local player's vehicle on and off; while on, a bar pulses with the
/// radio's loudness and a ring empties as the current track plays. Main thread.
/// </summary>
public sealed class RadioCityButton : Behaviour
{
    /// <summary>Toggles closer together than this are ignored.</summary>
    public const float ToggleGap = 0.5f;

    /// <summary>The bar's width scale at silence and at full loudness.</summary>
    public const float QuietScale = 1.1f;
    public const float LoudScale = 0.8f;

    [SerializeField]
    public UiAnimator? buttonAnimator;

    [SerializeField]
    public GameObject? slider1;

    /// <summary>Set in the scene; not driven here.</summary>
    [SerializeField]
    public GameObject? slider2;

    [SerializeField]
    public Image? trackProgressImg;

    private bool radioOn;
    private float lastToggle;

    /// <summary>The local player's vehicle, or null: the world manager's own vehicle when its body has a radio.</summary>
    public Func<IRadioVehicle?> LocalVehicle { get; set; } = DefaultLocalVehicle;

    /// <summary>Whether the button shows the radio as on.</summary>
    public bool RadioOn => radioOn;

    /// <summary>Switches the local vehicle's radio, at most once per <see cref="ToggleGap"/>.</summary>
    public void Toggle() => ToggleStep();

    /// <summary>Takes the radio state from the local vehicle, when there is one, and shows it.</summary>
    public void Refresh()
    {
        if (LocalVehicle() is { HasBody: true } vehicle)
        {
            radioOn = vehicle.RadioOn;
            RadioCityManager.RadioPreferred = radioOn;
        }

        buttonAnimator?.SetBool("on", radioOn);
    }

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        var radio = RadioCity.Instance;
        if (radioOn && radio is not null)
        {
            if (slider1 is not null)
            {
                slider1.Transform.LocalScale = new Vector3(QuietScale + ((LoudScale - QuietScale) * radio.Loudness), 1f, 1f);
            }

            if (trackProgressImg is not null)
            {
                trackProgressImg.FillAmount = 1f - radio.TrackProgress;
            }
        }
        else
        {
            if (slider1 is not null)
            {
                slider1.Transform.LocalScale = Vector3.One;
            }

            if (trackProgressImg is not null)
            {
                trackProgressImg.FillAmount = 0f;
            }
        }
    }

    private static IRadioVehicle? DefaultLocalVehicle() =>
        WorldManager.Instance?.OwnVehicle is { IsDestroyed: false } root ? root.GetComponentInChildren<IRadioVehicle>() : null;

    private void ToggleStep()
    {
        var now = Time.UnscaledTime;
        if (now - lastToggle < ToggleGap)
        {
            return;
        }

        lastToggle = now;
        if (LocalVehicle() is { HasBody: true } vehicle)
        {
            vehicle.SwitchRadio();
            Refresh();
        }
    }
}
