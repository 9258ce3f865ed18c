/*
 * Builds the fishing rod out of primitive meshes and enters it in the asset registry. Register
 * calls Build and puts the resulting template in a ToolData; Build lays out the object tree from
 * the fist to the tip and hands the parts that change later (joints, tip, reel, float, line, fish)
 * to fields of the LancerItem on the root. ReelRing and ReelClick supply the radial gauge and a
 * generated sound. Nothing moves here: the code sets rest positions and starting states, and the
 * item's fields are how the parts are reached afterwards.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Character;
using Game.Character.Items;
using Game.Content.TestScene;
using Game.Items.Fishing;
using Game.Items.Tools;
using static Game.Content.Items.ToolModelKit;

namespace Game.Content.Items.Fishing;

/// <summary>
/// The fishing rod tool of the content: a two-metre rod in four bending joints held in the right hand, a reel
/// under the grip with its turning handle, the line, a red and white float for a hook and a fish to show on it.
/// The rod's frame: +z along the rod toward its tip. Main thread.
/// </summary>
public static class FishingRodTemplate
{
    /// <summary>
    /// Ends the asset key and also names the template and its animator controller, so renaming it
    /// changes the key the tool is looked up by.
    /// </summary>
    public const string Name = "FishingRod";

    /// <summary>
    /// With JointLength this gives 4 x 0.5 = 2 m of blank. Build thins the radius by 0.003 a joint
    /// from 0.016, so a sixth joint would still have 0.001 but a seventh would get -0.002.
    /// </summary>
    public const int Joints = 4;
    /// <summary>
    /// Sets the joint spacing, the length of each blank piece and the tip's distance from the last
    /// joint, so the pieces stay end to end when it changes.
    /// </summary>
    public const float JointLength = 0.5f;

    public static ToolData Register()
    {
        var data = new ToolData { name = Name, itemTemplate = Build(), layout = "Fishing" };
        Assets.Register(ToolData.Folder + Name, data);
        return data;
    }

    public static GameObject Build()
    {
        var root = GameObject.NewTemplate(Name);
        var item = root.AddComponent<LancerItem>();
        item.characterPivotBoneA = HumanBone.RightHand;
        item.characterPivotBoneB = HumanBone.RightHand;
        item.pivotOffsetHelper_A = Child(root.Transform, "Pivot", new Vector3(0f, -0.02f, 0.02f));
        // The rod leaves the fist forward and up.
        item.pivotOffsetHelper_A.LocalRotation = MathX.Euler(0f, -90f, 0f);
        var model = Child(root.Transform, "Model", Vector3.Zero);
        item.itemModel = model;

        var blank = new Material(new Color(0.16f, 0.3f, 0.5f), "Rod blank");
        var cork = new Material(new Color(0.72f, 0.56f, 0.36f), "Rod grip");
        var metal = new Material(new Color(0.7f, 0.72f, 0.75f), "Reel");
        // The cylinder's length runs along y, and the quarter turn about x lays it along the rod.
        // Centred at z = 0.02 and 0.32 long, the grip ends at 0.02 + 0.16 = 0.18, where the first
        // joint starts.
        Part(model, "Grip", MeshBuilder.Cylinder(0.018f, 0.32f, 10), cork, new Vector3(0, 0, 0.02f), MathX.Euler(90f, 0, 0));
        var joint = model;
        for (var i = 0; i < Joints; i++)
        {
            // Each joint is a child of the one before, so turning one carries everything further
            // out and small bends add up to a curve. At rest they lie at z = 0.18, 0.68, 1.18 and
            // 1.68, with the tip at 2.18.
            joint = Child(joint, "Rod joint " + i, new Vector3(0, 0, i == 0 ? 0.18f : JointLength));
            item.rodBones.Add(joint);
            var radius = 0.016f - (i * 0.003f);
            // Moved out by half its length, so the piece begins at its joint and swings about its
            // end rather than its middle.
            Part(joint, "Rod", MeshBuilder.Cylinder(radius, JointLength, 8), blank, new Vector3(0, 0, JointLength * 0.5f), MathX.Euler(90f, 0, 0));
        }
        item.rodTip = Child(joint, "Tip", new Vector3(0, 0, JointLength));

        var reel = Child(model, "Reel", new Vector3(0, -0.05f, 0.05f));
        Part(reel, "Spool", MeshBuilder.Cylinder(0.035f, 0.03f, 16), metal, Vector3.Zero, MathX.Euler(0, 0, 90f));
        item.reelRotor = Child(reel, "Rotor", Vector3.Zero);
        Part(item.reelRotor, "Rotor arm", MeshBuilder.Box(new Vector3(0.07f, 0.008f, 0.008f)), metal, Vector3.Zero, Quaternion.Identity);
        // The handle's origin is the crank's axis: the arm, 0.05 long and centred at 0.025,
        // reaches from there to the knob at y = 0.05. Turning the handle about x therefore carries
        // the knob round a circle of radius 0.05.
        item.reelHandle = Child(reel, "Handle", new Vector3(-0.03f, 0, 0));
        Part(item.reelHandle, "Handle arm", MeshBuilder.Box(new Vector3(0.006f, 0.05f, 0.006f)), metal, new Vector3(0, 0.025f, 0), Quaternion.Identity);
        item.reelKnob = Child(item.reelHandle, "Knob", new Vector3(-0.015f, 0.05f, 0));
        Part(item.reelKnob, "Knob", MeshBuilder.Cylinder(0.008f, 0.025f, 8), cork, Vector3.Zero, MathX.Euler(0, 0, 90f));

        var left = Child(root.Transform, "LeftHandTarget", Vector3.Zero);
        item.leftHand = left.GameObject.AddComponent<CharacterIKHelper>();
        item.leftHand.iKGoal = AvatarIKGoal.LeftHand;
        // Both weights start at zero, so the left hand is not pulled to this target until they are
        // raised.
        item.leftHand.rotationWeight = 0f;
        item.leftHand.weight = 0f;
        item.ikHelpers.Add(item.leftHand);

        // The float, the line and the fish hang in the world: the rod places them every frame.
        var hook = new GameObject("Float");
        hook.Transform.SetParent(root.Transform, false);
        hook.AddComponent<MeshRenderer>().Set(MeshBuilder.Sphere(0.05f), new Material(new Color(0.9f, 0.15f, 0.12f), "Float"));
        var cap = new GameObject("Float cap");
        cap.Transform.SetParent(hook.Transform, false);
        cap.Transform.LocalPosition = new Vector3(0, 0.04f, 0);
        cap.AddComponent<MeshRenderer>().Set(MeshBuilder.Sphere(0.03f), new Material(Color.White, "Float cap"));
        item.hook = hook.Transform;
        var lineObject = new GameObject("Line");
        lineObject.Transform.SetParent(root.Transform, false);
        var line = lineObject.AddComponent<LineRenderer>();
        line.WidthMultiplier = 0.006f;
        line.Material = new Material(new Color(0.92f, 0.92f, 0.88f, 0.8f), "Fishing line") { Unlit = true };
        item.line = line;
        var fish = new GameObject("Fish");
        fish.Transform.SetParent(root.Transform, false);
        var scales = new Material(new Color(0.45f, 0.62f, 0.72f), "Fish");
        var body = new GameObject("Fish body");
        body.Transform.SetParent(fish.Transform, false);
        // The uneven scale flattens a sphere into a body longest along x. The tail hangs on the
        // fish object instead of the body, so this scale does not squash it.
        body.Transform.LocalScale = new Vector3(0.35f, 0.12f, 0.06f);
        body.Transform.LocalPosition = new Vector3(0, -0.12f, 0);
        body.AddComponent<MeshRenderer>().Set(MeshBuilder.Sphere(0.5f), scales);
        var tail = new GameObject("Fish tail");
        tail.Transform.SetParent(fish.Transform, false);
        tail.Transform.LocalPosition = new Vector3(0.19f, -0.12f, 0);
        tail.Transform.LocalRotation = MathX.Euler(0, 0, 45f);
        tail.AddComponent<MeshRenderer>().Set(MeshBuilder.Box(new Vector3(0.07f, 0.07f, 0.01f)), scales);
        fish.SetActive(false);
        item.caught = fish;

        item.reelVoice = root.AddComponent<AudioSource>();
        item.reelVoice.Loop = true;
        item.reelVoice.SpatialBlend = 1f;
        item.reelVoice.Clip = ReelClick();
        item.reelRing = ReelRing(root.Transform);

        var animator = root.AddComponent<Animator>();
        animator.Controller = TakeOutPutIn(Name, new Vector3(0f, -0.4f, -0.3f), 0.35f, 0.2f);
        item.animator = animator;
        return root;
    }

    /// <summary>The ring template: a filled circle the play mode copies onto the reel button.</summary>
    private static UILancerReel ReelRing(Transform parent)
    {
        var ringObject = new GameObject("Reel ring");
        ringObject.Transform.SetParent(parent, false);
        ringObject.AddComponent<RectTransform>();
        var fill = ringObject.AddComponent<Image>();
        // A corner radius of 64 on a 128 square is half its side, which rounds it into a full
        // circle.
        fill.Sprite = SpriteFactory.RoundedRect(128, 128, 64, 100, "reel-ring");
        fill.Color = new Color(0.35f, 0.85f, 1f, 0.9f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        // Starts empty, and with raycasts off below, the circle lets touches through to whatever
        // lies under it.
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        var ring = ringObject.AddComponent<UILancerReel>();
        ring.fill = fill;
        ringObject.SetActive(false);
        return ring;
    }

    // A dry ratchet: short clicks, looped while the reel turns (its pitch follows the speed).
    private static AudioClip ReelClick()
    {
        const int rate = 22050;
        // A tenth of a second: 2205 samples. A click starts every 22050 / 40 = 551 samples
        // (integer division), about 40 a second at normal pitch.
        var samples = new float[rate / 10];
        // The fixed seed gives the same noise on each build.
        var random = new Random(7);
        for (var i = 0; i < samples.Length; i++)
        {
            var inClick = i % (rate / 40);
            // Noise within 0.35 of zero fades linearly over the first 60 samples, about 2.7 ms,
            // and silence fills the rest of the period. At sample 30 the limit is half, 0.175.
            samples[i] = inClick < 60 ? (float)((random.NextDouble() * 2) - 1) * 0.35f * (1f - (inClick / 60f)) : 0f;
        }
        var clip = AudioClip.Create("Reel click", samples.Length, 1, rate);
        clip.SetData(samples, 0);
        return clip;
    }
}
