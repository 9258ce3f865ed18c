using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Game.Vehicles;

namespace Game.Content.City;

/// <summary>
/// Puts a city vehicle's look on it when it comes into the scene: the body's meshes, a model on each wheel, the
/// motorcycle's bar, the helicopter's rotors and the tyre smoke, handed to the body that turns them. Meshes and
/// particle settings are not copied from a template, so each vehicle builds its own. Main thread.
/// </summary>
public sealed class CityVehiclesLook : Behaviour
{
    /// <summary>What the vehicle looks like.</summary>
    public enum Kind
    {
        Car,
        Motorcycle,
        JetSki,
        Helicopter,
    }

    [SerializeField]
    public Kind kind;

    [SerializeField]
    public Color paint = Color.White;

    private static readonly ServiceKey<CityVehiclesModels.Palette> PaletteKey = new("CityVehiclesLook.Palette");

    /// <summary>Whether the look has been built.</summary>
    public bool Built { get; private set; }

    protected override void Awake()
    {
        var palette = PaletteKey.GetOrCreate(static () => new CityVehiclesModels.Palette());
        switch (kind)
        {
            case Kind.Car:
                CityVehiclesModels.Car(Transform, palette, paint);
                break;
            case Kind.Motorcycle:
                var bar = CityVehiclesModels.Motorcycle(Transform, palette, paint);
                if (GetComponent<Motorcycle>() is { } bike)
                {
                    bike.Handlebar = bar;
                }

                break;
            case Kind.JetSki:
                CityVehiclesModels.JetSki(Transform, palette, paint);
                break;
            case Kind.Helicopter:
                var (main, tail) = CityVehiclesModels.Helicopter(Transform, palette, paint);
                if (GetComponent<Helicopter>() is { } heli)
                {
                    heli.MainRotor = main;
                    heli.TailRotor = tail;
                }

                break;
        }

        if (GetComponent<Car>() is { } car)
        {
            car.WheelModels.Clear();
            var width = kind == Kind.Motorcycle ? 0.14f : 0.24f;
            for (var i = 0; i < car.Wheels.Count; i++)
            {
                var wheel = car.Wheels[i];
                var model = CityVehiclesModels.Wheel("Wheel " + i, Transform, palette, wheel.Radius, width);
                model.LocalPosition = wheel.Transform.LocalPosition - new Vector3(0, wheel.SuspensionDistance * 0.5f, 0);
                car.WheelModels.Add(model);
            }

            car.Smoke = CityVehiclesModels.Smoke(Transform, palette);
        }

        Built = true;
    }
}
