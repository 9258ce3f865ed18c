using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Core;
using Game.Character;
using Game.Core;
using Game.Core.World;

namespace Game.Places.Radio;

/// <summary>
/// Keeps the vehicles of the scene and, every <see cref="scanInterval"/>, picks the nearest one whose radio plays
/// above <see cref="MinRadioVolume"/>; parks the city radio at it every frame and drives the radio's volume from the
/// vehicle's radio volume, the player's radio setting and a short dip after a knock. Main thread.
/// </summary>
public sealed class RadioCityManager : Behaviour
{
    /// <summary>A vehicle whose radio volume is at most this is not heard.</summary>
    public const float MinRadioVolume = 0.01f;

    /// <summary>Scans never come closer together than this, whatever the scene sets.</summary>
    public const float MinScanInterval = 0.02f;

    /// <summary>The dip's level, how long it holds, and how long the way back to full volume takes.</summary>
    public const float DipLevel = 0.25f;
    public const float DipHold = 0.3f;
    public const float DipRecover = 0.9f;

    private static readonly ServiceKey<RadioCityManager> InstanceSlot = new("RadioCityManager.Instance");
    private static readonly ServiceKey<StrongBox<bool>> PreferredSlot = new("RadioCityManager.RadioPreferred");

    [SerializeField]
    public float scanInterval = 0.25f;

    // The radio is looked up where it is used, not held: a radio that wakes takes the place of the one before while
    // that one still stands, and the newer one is the one to follow.
    private readonly List<IRadioVehicle> vehicles = new();
    private float nextScan;
    private float dipTime = -100f;

    /// <summary>The manager of the scene, or none.</summary>
    public static RadioCityManager? Instance => InstanceSlot.Value is { IsDestroyed: false } live ? live : null;

    /// <summary>The radio state the player last chose (on at start); a vehicle reads it when the local character takes a seat.</summary>
    public static bool RadioPreferred
    {
        get => PreferredSlot.GetOrCreate(static () => new StrongBox<bool>(true)).Value;
        set => PreferredSlot.GetOrCreate(static () => new StrongBox<bool>(true)).Value = value;
    }

    /// <summary>The vehicle the radio plays from, or none.</summary>
    public IRadioVehicle? CurrentVehicle { get; private set; }

    /// <summary>The registered vehicles, in registration order.</summary>
    public IReadOnlyList<IRadioVehicle> Vehicles => vehicles;

    /// <summary>Where the nearest vehicle is measured from: the local character, else the camera; null with neither.</summary>
    public Func<Vector3?> ReferencePoint { get; set; } = DefaultReferencePoint;

    public void Register(IRadioVehicle? v)
    {
        if (v is not null && !vehicles.Contains(v))
        {
            vehicles.Add(v);
        }
    }

    public void Unregister(IRadioVehicle? v)
    {
        if (v is null)
        {
            return;
        }

        vehicles.Remove(v);
        if (ReferenceEquals(v, CurrentVehicle))
        {
            SetCurrentVehicle(null);
        }
    }

    /// <summary>A knock on the vehicle the radio plays from dips the radio for a moment.</summary>
    public void Dip(IRadioVehicle? v)
    {
        if (v is not null && ReferenceEquals(v, CurrentVehicle))
        {
            dipTime = Now;
        }
    }

    public void SetCurrentVehicle(IRadioVehicle? v)
    {
        if (ReferenceEquals(v, CurrentVehicle))
        {
            return;
        }

        CurrentVehicle = v;
        if (RadioCity.Instance is not { } radio)
        {
            return;
        }

        if (v is null)
        {
            radio.Volume = 0f;
        }
        else
        {
            radio.MoveTo(v.Position);
            radio.Volume = Clamp01(v.RadioVolume);
        }
    }

    /// <summary>The dip's factor now: a quarter for <see cref="DipHold"/> after a knock, then back to 1 over <see cref="DipRecover"/>.</summary>
    public float FadeFactor()
    {
        var e = Now - dipTime - DipHold;
        return e < 0f ? DipLevel : DipLevel + ((1f - DipLevel) * MathF.Min(1f, e / DipRecover));
    }

    protected override void Awake() => InstanceSlot.Value = this;

    protected override void Start() => Scan();

    protected override void Update()
    {
        if (RadioCity.Instance is not { } radio)
        {
            return;
        }

        if (Now >= nextScan)
        {
            Scan();
        }

        if (CurrentVehicle is not { } vehicle)
        {
            radio.Volume = 0f;
            return;
        }

        radio.MoveTo(vehicle.Position);
        radio.Volume = Clamp01(vehicle.RadioVolume * SettingsManager.RadioCity) * FadeFactor();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(InstanceSlot.Value, this))
        {
            InstanceSlot.Value = null;
        }
    }

    private static float Now => Time.TimeSinceStart;

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    private static Vector3? DefaultReferencePoint()
    {
        if (WorldManager.Instance?.LocalCharacter is { IsDestroyed: false } character)
        {
            return character.Position;
        }

        return CameraSystem.Instance is { } camera ? camera.Position : null;
    }

    private void Scan()
    {
        nextScan = Now + MathF.Max(MinScanInterval, scanInterval);
        var nearest = FindNearest();
        SetCurrentVehicle(nearest);
        if (RadioCity.Instance is { } radio)
        {
            radio.Is2D = nearest is not null && nearest.LocalCharacterSeated;
        }
    }

    private IRadioVehicle? FindNearest()
    {
        if (ReferencePoint() is not { } from)
        {
            return null;
        }

        IRadioVehicle? best = null;
        var bestDistance = float.PositiveInfinity;
        for (var i = vehicles.Count - 1; i >= 0; i--)
        {
            var v = vehicles[i];
            if (v.IsGone)
            {
                vehicles.RemoveAt(i);
                continue;
            }

            if (!(v.RadioVolume > MinRadioVolume))
            {
                continue;
            }

            // Walked from the newest: on equal distances the later-registered vehicle keeps the radio.
            var d = Vector3.DistanceSquared(v.Position, from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = v;
            }
        }

        return best;
    }
}
