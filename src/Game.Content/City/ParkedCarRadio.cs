using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Game.Places.Radio;

namespace Game.Content.City;

/// <summary>
/// A car parked by the kerb with its radio playing, until the city has cars to drive: it registers with the radio
/// manager like a vehicle body, its radio volume follows its switch, a knock on it dips the radio, and the HUD's
/// radio button switches it while the player stands at its door. Main thread.
/// </summary>
public sealed class ParkedCarRadio : Behaviour, IRadioVehicle, ICollisionReceiver
{
    /// <summary>How close the local character must stand for the car to count as theirs.</summary>
    public const float Reach = 4f;

    private static readonly AudioClip ToggleClick = SynthClips.Click(1200f, 0.05f, 0.5f);

    [SerializeField]
    public bool radioOn = true;

    public bool IsGone => IsDestroyed;

    public Vector3 Position => Transform.Position + new Vector3(0, 1f, 0);

    /// <summary>The car's networked "radioCityVolume" stand-in: full while the radio is on.</summary>
    public float RadioVolume => radioOn ? 1f : 0f;

    public bool RadioOn => radioOn;

    /// <summary>Nobody sits in a parked car.</summary>
    public bool LocalCharacterSeated => false;

    public bool HasBody => true;

    /// <summary>The car when the local character stands within <see cref="Reach"/> of it, else none.</summary>
    public static IRadioVehicle? NearLocalCharacter(ParkedCarRadio? car)
    {
        if (car is null || car.IsDestroyed || Game.Core.World.WorldManager.Instance?.LocalCharacter is not { IsDestroyed: false } character)
        {
            return null;
        }

        var d = character.Position - car.Transform.Position;
        return new Vector2(d.X, d.Z).Length() <= Reach ? car : null;
    }

    public void SwitchRadio()
    {
        radioOn = !radioOn;
        AudioSource.PlayClipAtPoint(ToggleClick, Position, 0.6f);
    }

    void ICollisionReceiver.OnCollisionEnter(Collision collision) => RadioCityManager.Instance?.Dip(this);

    protected override void Start() => RadioCityManager.Instance?.Register(this);

    protected override void OnDestroy() => RadioCityManager.Instance?.Unregister(this);
}
