/*
 * Builds a small showroom of dressed characters. Build first puts the catalogue's wearables into
 * the asset registry, then has Stage set up light, ground and camera, and finally makes one
 * character per entry of Outfits and dresses it through its own rig. Stage depends on nothing else
 * here, so another scene can call it with its own camera values.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Game.Character.Wearables;
using Game.Content.Humanoid;
using Game.Content.TestScene;
using Game.Core;
using Game.Data;

namespace Game.Content.Wearables;

/// <summary>Three people close up, each dressed by a wearables rig from a data node: hats, glasses, watch, gloves, shoes and outfits.</summary>
public static class WearDemoScene
{
    /// <summary>
    /// One entry per person: the length sets how many are built. Each selected name matches a
    /// record that WearableCatalog.Dress makes.
    /// </summary>
    private static readonly string[] Outfits =
    [
        """{"prob":{"character_clothes":{"selected":"hoodie"},"character_hat":{"selected":"cap"},"character_glasses":{"selected":"sunglasses"},"character_watch":{"selected":"watch"},"character_shoes":{"selected":"sneakers"}}}""",
        """{"prob":{"character_clothes":{"selected":"uniform"},"character_hat":{"selected":"fedora","adjust":{"tilt":-40}},"character_glasses":{"selected":"round"},"character_gloves":{"selected":"gloves"},"character_shoes":{"selected":"boots"}}}""",
        """{"prob":{"character_clothes":{"selected":"summer"},"character_hat":{"selected":"beanie"},"character_watch":{"selected":"watch","adjust":{"height":-60}},"character_shoes":{"selected":"sneakers"}}}""",
    ];

    public static IReadOnlyList<WearRig> Build()
    {
        var list = new List<ProbData>();
        // The list starts empty, so Dress makes the whole range; the icon callback returns null,
        // leaving these records without icons.
        WearableCatalog.Dress(list, (_, _) => null!);
        foreach (var w in list.OfType<WearData>())
        {
            // Records already found at a path such as props/character_hat/cap are kept, so a
            // repeated Build does not register them again.
            if (Assets.Load<WearData>(WearableCatalog.PathOf(w)) is null)
            {
                Assets.Register(WearableCatalog.PathOf(w), w);
            }
        }
        Stage(new Vector3(0f, 1.15f, 3.3f), new Vector3(0f, 0.95f, 0f), 40f, 0.05f);
        var rigs = new List<WearRig>();
        for (var i = 0; i < Outfits.Length; i++)
        {
            // The look is offset by one and wraps round, so fewer looks than people still gives a
            // valid index.
            var model = HumanoidBuilder.Build(HumanoidLook.All[(i + 1) % HumanoidLook.All.Count], "Person " + i);
            // For i = 0, 1, 2 this gives x = -0.85, 0, 0.85, and the yaw below 12, 0, -12 degrees;
            // the row is centred only for three people.
            model.Transform.Position = new Vector3((i - 1) * 0.85f, 0, 0);
            model.Transform.Rotation = MathX.Euler(0, (i - 1) * -12f, 0);
            var rig = new WearRig(model.Transform, model.Animator, null, HumanoidWearSetup.For(HumanoidWearSetup.HeightFactor(model.Transform, model.Animator)));
            rig.WearFromNode(DataNode.FromJson(Outfits[i]));
            rigs.Add(rig);
        }
        return rigs;
    }

    /// <summary>A close-up stage: pavement, a low sun, a sky-blue background and the main camera looking at <paramref name="lookAt"/>.</summary>
    public static Camera Stage(Vector3 cameraAt, Vector3 lookAt, float fieldOfView, float near)
    {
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
        camera.FieldOfView = fieldOfView;
        camera.NearClipPlane = near;
        cameraObject.Transform.Position = cameraAt;
        // Aimed after the position is set, since the direction is worked out from where the camera
        // stands.
        cameraObject.Transform.LookAt(lookAt);
        return camera;
    }
}
