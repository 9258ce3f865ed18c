using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Character;
using Game.Character.Wearables;
using Game.Content.Humanoid;
using Game.Content.TestScene;
using Game.Content.Wearables;
using Game.Data;
using Game.Pets;
using Zyvel.GameNetwork.General;

namespace Game.Content.Pets;

/// <summary>
/// The birds at home: a person with the parrot and one with the owl stand by a planter. Standing still, the parrot
/// soon takes off to circle or rest on the planter and the owl dozes off; the parrot's owner's client lets a dropping
/// go every few seconds while it flies or rests, so its splats can be seen. Main thread.
/// </summary>
public static class BirdDemoScene
{
    public const float DroppingEvery = 2.5f;

    // Far above the ids the world server hands out; the people are not registered with the session, whose world
    // would take over or clear them, so they stay this scene's own.
    private const uint FirstId = 0x7F00_0000;

    public static (ParrotPet? Parrot, OwlPet? Owl) Build()
    {
        PetTemplates.Register();
        RenderSettings.AmbientColor = new Color(0.5f, 0.5f, 0.55f);
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshRenderer>().Set(MeshBuilder.Plane(40f, 40f, 4, 4), new Material(new Color(0.33f, 0.33f, 0.35f), "Asphalt"));
        var floor = new GameObject("Ground body");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        Planter(new Vector3(-2.5f, 0, 0));
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathX.Euler(45f, 160f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.97f, 0.9f);
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.55f, 0.75f, 0.95f);
        camera.FieldOfView = 50f;
        camera.NearClipPlane = 0.05f;
        cameraObject.Transform.Position = new Vector3(-1.1f, 2.6f, 3.1f);
        cameraObject.Transform.LookAt(new Vector3(-1.1f, 0.8f, -0.2f));
        var me = new NetPlayer { PlayerId = 1, AccountId = "me", IsLocal = true };
        var parrot = Person(me, 1, PetTemplates.Parrot, new Vector3(0, 0, 0), 90f) as ParrotPet;
        var owl = Person(me, 2, PetTemplates.Owl, new Vector3(1.1f, 0, -0.2f), -20f) as OwlPet;
        if (parrot is not null)
        {
            new GameObject("Bird show").AddComponent<BirdShow>().Parrot = parrot;
        }
        return (parrot, owl);
    }

    /// <summary>A person of this client wearing the pet <paramref name="pet"/>, so the pet runs as its owner's would.</summary>
    private static PetBase? Person(NetPlayer me, uint id, string pet, Vector3 at, float turn)
    {
        var root = new GameObject("Person " + id);
        root.Transform.Position = at;
        root.Transform.Rotation = MathX.Euler(0, turn, 0);
        var net = root.AddComponent<NetworkObject>();
        net.NetworkId = FirstId + id;
        net.Owner = me;
        var owner = root.AddComponent<RootCharacter>();
        var model = HumanoidBuilder.Build(HumanoidLook.All[(int)id % HumanoidLook.All.Count], "Model", root.Transform);
        var rig = new WearRig(model.Transform, model.Animator, null, HumanoidWearSetup.For(HumanoidWearSetup.HeightFactor(model.Transform, model.Animator)))
        {
            Owner = owner,
        };
        rig.WearItem(WearRig.PetSlot, Assets.Load<WearData>("props/character_pet/" + pet), default, null);
        return rig.PetPlacement is PetPlacement { LivePet: { } live } ? live : null;
    }

    /// <summary>A stone planter with a hedge: a level top a bird can sit on.</summary>
    private static void Planter(Vector3 at)
    {
        var planter = new GameObject("Planter");
        planter.Transform.Position = at + new Vector3(0, 0.4f, 0);
        planter.AddComponent<BoxCollider>().Size = new Vector3(0.7f, 0.8f, 1.8f);
        planter.AddComponent<MeshRenderer>().Set(MeshBuilder.Box(new Vector3(0.7f, 0.8f, 1.8f)), new Material(new Color(0.46f, 0.43f, 0.4f), "Planter stone"));
        var hedge = new GameObject("Hedge");
        hedge.Transform.SetParent(planter.Transform, false);
        hedge.Transform.LocalPosition = new Vector3(0, 0.48f, 0.45f);
        hedge.Transform.LocalScale = new Vector3(0.55f, 0.3f, 0.8f);
        hedge.AddComponent<MeshRenderer>().Set(MeshBuilder.Sphere(0.5f, 8, 12), new Material(new Color(0.24f, 0.46f, 0.2f), "Hedge"));
    }
}
