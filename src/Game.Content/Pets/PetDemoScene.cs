using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Game.Character.Wearables;
using Game.Content.Humanoid;
using Game.Content.TestScene;
using Game.Content.Wearables;
using Game.Data;
using Game.Pets;

namespace Game.Content.Pets;

/// <summary>
/// The pets close up, each on a person's shoulder: the chameleon hunts a fly and the dragon breathes fire in turn, again
/// and again; Y makes both go at once. Main thread.
/// </summary>
public static class PetDemoScene
{
    public static IReadOnlyList<PetBase> Build()
    {
        PetTemplates.Register();
        RenderSettings.AmbientColor = new Color(0.5f, 0.5f, 0.55f);
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshRenderer>().Set(MeshBuilder.Plane(40f, 40f, 4, 4), new Material(new Color(0.6f, 0.6f, 0.57f), "Pavement"));
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathX.Euler(40f, 150f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.97f, 0.9f);
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.55f, 0.75f, 0.95f);
        camera.FieldOfView = 30f;
        camera.NearClipPlane = 0.02f;
        cameraObject.Transform.Position = new Vector3(-0.15f, 1.68f, 1.15f);
        cameraObject.Transform.LookAt(new Vector3(0f, 1.52f, 0f));
        var pets = new List<PetBase>();
        var names = PetTemplates.Order;
        for (var i = 0; i < names.Count; i++)
        {
            var model = HumanoidBuilder.Build(HumanoidLook.All[(i + 1) % HumanoidLook.All.Count], "Person " + i);
            // Side on to the camera, so that the fire runs across the picture and the left shoulder faces the lens.
            model.Transform.Position = new Vector3((i - 0.5f) * 0.7f, 0, -0.1f * i);
            model.Transform.Rotation = MathX.Euler(0, 115f, 0);
            var rig = new WearRig(model.Transform, model.Animator, null, HumanoidWearSetup.For(HumanoidWearSetup.HeightFactor(model.Transform, model.Animator)));
            rig.WearItem(WearRig.PetSlot, Assets.Load<WearData>("props/character_pet/" + names[i]), default, null);
            if (rig.PetPlacement is PetPlacement { LivePet: { } pet })
            {
                pets.Add(pet);
            }
        }

        new GameObject("Pet show").AddComponent<PetShow>().Pets = pets;
        return pets;
    }
}
