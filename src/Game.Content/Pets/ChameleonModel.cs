/*
 * Assembles the chameleon template from scaled spheres, cones and capsules, and gives its
 * ChameleonPet the nodes that move. Build creates the root and one sway node, then passes that
 * node to a helper for each body part. Head has to run before Tongue, which reads the mouth and
 * aim nodes that Head stores in the pet. Moving parts get a node at their hinge with the mesh
 * offset from it, so turning or scaling the node is enough to animate them.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Game.Pets;
using static Game.Content.Pets.PetLook;

namespace Game.Content.Pets;

/// <summary>
/// The chameleon: a leaf-green body with a pale belly and a crest, four gripping legs, a tail rolled into a spiral, a
/// casqued head whose two turret eyes turn on their own, a lower jaw, a pink tongue that shoots out to the fly, and
/// the fly itself with beating wings. About 20 cm long, facing +z. Main thread.
/// </summary>
public static class ChameleonModel
{
    public static GameObject Build()
    {
        var root = GameObject.NewTemplate("Chameleon");
        var pet = root.AddComponent<ChameleonPet>();
        pet.animator = AddAnimator(root, "Chameleon");
        pet.voice = AddVoice(root);
        // Body, head, tongue and fly all hang under this node, which is also the pet's body, so
        // moving or hiding it takes the whole figure along while the root stays in place.
        var sway = Node(root.Transform, SwayNode, Vector3.Zero);
        pet.body = sway.GameObject;

        var skin = Skin("Chameleon skin", new Color(0.33f, 0.66f, 0.24f));
        var belly = Skin("Chameleon belly", new Color(0.74f, 0.83f, 0.36f));
        var dark = Skin("Chameleon crest", new Color(0.2f, 0.45f, 0.16f));
        // With a radius of 1, the scale given to a part is its half size: the body's 0.085 along z
        // makes it 0.17 long. The one mesh is shared by the parts.
        var sphere = MeshBuilder.Sphere(1f, 12, 16);
        var cone = Cone();

        Part(sway, "Body", sphere, skin, new Vector3(0, 0.045f, 0), new Vector3(0.042f, 0.05f, 0.085f));
        Part(sway, "Belly", sphere, belly, new Vector3(0, 0.034f, 0.004f), new Vector3(0.034f, 0.032f, 0.074f));
        // A band of darker scales along each flank.
        for (var side = -1; side <= 1; side += 2)
        {
            Part(sway, "Stripe", sphere, dark, new Vector3(side * 0.03f, 0.052f, 0), new Vector3(0.014f, 0.006f, 0.06f), MathX.Euler(0, side * 4f, 0));
        }

        // Seven spikes run from z -0.065 to 0.055. The middle one is tallest at 0.012 and the
        // outer ones shrink to 0.0066, while the base drops with distance from the centre to
        // follow the back's curve. The turn of -100 degrees brings the cone's z axis upright and
        // 10 degrees further, towards the tail.
        for (var i = 0; i < 7; i++)
        {
            var z = -0.065f + (i * 0.02f);
            var h = 0.012f - (MathF.Abs(i - 3) * 0.0018f);
            Part(sway, "Crest", cone, dark, new Vector3(0, 0.09f - (MathF.Abs(z) * 0.25f), z), new Vector3(0.005f, 0.004f, h), MathX.Euler(-100f, 0, 0));
        }

        Legs(sway, skin, dark);
        Tail(sway, skin, dark, sphere);
        Head(sway, pet, skin, belly, dark, sphere, cone);
        Tongue(sway, pet);
        Fly(sway, pet, sphere);
        Voices(pet);
        return root;
    }

    private static void Legs(Transform sway, Material skin, Material dark)
    {
        var limb = MeshBuilder.Capsule(1f, 4f, 4, 10);
        foreach (var (x, z) in new[] { (-1f, 1f), (1f, 1f), (-1f, -1f), (1f, -1f) })
        {
            // The signs x and z mirror one leg into four: x flips the sideways offset and the
            // roll, z flips the front offset and the pitch. The knee's roll adds to the hip's, so
            // -38 and 70 leave the lower leg at about 32 degrees the other way.
            var hip = Node(sway, "Leg", new Vector3(x * 0.034f, 0.03f, z * 0.042f), MathX.Euler(z * 12f, 0, x * -38f));
            Part(hip, "Upper", limb, skin, new Vector3(0, -0.014f, 0), new Vector3(0.008f, 0.006f, 0.008f));
            var knee = Node(hip, "Knee", new Vector3(0, -0.028f, 0), MathX.Euler(0, 0, x * 70f));
            Part(knee, "Lower", limb, skin, new Vector3(0, -0.012f, 0), new Vector3(0.006f, 0.005f, 0.006f));
            // Toes split in two bundles, as a chameleon grips a branch.
            Part(knee, "ToesFront", limb, dark, new Vector3(0, -0.026f, 0.005f), new Vector3(0.004f, 0.0015f, 0.004f), MathX.Euler(70, 0, 0));
            Part(knee, "ToesBack", limb, dark, new Vector3(0, -0.026f, -0.005f), new Vector3(0.004f, 0.0015f, 0.004f), MathX.Euler(-70, 0, 0));
        }
    }

    /// <summary>
    /// Places 14 beads on a shrinking spiral in the y-z plane. The angle runs from 0 to 342 degrees
    /// while the radius falls from 0.032 to about 0.009, so the tail leaves the body at the top,
    /// goes back and down, and curls in under itself without closing the circle. Dividing by one
    /// less than the count puts the last bead exactly at the end.
    /// </summary>
    private static void Tail(Transform sway, Material skin, Material dark, Mesh sphere)
    {
        const int Beads = 14;
        var centre = new Vector3(0, 0.012f, -0.1f);
        for (var i = 0; i < Beads; i++)
        {
            var u = i / (float)(Beads - 1);
            var a = u * 1.9f * MathF.PI;
            var r = 0.032f * (1f - (0.72f * u));
            var at = centre + new Vector3(0, r * MathF.Cos(a), -r * MathF.Sin(a));
            var size = MathX.LerpUnclamped(0.017f, 0.0045f, u);
            Part(sway, "Tail", sphere, i % 3 == 2 ? dark : skin, at, new Vector3(size * 0.9f, size, size));
        }
    }

    private static void Head(Transform sway, ChameleonPet pet, Material skin, Material belly, Material dark, Mesh sphere, Mesh cone)
    {
        var aim = Node(sway, "Head", new Vector3(0, 0.062f, 0.07f));
        pet.aim = aim;
        // The eyes' frame is the head's first child.
        var frame = Node(aim, "HeadFrame", Vector3.Zero);
        Part(aim, "Skull", sphere, skin, new Vector3(0, 0.004f, 0.016f), new Vector3(0.029f, 0.027f, 0.04f));
        Part(aim, "Casque", cone, dark, new Vector3(0, 0.02f, -0.004f), new Vector3(0.014f, 0.008f, 0.034f), MathX.Euler(-152f, 0, 0));
        Part(aim, "Snout", sphere, skin, new Vector3(0, -0.001f, 0.044f), new Vector3(0.021f, 0.013f, 0.026f));
        Part(aim, "Lip", sphere, belly, new Vector3(0, -0.008f, 0.044f), new Vector3(0.018f, 0.004f, 0.024f));
        // The node is the hinge at the back of the mouth, and the jaw's mesh lies 0.025 ahead of
        // it, so turning the node swings the jaw open.
        var jaw = Node(aim, "Jaw", new Vector3(0, -0.009f, 0.016f));
        pet.jaw = jaw;
        Part(jaw, "LowerJaw", sphere, belly, new Vector3(0, -0.004f, 0.025f), new Vector3(0.019f, 0.007f, 0.03f));
        var mouth = Node(aim, "Mouth", new Vector3(0, -0.008f, 0.066f));
        pet.mouth = mouth;
        // A sibling of the mouth and not its child, starting at the same position: the tongue is
        // in at rest, and the tip can be moved in the head's own space.
        var tip = Node(aim, "TongueTip", mouth.LocalPosition);
        pet.tongueTip = tip;
        Part(tip, "TipBall", sphere, Skin("Chameleon tongue", new Color(0.93f, 0.45f, 0.55f)), Vector3.Zero, new Vector3(0.0055f));
        pet.left = Eye(frame, -1, skin, sphere);
        pet.right = Eye(frame, 1, skin, sphere);
    }

    /// <summary>
    /// The turret itself is left unturned; the pupil is set off centre along the rest direction,
    /// outwards and forward, and that direction is stored with the eye. The iris reaches 0.0135
    /// from the centre and the black 0.0145, against a ball of 0.0125, so each layer shows about
    /// 0.001 above the one below.
    /// </summary>
    private static ChameleonPet.Eye Eye(Transform frame, int side, Material skin, Mesh sphere)
    {
        var rest = Vector3.Normalize(new Vector3(side * 0.75f, 0.1f, 0.65f));
        var turret = Node(frame, side < 0 ? "EyeL" : "EyeR", new Vector3(side * 0.021f, 0.011f, 0.018f));
        Part(turret, "Ball", sphere, skin, Vector3.Zero, new Vector3(0.0125f));
        var pupil = Node(turret, "Pupil", rest * 0.0105f, MathX.LookRotation(rest));
        Part(pupil, "Iris", sphere, Skin("Chameleon iris", new Color(0.92f, 0.78f, 0.2f)), Vector3.Zero, new Vector3(0.0052f, 0.0052f, 0.003f));
        Part(pupil, "Black", sphere, Skin("Chameleon pupil", new Color(0.03f, 0.03f, 0.03f)), new Vector3(0, 0, 0.0022f), new Vector3(0.0028f, 0.0028f, 0.0018f));
        return new ChameleonPet.Eye { turret = turret, pupil = pupil, rest = rest };
    }

    private static void Tongue(Transform sway, ChameleonPet pet)
    {
        // The shaft hangs from the sway node and not the head, so the mouth's place is found by
        // adding two offsets: (0, 0.054, 0.136). The sum holds because the head is built unturned
        // and unscaled.
        var shaft = Node(sway, "Tongue", pet.mouth!.LocalPosition + pet.aim!.LocalPosition);
        // The shaft's mesh is 1 long and starts at the node, so the z scale is the tongue's
        // length. It begins almost flat, but not at zero, which would leave a scale that cannot be
        // inverted.
        shaft.LocalScale = new Vector3(1, 1, 0.001f);
        Part(shaft, "Shaft", MeshBuilder.Cylinder(1f, 1f, 8), Skin("Chameleon tongue", new Color(0.93f, 0.45f, 0.55f)), new Vector3(0, 0, 0.5f), new Vector3(0.0032f, 1f, 0.0032f), MathX.Euler(90f, 0, 0));
        pet.tongueShaft = shaft;
    }

    private static void Fly(Transform sway, ChameleonPet pet, Mesh sphere)
    {
        var fly = Node(sway, "Fly", new Vector3(0, 0.2f, 0.3f));
        pet.fly = fly;
        var shell = Skin("Fly body", new Color(0.08f, 0.09f, 0.1f));
        Part(fly, "Thorax", sphere, shell, Vector3.Zero, new Vector3(0.0035f, 0.0033f, 0.0045f));
        Part(fly, "Abdomen", sphere, shell, new Vector3(0, -0.0005f, -0.0055f), new Vector3(0.003f, 0.0028f, 0.0045f));
        var eyes = Skin("Fly eyes", new Color(0.55f, 0.12f, 0.08f));
        Part(fly, "EyeL", sphere, eyes, new Vector3(-0.002f, 0.001f, 0.004f), new Vector3(0.0018f));
        Part(fly, "EyeR", sphere, eyes, new Vector3(0.002f, 0.001f, 0.004f), new Vector3(0.0018f));
        var membrane = new Material(new Color(0.85f, 0.9f, 0.95f, 0.55f), "Fly wing") { BlendMode = BlendMode.Alpha, DoubleSided = true, RenderQueue = 3000 };
        var wing = MeshBuilder.Box(Vector3.One);
        // The node sits where the wing joins the thorax, and the membrane is shifted by half its
        // width of 0.011, so its inner edge stays at the joint when the node turns. The other wing
        // mirrors this.
        pet.flyWingL = Node(fly, "WingL", new Vector3(-0.0015f, 0.003f, 0));
        Part(pet.flyWingL, "Membrane", wing, membrane, new Vector3(-0.0055f, 0, -0.001f), new Vector3(0.011f, 0.0004f, 0.005f));
        pet.flyWingR = Node(fly, "WingR", new Vector3(0.0015f, 0.003f, 0));
        Part(pet.flyWingR, "Membrane", wing, membrane, new Vector3(0.0055f, 0, -0.001f), new Vector3(0.011f, 0.0004f, 0.005f));
    }

    /// <summary>
    /// Each sound is a function of time, noise and v, which shifts the pitch so that the takes
    /// differ. The whine fades in over 0.05 s and falls to zero at 0.5 s, with a little noise added
    /// outside that envelope.
    /// </summary>
    private static void Voices(ChameleonPet pet)
    {
        // A fly's whine, a wet click of the tongue, a soft swallow.
        pet.buzz = Takes("chameleon_buzz", 3, 0.5f, (t, noise, v) =>
            MathF.Sin(2 * MathF.PI * (210 + (v * 25) + (12 * MathF.Sin(t * 31))) * t) * 0.3f * MathF.Min(1, t * 20) * MathF.Max(0, 1 - (t / 0.5f)) + (noise * 0.04f));
        // The decay leaves under 0.2 percent of the level at 0.09 s, so the clip ends without an
        // audible cut.
        pet.snap = Takes("chameleon_snap", 2, 0.09f, (t, noise, v) =>
            ((noise * 0.7f) + (MathF.Sin(2 * MathF.PI * (1400 - (v * 200)) * t) * 0.3f)) * MathF.Exp(-t * 70));
        // Since the falling frequency is multiplied by time again, the heard pitch drops twice as
        // fast: from 180 to about 50 Hz over the clip when v is 0. The clamp keeps the half sine
        // from going past its end and turning negative.
        pet.gulp = Takes("chameleon_gulp", 2, 0.25f, (t, _, v) =>
            MathF.Sin(2 * MathF.PI * (180 - (t * 260) + (v * 20)) * t) * 0.5f * MathF.Sin(MathF.PI * MathX.Clamp01(t / 0.25f)));
    }
}
