using System.Numerics;

namespace Game.Places.Radio;

/// <summary>
/// What the radio manager and the radio button need of a vehicle body: where it is, how loud its radio plays (its
/// networked "radioCityVolume"), whether the local character sits in it, and its radio switch. A vehicle registers
/// with <see cref="RadioCityManager.Register"/> when it starts, unregisters when destroyed and calls
/// <see cref="RadioCityManager.Dip"/> on a knock. Main thread.
/// </summary>
public interface IRadioVehicle
{
    /// <summary>The networked value name of the vehicle's radio volume.</summary>
    public const string RadioVolumeName = "radioCityVolume";

    /// <summary>True once the vehicle was destroyed; the manager drops it at its next scan.</summary>
    bool IsGone { get; }

    /// <summary>Where the radio plays from.</summary>
    Vector3 Position { get; }

    /// <summary>The vehicle's radio volume, 0..1.</summary>
    float RadioVolume { get; }

    /// <summary>Whether the vehicle's radio is switched on.</summary>
    bool RadioOn { get; }

    /// <summary>Whether the local player's character sits in the vehicle.</summary>
    bool LocalCharacterSeated { get; }

    /// <summary>Whether the vehicle has its body, through which its radio is switched.</summary>
    bool HasBody { get; }

    /// <summary>Flips the radio (on the owner's side) and plays the switch's sound for everyone.</summary>
    void SwitchRadio();
}
