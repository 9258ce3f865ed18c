using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Text;
using Engine.Ui;
using Game.Character;
using Game.Content.Humanoid;
using Game.Content.TestScene;

namespace Game.Content.BadgeDemo;

/// <summary>
/// Three people standing 2, 5 and 10 m from the camera with their badges: nickname, level, job line, the citizen
/// light (good, none, bad), the royal-pass star and a chat bubble, each badge scaled by its distance.
/// </summary>
public static class BadgeDemoScene
{
    /// <summary>Distances of the three people from the camera, metres.</summary>
    public static readonly float[] Distances = [2f, 5f, 10f];

    /// <summary>How far each stands to the side, metres, so that no badge hides another.</summary>
    private static readonly float[] Sideways = [-0.4f, 1.4f, -3.4f];

    public static IReadOnlyList<CharacterInfoPoint> Build()
    {
        RenderSettings.AmbientColor = new Color(0.45f, 0.46f, 0.5f);
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshRenderer>().Set(MeshBuilder.Plane(80f, 80f, 8, 8), new Material(new Color(0.55f, 0.55f, 0.52f), "Pavement"));
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathX.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.97f, 0.9f);

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.55f, 0.75f, 0.95f);
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.1f;
        cameraObject.Transform.Position = new Vector3(0f, 1.9f, 0f);
        cameraObject.Transform.LookAt(new Vector3(0.4f, 1.9f, 6f));

        var people = new (string Name, int Level, int Citizen, bool Royal, string? Chat)[]
        {
            ("Sara", 12, 90, true, "سلام! Hello"),
            ("Nima", 4, 50, false, null),
            ("<b>Reza</b>", 27, 10, false, null),
        };
        var badges = new List<CharacterInfoPoint>();
        for (var i = 0; i < people.Length; i++)
        {
            var p = people[i];
            var x = Sideways[i];
            var at = new Vector3(x, 0, MathF.Sqrt((Distances[i] * Distances[i]) - (x * x)));
            var model = HumanoidBuilder.Build(HumanoidLook.All[i % HumanoidLook.All.Count], p.Name);
            model.Transform.Position = at;
            model.Transform.Rotation = MathX.Euler(0, 180, 0);
            var person = new GameObject("Person " + p.Name);
            person.Transform.Position = at;
            var root = person.AddComponent<RootCharacter>();
            var tag = new GameObject("infoPoint");
            tag.Transform.SetParent(person.Transform, false);
            tag.Transform.LocalPosition = new Vector3(0, 2.15f, 0);
            var text = tag.AddComponent<WorldText>();
            text.Size = new Vector2(2.4f, 0.5f);
            text.Text.FontSize = 40;
            text.Text.Alignment = TextAlignment.Center;
            var badge = tag.AddComponent<CharacterInfoPoint>();
            root.infoPointUI = badge;
            badge.SetCharacter(root);
            // Filled after the character's own first fill, which writes its (empty) networked values.
            var fill = person.AddComponent<BadgeDemoFill>();
            fill.Apply = () =>
            {
                badge.SetNickname(p.Name);
                badge.SetLevel(p.Level);
                badge.SetRoyalPass(p.Royal);
                badge.ShowCitizen(true, p.Citizen);
                if (p.Chat is { } line)
                {
                    badge.ShowChat(CharacterInfoPoint.ChatTextKind, line);
                }
            };
            badges.Add(badge);
        }
        return badges;
    }
}
