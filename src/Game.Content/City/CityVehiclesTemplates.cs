/*
 * Builds one template object per vehicle kind entirely in code and hands back its NetworkObject.
 * Each public method starts with Frame, which makes the root with its network identity, rigid body
 * and VehicleRoot, then hangs colliders, vehicle behaviour, look, seats, wheels and engine sound
 * on that root or on children of it. Frame has to come first, because the later steps fetch the
 * Rigidbody and VehicleRoot with GetComponent and assume they exist. Child positions are local to
 * the root, with left at negative x and the front at positive z. The class keeps no state, so
 * every call builds a new template.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Character;
using Game.Data;
using Game.Vehicles;
using Zyvel.GameNetwork.General;

namespace Game.Content.City;

/// <summary>
/// The networked templates of the city's vehicles: each with its rigid body and colliders, the networked body
/// smoothing, its root with its record, its body, its seats (the driver's first), its wheels where it has them,
/// its engine's voice and its look. Main thread.
/// </summary>
public static class CityVehiclesTemplates
{
    /// <summary>The saloon: four wheels, four seats.</summary>
    public static NetworkObject Car(VehicleData data, EngineSoundData? sound)
    {
        // The mass has a floor: data.mass of 600 gives 900, while 1400 stays 1400.
        var (template, net) = Frame(CityVehicles.CarTemplateName, data, Math.Max(data.mass, 900f));
        var collider = template.AddComponent<BoxCollider>();
        collider.Size = new Vector3(1.8f, 0.5f, 4.3f);
        collider.Center = new Vector3(0, 0.13f, 0);
        // The upper box is narrower and shorter than the main one. It starts at y 0.345, just
        // under the main box's top at 0.38, so no gap is left between them.
        Solid(template.Transform, new Vector3(0, 0.62f, -0.25f), new Vector3(1.5f, 0.55f, 2.0f));
        var rb = template.GetComponent<Rigidbody>()!;
        rb.CenterOfMass = new Vector3(0, -0.25f, 0.1f);
        // Replaces the 0.05 that Frame set; the angular drag of 0.5 stays.
        rb.Drag = 0.01f;
        var car = template.AddComponent<Vehicles.Car>();
        template.GetComponent<VehicleRoot>()!.enterReach = 4.5f;
        Look(template, CityVehiclesLook.Kind.Car, new Color(0.16f, 0.34f, 0.62f));
        // Ids start at 1 with the front left seat, the driver's; 2 is beside it, 3 and 4 are
        // behind.
        foreach (var (x, z, id) in new[] { (-0.4f, 0.05f, 1), (0.4f, 0.05f, 2), (-0.4f, -0.8f, 3), (0.4f, -0.8f, 4) })
        {
            Seat(template.Transform, (byte)id, new Vector3(x, 0.45f, z));
        }

        // Mounts run front left, front right, rear left, rear right, and car.Wheels keeps that
        // order.
        AddWheels(car, template.Transform, [(-0.8f, 1.35f), (0.8f, 1.35f), (-0.8f, -1.35f), (0.8f, -1.35f)], 0.34f, 0.25f, 35000f, 3500f, -0.1f);
        Engine(template.Transform, sound, new Vector3(0, 0.2f, 1.5f));
        return net;
    }

    /// <summary>The motorcycle: two wheels, one rider with hands on the bar and feet on the pegs.</summary>
    public static NetworkObject Motorcycle(VehicleData data, EngineSoundData? sound)
    {
        // The 40 is added after the floor is applied: data.mass of 120 gives 190, and 200 gives
        // 240.
        var (template, net) = Frame(CityVehicles.MotorcycleTemplateName, data, Math.Max(data.mass, 150f) + 40f);
        var collider = template.AddComponent<BoxCollider>();
        collider.Size = new Vector3(0.32f, 0.45f, 1.5f);
        collider.Center = new Vector3(0, 0.1f, 0);
        template.GetComponent<Rigidbody>()!.CenterOfMass = new Vector3(0, -0.2f, 0);
        template.GetComponent<Rigidbody>()!.Drag = 0.01f;
        var bike = template.AddComponent<Vehicles.Motorcycle>();
        bike.MaxSteerAngle = 28f;
        Look(template, CityVehiclesLook.Kind.Motorcycle, new Color(0.75f, 0.12f, 0.1f));
        // The walker's figure stands on the pegs: its pivot sits a body height over them.
        var seat = Seat(template.Transform, 1, new Vector3(0, 0.75f, -0.2f));
        // The targets hang on the vehicle's root, not on the seat, so their positions are in
        // vehicle space: the feet at y -0.2 are 0.95 below the seat's pivot at 0.75. Moving the
        // seat does not move them.
        foreach (var (goal, at) in new[]
        {
            (AvatarIKGoal.LeftHand, new Vector3(-0.3f, 0.55f, 0.5f)), (AvatarIKGoal.RightHand, new Vector3(0.3f, 0.55f, 0.5f)),
            (AvatarIKGoal.LeftFoot, new Vector3(-0.2f, -0.2f, -0.1f)), (AvatarIKGoal.RightFoot, new Vector3(0.2f, -0.2f, -0.1f)),
        })
        {
            var target = new GameObject(goal.ToString());
            target.Transform.SetParent(template.Transform, false);
            target.Transform.LocalPosition = at;
            var helper = target.AddComponent<CharacterIKHelper>();
            helper.iKGoal = goal;
            // The seat's list is what ties a target to this rider; a helper left out of it would
            // be only a child of the vehicle.
            seat.ikHelpers.Add(helper);
        }

        // AddWheels takes a Car, and the motorcycle is passed as one. Both mounts lie on the
        // centre line, front wheel first.
        AddWheels(bike, template.Transform, [(0f, 0.72f), (0f, -0.72f)], 0.32f, 0.2f, 20000f, 1800f, -0.1f);
        Engine(template.Transform, sound, new Vector3(0, 0f, 0f));
        return net;
    }

    /// <summary>The jet ski: floats by itself, one rider.</summary>
    public static NetworkObject JetSki(VehicleData data, EngineSoundData? sound)
    {
        var (template, net) = Frame(CityVehicles.JetSkiTemplateName, data, Math.Max(data.mass, 250f));
        var collider = template.AddComponent<BoxCollider>();
        collider.Size = new Vector3(0.9f, 0.4f, 2.5f);
        collider.Center = new Vector3(0, -0.05f, 0);
        var rb = template.GetComponent<Rigidbody>()!;
        rb.CenterOfMass = new Vector3(0, -0.2f, 0);
        // Three times Frame's angular drag, so turning dies down sooner than on the other
        // vehicles.
        rb.AngularDrag = 1.5f;
        template.AddComponent<Vehicles.JetSki>();
        Look(template, CityVehiclesLook.Kind.JetSki, new Color(0.95f, 0.55f, 0.1f));
        Seat(template.Transform, 1, new Vector3(0, 1.2f, -0.3f));
        Engine(template.Transform, sound, new Vector3(0, 0f, -0.8f));
        return net;
    }

    /// <summary>The helicopter: a pilot and a passenger in its cabin, on two skids.</summary>
    public static NetworkObject Helicopter(VehicleData data, EngineSoundData? sound)
    {
        var (template, net) = Frame(CityVehicles.HelicopterTemplateName, data, Math.Max(data.mass, 900f));
        var cabin = template.AddComponent<BoxCollider>();
        cabin.Size = new Vector3(1.5f, 1.4f, 2.6f);
        cabin.Center = new Vector3(0, 0.1f, 0.2f);
        // The skids' undersides are at y -0.91 and the cabin's at -0.6, so on level ground the
        // helicopter rests on the skids.
        Solid(template.Transform, new Vector3(-0.7f, -0.86f, 0.1f), new Vector3(0.1f, 0.1f, 2.4f));
        Solid(template.Transform, new Vector3(0.7f, -0.86f, 0.1f), new Vector3(0.1f, 0.1f, 2.4f));
        // The tail box runs from z -4.2 to -1.0 and overlaps the cabin, whose rear is at -1.1.
        Solid(template.Transform, new Vector3(0, 0.45f, -2.6f), new Vector3(0.3f, 0.3f, 3.2f));
        var rb = template.GetComponent<Rigidbody>()!;
        rb.CenterOfMass = new Vector3(0, -0.2f, 0);
        template.AddComponent<Vehicles.Helicopter>();
        template.GetComponent<VehicleRoot>()!.enterReach = 5f;
        Look(template, CityVehiclesLook.Kind.Helicopter, new Color(0.95f, 0.95f, 0.92f));
        Seat(template.Transform, 1, new Vector3(-0.35f, 0.2f, 0.5f));
        Seat(template.Transform, 2, new Vector3(0.35f, 0.2f, 0.5f));
        Engine(template.Transform, sound, new Vector3(0, 1.0f, -0.1f));
        return net;
    }

    /// <summary>
    /// Makes the root every vehicle shares. The caller works out the final mass; the drag values
    /// are defaults it may overwrite afterwards.
    /// </summary>
    private static (GameObject Template, NetworkObject Net) Frame(string name, VehicleData data, float mass)
    {
        var template = GameObject.NewTemplate(name);
        var net = template.AddComponent<NetworkObject>();
        net.ResourceAddress = name;
        // The hash comes from the same name as the address, so the two must change together, and
        // two templates must not share a name.
        net.ResourceHashAddress = NetworkObject.GetNameHash(name);
        var rb = template.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.Drag = 0.05f;
        rb.AngularDrag = 0.5f;
        template.AddComponent<NetworkPhysics>();
        template.AddComponent<VehicleRoot>().VehicleData = data;
        return (template, net);
    }

    /// <summary>
    /// Adds a further box as a child without a Rigidbody of its own, for shapes one box on the root
    /// cannot cover.
    /// </summary>
    private static void Solid(Transform parent, Vector3 at, Vector3 size)
    {
        var part = new GameObject("Collider");
        part.Transform.SetParent(parent, false);
        part.Transform.LocalPosition = at;
        part.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>
    /// Returns the seat so that the caller can add to it, as the motorcycle does with its hand and
    /// foot targets. Ids must differ within one vehicle.
    /// </summary>
    private static CharacterSeat Seat(Transform parent, byte id, Vector3 at)
    {
        var obj = new GameObject("Seat " + id);
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = at;
        var seat = obj.AddComponent<CharacterSeat>();
        seat.seatId = id;
        seat.bodyHelper = obj.Transform;
        return seat;
    }

    /// <summary>
    /// Creates one child per mount, all at the same height and with the same suspension, and
    /// appends its wheel to car.Wheels in the order given. The index only serves the object's name.
    /// </summary>
    private static void AddWheels(Vehicles.Car car, Transform parent, (float X, float Z)[] mounts,
        float radius, float travel, float spring, float damper, float height)
    {
        var i = 0;
        foreach (var (x, z) in mounts)
        {
            var mount = new GameObject("Wheel mount " + i);
            mount.Transform.SetParent(parent, false);
            mount.Transform.LocalPosition = new Vector3(x, height, z);
            var wheel = mount.AddComponent<RaycastWheel>();
            wheel.Radius = radius;
            wheel.SuspensionDistance = travel;
            wheel.SuspensionSpring = new SuspensionSpring(spring, damper);
            car.Wheels.Add(wheel);
            i++;
        }
    }

    private static void Look(GameObject template, CityVehiclesLook.Kind kind, Color paint)
    {
        var look = template.AddComponent<CityVehiclesLook>();
        look.kind = kind;
        look.paint = paint;
    }

    /// <summary>
    /// A null sound is accepted: the child and both components are still made, with Data left null.
    /// </summary>
    private static void Engine(Transform parent, EngineSoundData? sound, Vector3 at)
    {
        var obj = new GameObject("Engine sound");
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = at;
        obj.AddComponent<AudioSource>();
        obj.AddComponent<EngineSound>().Data = sound;
    }
}
