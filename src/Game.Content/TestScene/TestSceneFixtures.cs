/*
 * Builds three fixtures out of boxes and a sphere, wires their behaviours together and hands back
 * references to the parts that other code may need. Build is the way in: it makes the door, then
 * the lamp, then the platform with its crate, using Part for the plain boxes, and wraps the
 * results through the private constructor. Nothing here runs per frame; afterwards a
 * ProximitySwitch on the door frame and another on the lamp compare the visitor's distance with
 * their radius and drive the transition or light they were given.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Zyvel.GameNetwork.General;

namespace Game.Content.TestScene;

/// <summary>
/// The test scene's fixtures: a door in a wooden frame that swings open as the person comes near, a street lamp
/// that lights up beside it, and a moving platform with a crate riding on it. Built on the main thread.
/// </summary>
public sealed class TestSceneFixtures
{
    /// <summary>
    /// The places of the door and the lamp are at ground level: part heights count up from y = 0,
    /// and the switches measure the visitor's distance, height included, from these points.
    /// </summary>
    public static readonly Vector3 DoorPlace = new(5.5f, 0f, 9.5f);
    public static readonly Vector3 LampPlace = new(3.6f, 0f, 9.8f);
    public static readonly Vector3 PlatformFrom = new(9f, 0.2f, -3f);
    /// <summary>
    /// Differs from PlatformFrom in X alone, so the platform travels 6 units level.
    /// </summary>
    public static readonly Vector3 PlatformTo = new(15f, 0.2f, -3f);
    public static readonly Color DoorColor = new(0.45f, 0.28f, 0.16f);
    public static readonly Color FrameColor = new(0.30f, 0.22f, 0.16f);
    public static readonly Color LampPostColor = new(0.18f, 0.19f, 0.21f);
    public static readonly Color BulbColor = new(1f, 0.86f, 0.55f);
    public static readonly Color PlatformColor = new(0.40f, 0.44f, 0.50f);

    private TestSceneFixtures(NetSimpleTransition door, NetLight lamp, GameObject bulb, Rigidbody platform, Rigidbody rider)
    {
        Door = door;
        Lamp = lamp;
        Bulb = bulb;
        Platform = platform;
        Rider = rider;
    }

    public NetSimpleTransition Door { get; }

    public NetLight Lamp { get; }

    /// <summary>The lamp's glowing head and its light, switched by <see cref="Lamp"/>.</summary>
    public GameObject Bulb { get; }

    public Rigidbody Platform { get; }

    /// <summary>The crate that rides the platform.</summary>
    public Rigidbody Rider { get; }

    /// <summary>
    /// Expects a box mesh one unit wide, since sizes are given as transform scales. Each call makes
    /// a new set of objects at the same places.
    /// </summary>
    public static TestSceneFixtures Build(Transform visitor, Mesh box, Material crateMaterial)
    {
        // Door: two posts and a lintel; the leaf turns on a hinge at the left post.
        var frame = new GameObject("Door Frame");
        frame.Transform.Position = DoorPlace;
        var frameMaterial = new Material(FrameColor, "Door Frame");
        Part("Post L", frame.Transform, new Vector3(-0.65f, 1.15f, 0), new Vector3(0.15f, 2.3f, 0.2f), box, frameMaterial, solid: true);
        Part("Post R", frame.Transform, new Vector3(0.65f, 1.15f, 0), new Vector3(0.15f, 2.3f, 0.2f), box, frameMaterial, solid: true);
        Part("Lintel", frame.Transform, new Vector3(0, 2.35f, 0), new Vector3(1.45f, 0.15f, 0.2f), box, frameMaterial, solid: true);
        var hinge = new GameObject("Door Hinge");
        hinge.Transform.SetParent(frame.Transform);
        // The leaf turns about this point, so its centre sits 0.57 to the side: -0.57 + 0.57 = 0
        // puts the closed leaf in the middle of the frame, spanning -0.55 to 0.55 between post
        // faces at -0.575 and 0.575.
        hinge.Transform.LocalPosition = new Vector3(-0.57f, 0, 0);
        var doorMaterial = new Material(DoorColor, "Door");
        // Without a collider the leaf blocks nobody, open or shut; it is not marked static because
        // it turns with the hinge.
        Part("Door Leaf", hinge.Transform, new Vector3(0.57f, 1.1f, 0), new Vector3(1.1f, 2.2f, 0.06f), box, doorMaterial, solid: false, still: false);
        Part("Door Knob", hinge.Transform, new Vector3(0.98f, 1.05f, 0.06f), new Vector3(0.06f, 0.06f, 0.06f), box, new Material(new Color(0.8f, 0.7f, 0.3f), "Knob"), solid: false, still: false);
        var door = frame.AddComponent<NetSimpleTransition>();
        door.targetTransform = hinge.Transform;
        // Both keys repeat the hinge's own position, so only the rotation changes. They read it
        // here, so the hinge must be placed first.
        door.keyPositions =
        [
            new KeyPos { position = hinge.Transform.LocalPosition, rotation = Vector3.Zero, time = 0f },
            new KeyPos { position = hinge.Transform.LocalPosition, rotation = new Vector3(0, -100f, 0), time = 1.2f },
        ];
        // Keeps the switch's default radius of 3.5.
        var doorSwitch = frame.AddComponent<ProximitySwitch>();
        doorSwitch.Visitor = visitor;
        doorSwitch.Transition = door;

        // Lamp: a post with a glowing head and a warm point light, on while someone is near.
        var lampObject = new GameObject("Street Lamp");
        lampObject.Transform.Position = LampPlace;
        Part("Lamp Post", lampObject.Transform, new Vector3(0, 1.6f, 0), new Vector3(0.12f, 3.2f, 0.12f), box, new Material(LampPostColor, "Lamp Post"), solid: true);
        Part("Lamp Arm", lampObject.Transform, new Vector3(0.3f, 3.15f, 0), new Vector3(0.6f, 0.08f, 0.08f), box, new Material(LampPostColor, "Lamp Arm"), solid: false);
        var bulb = new GameObject("Lamp Bulb");
        bulb.Transform.SetParent(lampObject.Transform);
        bulb.Transform.LocalPosition = new Vector3(0.55f, 3.0f, 0);
        var bulbMaterial = new Material(BulbColor, "Lamp Bulb");
        bulbMaterial.SetColor(Material.EmissionColorProperty, BulbColor);
        bulb.AddComponent<MeshRenderer>().Set(MeshBuilder.Sphere(0.16f), bulbMaterial);
        var light = bulb.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = BulbColor;
        light.Intensity = 1.5f;
        light.Range = 8f;
        var lamp = lampObject.AddComponent<NetLight>();
        // The target is the whole bulb object, which carries both the glowing sphere and the point
        // light, while post and arm stay outside it.
        lamp.targetLight = bulb;
        var lampSwitch = lampObject.AddComponent<ProximitySwitch>();
        lampSwitch.Visitor = visitor;
        lampSwitch.Radius = 5f;
        lampSwitch.Light = lamp;

        // Platform: a steel slab swinging between two points, a crate riding it.
        var platformObject = new GameObject("Moving Platform");
        platformObject.Transform.Position = PlatformFrom;
        var slab = new GameObject("Platform Slab");
        slab.Transform.SetParent(platformObject.Transform);
        slab.Transform.LocalScale = new Vector3(3f, 0.3f, 3f);
        slab.AddComponent<MeshRenderer>().Set(box, new Material(PlatformColor, "Platform"));
        // The collider sits on the unscaled root beside the rigid body, so its size is written out
        // in full and must be kept equal to the slab's scale.
        platformObject.AddComponent<BoxCollider>().Size = new Vector3(3f, 0.3f, 3f);
        var platform = platformObject.AddComponent<Rigidbody>();
        platform.IsKinematic = true;
        var mover = platformObject.AddComponent<PlatformMover>();
        mover.From = PlatformFrom;
        mover.To = PlatformTo;

        var crate = new GameObject("Riding Crate");
        // Rests the crate exactly on the slab: the slab's top is 0.15 above the platform's centre
        // and half the crate is 0.4, together 0.55.
        crate.Transform.Position = PlatformFrom + new Vector3(0, 0.55f, 0);
        crate.Transform.LocalScale = new Vector3(0.8f);
        crate.AddComponent<MeshRenderer>().Set(box, crateMaterial);
        crate.AddComponent<BoxCollider>();
        var rider = crate.AddComponent<Rigidbody>();
        rider.Mass = 20f;
        crate.AddComponent<MovingPlatformTracker>();

        return new TestSceneFixtures(door, lamp, bulb, platform, rider);
    }

    /// <summary>
    /// Position and size are relative to the parent, so the parent is set first. A solid part gets
    /// a box collider that takes its size from the part's scale; pass still as false for whatever
    /// moves later.
    /// </summary>
    private static void Part(string name, Transform parent, Vector3 at, Vector3 size, Mesh box, Material material, bool solid, bool still = true)
    {
        var part = new GameObject(name);
        part.Transform.SetParent(parent);
        part.Transform.LocalPosition = at;
        part.Transform.LocalScale = size;
        part.AddComponent<MeshRenderer>().Set(box, material).IsStatic = still;
        if (solid)
        {
            part.AddComponent<BoxCollider>();
        }
    }
}
