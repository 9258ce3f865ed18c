using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Game.Character;
using Game.Character.Items;
using Game.Items.Guitar;
using Game.Items.Tools;
using static Game.Content.Items.ToolModelKit;

namespace Game.Content.Items.Guitar;

/// <summary>
/// The guitar tool of the content: an acoustic guitar slung before the belly, its neck to the player's left, with
/// six strings, frets and a sound hole, its synth on a 3-D source, its hands and a set of eight open chords. The
/// guitar's frame: +x toward the bridge, +y toward the lowest string, +z out of the face. Main thread.
/// </summary>
public static class GuitarTemplate
{
    public const string Name = "Guitar";

    public static readonly Color WoodColor = new(0.62f, 0.36f, 0.16f);
    public static readonly Color NeckColor = new(0.28f, 0.17f, 0.09f);

    /// <summary>The chord ring, clockwise from the top.</summary>
    public static Chord[] Chords() =>
    [
        new("G", 2.5f, 3, 2, 0, 0, 0, 3),
        new("D", 2.5f, -1, -1, 0, 2, 3, 2),
        new("A", 2f, -1, 0, 2, 2, 2, 0),
        new("E", 1.5f, 0, 2, 2, 1, 0, 0),
        new("Em", 2f, 0, 2, 2, 0, 0, 0),
        new("Am", 1.5f, -1, 0, 2, 2, 1, 0),
        new("F", 1f, 1, 3, 3, 2, 1, 1),
        new("C", 2f, -1, 3, 2, 0, 1, 0),
    ];

    /// <summary>Registers the guitar under the tools folder of the current host's content (again replaces it).</summary>
    public static ToolData Register()
    {
        var data = new ToolData { name = Name, itemTemplate = Build() };
        Assets.Register(ToolData.Folder + Name, data);
        return data;
    }

    public static GameObject Build()
    {
        var root = GameObject.NewTemplate(Name);
        root.AddComponent<AudioSource>();
        var item = root.AddComponent<GuitarItem>();
        item.synth = root.AddComponent<GuitarSynth>();
        item.chords.AddRange(Chords());
        item.octaveShare = 0.7f;
        item.characterPivotBoneA = HumanBone.Chest;
        item.characterPivotBoneB = HumanBone.Chest;
        item.pivotOffsetHelper_A = Child(root.Transform, "Pivot", new Vector3(0.02f, -0.2f, 0.2f));
        item.pivotOffsetHelper_A.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -22f * MathX.Deg2Rad);
        item.bellyClearance = 0.04f;
        item.handBodyClearance = -1f;

        var model = Child(root.Transform, "Model", Vector3.Zero);
        item.itemModel = model;
        var wood = new Material(WoodColor, "Guitar top");
        var edge = new Material(new Color(0.35f, 0.2f, 0.1f), "Guitar side");
        var neckWood = new Material(NeckColor, "Guitar neck");
        var metal = new Material(new Color(0.85f, 0.85f, 0.8f), "Guitar string");
        var dark = new Material(new Color(0.07f, 0.05f, 0.03f), "Guitar sound hole");
        // Two overlapping bouts make the waisted outline of a guitar body.
        Part(model, "Lower bout", MeshBuilder.Cylinder(0.19f, 0.09f, 24), edge, new Vector3(0.1f, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
        Part(model, "Upper bout", MeshBuilder.Cylinder(0.15f, 0.09f, 24), edge, new Vector3(-0.13f, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
        Part(model, "Top", MeshBuilder.Cylinder(0.18f, 0.004f, 24), wood, new Vector3(0.1f, 0f, 0.046f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
        Part(model, "Top upper", MeshBuilder.Cylinder(0.14f, 0.004f, 24), wood, new Vector3(-0.13f, 0f, 0.046f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
        Part(model, "Sound hole", MeshBuilder.Cylinder(0.05f, 0.003f, 20), dark, new Vector3(-0.06f, 0f, 0.049f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
        Part(model, "Bridge", MeshBuilder.Box(new Vector3(0.03f, 0.1f, 0.012f)), neckWood, new Vector3(0.16f, 0f, 0.052f), Quaternion.Identity);
        Part(model, "Neck", MeshBuilder.Box(new Vector3(0.46f, 0.052f, 0.03f)), neckWood, new Vector3(-0.49f, 0f, 0.04f), Quaternion.Identity);
        Part(model, "Head", MeshBuilder.Box(new Vector3(0.17f, 0.075f, 0.02f)), edge, new Vector3(-0.8f, 0f, 0.035f), Quaternion.Identity);
        var fret = new Material(new Color(0.7f, 0.7f, 0.65f), "Guitar fret");
        var nutAt = new Vector3(-0.72f, 0f, 0.058f);
        var bridgeAt = new Vector3(0.16f, 0f, 0.058f);
        for (var f = 1; f <= 12; f++)
        {
            var at = GuitarHands.FretPoint(nutAt, bridgeAt, f);
            Part(model, "Fret", MeshBuilder.Box(new Vector3(0.003f, 0.052f, 0.004f)), fret, at - new Vector3(0f, 0f, 0.002f), Quaternion.Identity);
        }

        for (var s = 0; s < GuitarItem.StringCount; s++)
        {
            // The lowest string sits highest on the neck when the guitar is played.
            var y = 0.02f - (s * 0.008f);
            Part(model, "String", MeshBuilder.Box(new Vector3(0.88f, 0.0012f + ((5 - s) * 0.0002f), 0.0012f)), metal, new Vector3(-0.28f, y, 0.06f), Quaternion.Identity);
        }

        var hands = root.AddComponent<GuitarHands>();
        item.hands = hands;
        hands.nut = Child(model, "Nut", nutAt);
        hands.bridge = Child(model, "BridgeEnd", bridgeAt);
        hands.strum = Child(model, "Strum", new Vector3(-0.03f, 0f, 0.06f));
        // Fingers up over the neck, the palm toward the player; the picking fingers down across the strings.
        hands.leftFingers = new Vector3(-0.3f, 1f, -0.2f);
        hands.leftPalm = new Vector3(0f, 0.2f, -1f);
        hands.rightFingers = new Vector3(0.3f, -1f, -0.4f);
        hands.rightPalm = new Vector3(0f, -0.4f, -1f);
        hands.leftTarget = Helper(model, item, "LeftHandTarget", AvatarIKGoal.LeftHand, new Vector3(-0.5f, -0.08f, 0.07f));
        hands.rightTarget = Helper(model, item, "RightHandTarget", AvatarIKGoal.RightHand, new Vector3(-0.03f, 0.05f, 0.12f));

        var animator = root.AddComponent<Animator>();
        animator.Controller = TakeOutPutIn(Name, new Vector3(0.15f, -0.3f, -0.15f), 0.4f, 0.3f);
        item.animator = animator;
        return root;
    }

    private static Transform Helper(Transform parent, GuitarItem item, string name, AvatarIKGoal goal, Vector3 at)
    {
        var target = Child(parent, name, at);
        var helper = target.GameObject.AddComponent<CharacterIKHelper>();
        helper.iKGoal = goal;
        helper.rotationWeight = 0f;
        item.ikHelpers.Add(helper);
        return target;
    }
}
