/*
 * Builds the dragon's template from simple meshes and hands its moving joints to a DragonPet
 * component. Build makes the root, the component and a sway node, creates the common materials and
 * meshes, then passes them to helpers that add the body region by region. Some helpers return the
 * pivots they make for Build to store, while Head writes straight into the pet. Pivots are kept
 * apart from the meshes under them, so turning or scaling a pivot does not disturb a mesh's own
 * pose. Head has to run before Fire, because the emitters hang on the mouth node it creates.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Game.Content.RenderingDemo;
using Game.Pets;
using static Game.Content.Pets.PetLook;

namespace Game.Content.Pets;

/// <summary>
/// The small dragon: a crimson body with golden belly plates, a ridge of spikes, folded wings that spread, a spaded
/// tail, a neck and horned head with lidded slit eyes, a toothed jaw, a gem on the brow that glows while it gathers
/// fire, and three particle systems at the mouth — flame, white-hot core and smoke. About 28 cm long, facing +z.
/// Main thread.
/// </summary>
public static class DragonModel
{
    public static GameObject Build()
    {
        var root = GameObject.NewTemplate("Dragon");
        var pet = root.AddComponent<DragonPet>();
        pet.animator = AddAnimator(root, "Dragon");
        pet.voice = AddVoice(root);
        // The visible parts hang under this one node, and its object becomes the pet's body, so
        // moving it carries the whole figure while the root stays put.
        var sway = Node(root.Transform, SwayNode, Vector3.Zero);
        pet.body = sway.GameObject;

        var scales = Skin("Dragon scales", new Color(0.7f, 0.14f, 0.1f));
        var plates = Skin("Dragon belly", new Color(0.93f, 0.72f, 0.3f));
        var horn = Skin("Dragon horn", new Color(0.95f, 0.88f, 0.7f));
        var dark = Skin("Dragon ridge", new Color(0.36f, 0.06f, 0.05f));
        var sphere = MeshBuilder.Sphere(1f, 12, 16);
        var cone = Cone();

        Part(sway, "Body", sphere, scales, new Vector3(0, 0.05f, 0), new Vector3(0.043f, 0.044f, 0.072f));
        for (var i = 0; i < 4; i++)
        {
            // The plates run from back to front: i = 0 sits at y 0.026, z -0.04 and i = 3 at y
            // 0.038, z 0.038, so the belly line climbs toward the chest.
            Part(sway, "Plate", sphere, plates, new Vector3(0, 0.026f + (i * 0.004f), -0.04f + (i * 0.026f)), new Vector3(0.028f, 0.012f, 0.018f));
        }

        Legs(sway, scales, horn);
        Tail(sway, scales, dark, sphere, cone);
        pet.spikes = Spikes(sway, dark, cone);
        pet.spreadL = Wing(sway, -1, scales, cone);
        pet.spreadR = Wing(sway, 1, scales, cone);
        Head(sway, pet, scales, plates, horn, dark, sphere, cone);
        Fire(pet);
        Voices(pet);
        return root;
    }

    private static void Legs(Transform sway, Material scales, Material claw)
    {
        var limb = MeshBuilder.Capsule(1f, 3f, 4, 10);
        var cone = Cone(8);
        // The pairs are signs, not positions: x picks the side and z the front or back. For (-1,
        // 1) the hip lands at x -0.032, z 0.038 with a roll of 20 degrees, and its twin on the
        // other side gets -20.
        foreach (var (x, z) in new[] { (-1f, 1f), (1f, 1f), (-1f, -1f), (1f, -1f) })
        {
            var hip = Node(sway, "Leg", new Vector3(x * 0.032f, 0.028f, z * 0.038f), MathX.Euler(0, 0, x * -20f));
            Part(hip, "Thigh", limb, scales, new Vector3(0, -0.012f, 0), new Vector3(0.011f, 0.008f, 0.012f));
            // c serves as a sign: -1, 0 and 1 set the claws 0.005 apart and fan them by -15, 0 and
            // 15 degrees.
            for (var c = -1; c <= 1; c++)
            {
                Part(hip, "Claw", cone, claw, new Vector3(c * 0.005f, -0.027f, 0.008f), new Vector3(0.002f, 0.002f, 0.009f), MathX.Euler(20, c * 15f, 0));
            }
        }
    }

    /// <summary>
    /// Walks a point and a heading backwards from the rump and drops a bead at each stop. The beads
    /// are siblings on the sway node, not a chain, so the curl is fixed here and turning one bead
    /// does not carry the next.
    /// </summary>
    private static void Tail(Transform sway, Material scales, Material dark, Mesh sphere, Mesh cone)
    {
        const int Beads = 9;
        var at = new Vector3(0, 0.045f, -0.07f);
        var heading = 0f;
        for (var i = 0; i < Beads; i++)
        {
            // Dividing by Beads - 1 makes u exactly 1 at the last bead, so the size tapers from
            // 0.024 to 0.007. Beads must stay above 1, or this becomes 0 / 0.
            var u = i / (float)(Beads - 1);
            var size = MathX.LerpUnclamped(0.024f, 0.007f, u);
            Part(sway, "Tail", sphere, scales, at, new Vector3(size, size * 0.9f, size * 1.3f), MathX.Euler(0, heading, 0));
            // Turning before stepping sends the step along the next bead's heading: bead 0 faces 0
            // degrees, bead 1 faces 11 and bead 8 faces 88. Nine steps of -0.004 bring the height
            // from 0.045 down to 0.009.
            heading += 11f;
            at += Vector3.Transform(new Vector3(0, -0.004f, -0.017f), MathX.Euler(0, heading, 0));
        }

        // The spade at the tail's end.
        Part(sway, "Spade", cone, dark, at, new Vector3(0.011f, 0.003f, 0.02f), MathX.Euler(0, heading + 180f, 0));
    }

    private static Transform[] Spikes(Transform sway, Material dark, Mesh cone)
    {
        var spikes = new Transform[6];
        for (var i = 0; i < spikes.Length; i++)
        {
            // z runs from 0.045 back to -0.055. Taking a fifth of the distance from the middle off
            // the height follows the arch of the back: 0.081 for the first spike, 0.089 for the
            // third and 0.079 for the last.
            var z = 0.045f - (i * 0.02f);
            var node = Node(sway, "Spike", new Vector3(0, 0.09f - (MathF.Abs(z) * 0.2f), z));
            // The cone's long axis is z, so -90 degrees about x stands it up. That turn sits on
            // the child, which leaves the returned node unrotated.
            Part(node, "Cone", cone, dark, Vector3.Zero, new Vector3(0.006f, 0.0035f, 0.016f - (i * 0.0012f)), MathX.Euler(-90f, 0, 0));
            spikes[i] = node;
        }

        return spikes;
    }

    /// <summary>
    /// side is -1 for left and 1 for right, and mirrors the offsets and angles. The returned
    /// shoulder has no rotation of its own, so a rotation written to it adds to the folded pose on
    /// its child instead of wiping it out.
    /// </summary>
    private static Transform Wing(Transform sway, int side, Material scales, Mesh cone)
    {
        var shoulder = Node(sway, side < 0 ? "WingL" : "WingR", new Vector3(side * 0.03f, 0.078f, 0.01f));
        // Folded along the back; the pet's spread turns it out and up.
        var fold = Node(shoulder, "Fold", Vector3.Zero, MathX.Euler(-25f, side * 160f, side * -30f));
        // The vanes are 0.0015 thin and partly see-through, so both faces are drawn. Made inside
        // the method, the material is separate for each wing.
        var membrane = new Material(new Color(0.95f, 0.42f, 0.2f, 0.85f), "Dragon membrane") { DoubleSided = true };
        Part(fold, "Arm", MeshBuilder.Capsule(1f, 6f, 4, 8), scales, new Vector3(0, 0, 0.03f), new Vector3(0.004f, 0.004f, 0.006f), MathX.Euler(90, 0, 0));
        for (var f = 0; f < 3; f++)
        {
            // The vanes fan out while shortening from 0.05 to 0.034: with side 1 they are turned
            // to 180, 158 and 136 degrees, with side -1 to 180, 202 and 224.
            Part(fold, "Vane", cone, membrane, new Vector3(side * 0.004f * f, 0, 0.055f), new Vector3(0.022f, 0.0015f, 0.05f - (f * 0.008f)), MathX.Euler(0, 180f - (side * (f * 22f)), 0));
        }

        return shoulder;
    }

    /// <summary>
    /// Nests the joints so that motion adds up: the neck carries the head, which carries jaw,
    /// mouth, gem and eyes. It reads pet.eyeOut while building, so a later change to that value
    /// does not turn the eyes made here.
    /// </summary>
    private static void Head(Transform sway, DragonPet pet, Material scales, Material plates, Material horn, Material dark, Mesh sphere, Mesh cone)
    {
        var neck = Node(sway, "Neck", new Vector3(0, 0.07f, 0.055f));
        pet.neck = neck;
        Part(neck, "NeckScales", MeshBuilder.Capsule(1f, 3f, 4, 10), scales, new Vector3(0, 0.015f, 0.012f), new Vector3(0.017f, 0.011f, 0.017f), MathX.Euler(35, 0, 0));
        var aim = Node(neck, "Head", new Vector3(0, 0.034f, 0.026f));
        pet.aim = aim;
        Part(aim, "Skull", sphere, scales, new Vector3(0, 0.004f, 0.01f), new Vector3(0.028f, 0.025f, 0.034f));
        Part(aim, "Snout", sphere, scales, new Vector3(0, -0.003f, 0.042f), new Vector3(0.02f, 0.015f, 0.03f));
        Part(aim, "Brow", sphere, dark, new Vector3(0, 0.018f, 0.022f), new Vector3(0.024f, 0.006f, 0.014f));
        for (var side = -1; side <= 1; side += 2)
        {
            Part(aim, "Horn", cone, horn, new Vector3(side * 0.014f, 0.02f, -0.005f), new Vector3(0.005f, 0.005f, 0.032f), MathX.Euler(-150f, side * -18f, 0));
            Part(aim, "Nostril", sphere, dark, new Vector3(side * 0.007f, 0.006f, 0.068f), new Vector3(0.003f, 0.002f, 0.002f));
        }

        // The pivot lies behind the jaw's mesh, at z 0.008 against a further 0.03, so turning it
        // swings the chin like a hinge. The lower teeth move with it, while the fangs hang on the
        // head and stay.
        var jaw = Node(aim, "Jaw", new Vector3(0, -0.012f, 0.008f));
        pet.jaw = jaw;
        Part(jaw, "LowerJaw", sphere, plates, new Vector3(0, -0.002f, 0.03f), new Vector3(0.018f, 0.006f, 0.032f));
        var tooth = Skin("Dragon teeth", new Color(0.98f, 0.97f, 0.92f));
        for (var t = -1; t <= 1; t += 2)
        {
            Part(jaw, "Tooth", cone, tooth, new Vector3(t * 0.009f, 0.002f, 0.05f), new Vector3(0.0018f, 0.0018f, 0.006f), MathX.Euler(-90f, 0, 0));
            Part(aim, "Fang", cone, tooth, new Vector3(t * 0.01f, -0.011f, 0.055f), new Vector3(0.0018f, 0.0018f, 0.006f), MathX.Euler(90f, 0, 0));
        }

        // The mouth belongs to the head, not the jaw, so the fire keeps its direction when the jaw
        // opens.
        pet.mouth = Node(aim, "Mouth", new Vector3(0, -0.008f, 0.07f));
        var gem = Node(aim, "Gem", new Vector3(0, 0.025f, 0.03f));
        Part(gem, "Stone", sphere, Glow("Dragon gem", new Color(0.3f, 0.95f, 1f)), Vector3.Zero, new Vector3(0.0055f, 0.0055f, 0.004f));
        // Scale zero hides the gem until something raises it. The stone's size is on the child, so
        // a scale of 1 here shows it in full.
        gem.LocalScale = Vector3.Zero;
        pet.gem = gem;
        (pet.lidL, pet.pupilL) = Eye(aim, -1, scales, sphere, pet.eyeOut);
        (pet.lidR, pet.pupilR) = Eye(aim, 1, scales, sphere, pet.eyeOut);
    }

    private static (Transform Lid, Transform Pupil) Eye(Transform aim, int side, Material scales, Mesh sphere, float eyeOut)
    {
        // Multiplying eyeOut, in degrees, by side turns the two eyes away from each other by the
        // same amount.
        var centre = Node(aim, side < 0 ? "EyeL" : "EyeR", new Vector3(side * 0.018f, 0.01f, 0.026f), MathX.Euler(0, side * eyeOut, 0));
        Part(centre, "Ball", sphere, Skin("Dragon eye", new Color(1f, 0.8f, 0.15f)), Vector3.Zero, new Vector3(0.0085f));
        var pupil = Node(centre, "Pupil", new Vector3(0, 0, 0.0075f));
        Part(pupil, "Slit", sphere, Skin("Dragon pupil", new Color(0.04f, 0.02f, 0.02f)), Vector3.Zero, new Vector3(0.0022f, 0.0065f, 0.0018f));
        // The lid swings about the eye's centre, from raised behind it to closed over its front.
        var lid = Node(aim, side < 0 ? "LidL" : "LidR", centre.LocalPosition);
        // The cover sits 0.0088 from its pivot, just past the eyeball's 0.0085. The pivot hangs on
        // the head, so the eye's outward turn does not tilt the swing.
        Part(lid, "Lid", sphere, scales, new Vector3(0, 0.0088f, 0), new Vector3(0.0105f, 0.0024f, 0.0105f));
        return (lid, pupil);
    }

    private static void Fire(DragonPet pet)
    {
        var soft = DemoTextures.SoftDisc(32);
        // Speed times life bounds the reach: the flame gets from 1.6 x 0.28 = 0.45 to 2.6 x 0.42 =
        // 1.09, while the core stops by 3 x 0.2 = 0.6, so the hot centre stays near the mouth.
        pet.flame = Emitter(pet.mouth!, "Flame", new Material(new Color(1f, 0.5f, 0.12f), "Dragon flame") { Unlit = true, BlendMode = BlendMode.Additive, RenderQueue = 3000, MainTexture = soft },
            speed: (1.6f, 2.6f), life: (0.28f, 0.42f), size: (0.05f, 0.09f), angle: 9f, grow: (0.5f, 2.2f));
        var fade = new Gradient();
        fade.AddColorKey(0, new Color(1f, 0.85f, 0.35f));
        fade.AddColorKey(0.5f, new Color(1f, 0.35f, 0.08f));
        fade.AddColorKey(1, new Color(0.5f, 0.1f, 0.05f));
        fade.AddAlphaKey(0, 1f);
        fade.AddAlphaKey(1, 0f);
        // Emitter has already applied the settings once, so the gradients set here and below need
        // the second Apply at the end of the method.
        pet.flame.GetComponent<PetParticlePart>()!.colorOverLifetime = fade;
        pet.core = Emitter(pet.mouth!, "Core", new Material(new Color(1f, 0.97f, 0.8f), "Dragon core") { Unlit = true, BlendMode = BlendMode.Additive, RenderQueue = 3001, MainTexture = soft },
            speed: (2.2f, 3f), life: (0.12f, 0.2f), size: (0.025f, 0.04f), angle: 4f, grow: (1f, 0.4f));
        pet.smoke = Emitter(pet.mouth!, "Smoke", new Material(new Color(0.45f, 0.44f, 0.46f), "Dragon smoke") { Unlit = true, RenderQueue = 3000, MainTexture = soft },
            speed: (0.08f, 0.18f), life: (0.9f, 1.4f), size: (0.02f, 0.035f), angle: 25f, grow: (0.8f, 3f));
        var smokePart = pet.smoke.GetComponent<PetParticlePart>()!;
        smokePart.gravity = -0.03f;
        var thin = new Gradient();
        thin.AddColorKey(0, new Color(0.6f, 0.6f, 0.62f));
        thin.AddColorKey(1, new Color(0.4f, 0.4f, 0.42f));
        thin.AddAlphaKey(0, 0.55f);
        thin.AddAlphaKey(1, 0f);
        smokePart.colorOverLifetime = thin;
        smokePart.Apply();
        pet.flame.GetComponent<PetParticlePart>()!.Apply();
    }

    /// <summary>
    /// The pairs are lower and upper bounds for speed, life and size, but start and end for grow.
    /// The fields are filled before Apply builds the system from them. Part and system share one
    /// object, which lets Fire fetch the part back.
    /// </summary>
    private static ParticleSystem Emitter(Transform at, string name, Material material, (float, float) speed, (float, float) life, (float, float) size, float angle, (float, float) grow)
    {
        var node = Node(at, name, Vector3.Zero).GameObject;
        var part = node.AddComponent<PetParticlePart>();
        part.material = material;
        part.speed = new Vector2(speed.Item1, speed.Item2);
        part.lifetime = new Vector2(life.Item1, life.Item2);
        part.size = new Vector2(size.Item1, size.Item2);
        part.angle = angle;
        part.sizeOverLifetime = Curve.Linear(grow.Item1, grow.Item2);
        return part.Apply();
    }

    /// <summary>
    /// The functions compute a sample from the time t, a noise value and v, which shifts the pitch
    /// so that takes differ.
    /// </summary>
    private static void Voices(DragonPet pet)
    {
        // A throaty rumble, a roar of breath through flame, a sharp little sneeze.
        pet.growl = Takes("dragon_growl", 3, 0.7f, (t, noise, v) =>
        {
            var f = 70 + (v * 9) + (10 * MathF.Sin(t * 23));
            // Tanh flattens the peaks of the tripled sine, which adds harsh overtones, and the
            // noise then roughens the loudness.
            var rasp = MathF.Tanh(3 * MathF.Sin(2 * MathF.PI * f * t)) * (0.7f + (0.3f * noise));
            // Loudness climbs to full in 1/12 s and falls in a line to zero at 0.7 s, so a take
            // starts and ends in silence. The 0.7 repeats the length given to Takes, and the two
            // must change together.
            return rasp * 0.45f * MathF.Min(1, t * 12) * MathF.Max(0, 1 - (t / 0.7f));
        });
        pet.fire = Takes("dragon_fire", 2, 1.3f, (t, noise, v) =>
            ((noise * 0.6f) + (MathF.Sin(2 * MathF.PI * (55 + (v * 6)) * t) * 0.25f)) * MathF.Min(1, t * 8) * MathF.Max(0, 1 - (t / 1.3f)) * 0.8f);
        // The exponential makes this a burst: after an attack of 1/60 s it decays fast, and about
        // 2 percent is left at 0.22 s.
        pet.sneeze = Takes("dragon_sneeze", 2, 0.22f, (t, noise, v) =>
            ((noise * 0.8f) + (MathF.Sin(2 * MathF.PI * (900 + (v * 120)) * t) * 0.2f)) * MathF.Exp(-t * 18) * MathF.Min(1, t * 60));
    }
}
