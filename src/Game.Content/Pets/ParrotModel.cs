/*
 * Builds the parrot's template, the settings of its droppings with a drawn splat picture, and its
 * animator controller. Template lays out named nodes and fills ParrotPet's fields, calling
 * Droppings, which calls SplatPicture, and then Controller. The clips find nodes by name and, for
 * positions, repeat numbers used in Template, so moving Body or Head means changing both places.
 * Loop, Once and Still are small clip helpers that OwlModel uses as well.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Game.Effects;
using Game.Pets;

namespace Game.Content.Pets;

/// <summary>
/// The parrot's template: a scarlet bird with yellow and blue wings, a white face, a hooked ivory beak and a long
/// tail, about 30 cm from beak to tail tip, standing at its feet on the shoulder. Its wings, head, beak and tail are
/// pivots the clips move; the droppings leave from under the tail. Main thread.
/// </summary>
public static class ParrotModel
{
    public const string TemplatePath = "Pets/parrot";

    private static readonly Color Scarlet = new(0.86f, 0.12f, 0.1f);

    public static GameObject Template()
    {
        var root = GameObject.NewTemplate("Parrot");
        var pet = root.AddComponent<ParrotPet>();
        var model = PetLook.Node(root.Transform, "Model", Vector3.Zero);
        pet.body = model.GameObject;
        // The height of 0.02 is the rest height that the idle clip starts from and returns to.
        var body = PetLook.Node(model, "Body", new Vector3(0, 0.02f, 0));
        var red = new Material(Scarlet, "Parrot red");
        var deepRed = new Material(new Color(0.7f, 0.08f, 0.08f), "Parrot deep red");
        var yellow = new Material(new Color(0.98f, 0.78f, 0.12f), "Parrot yellow");
        var blue = new Material(new Color(0.1f, 0.32f, 0.82f), "Parrot blue");
        var face = new Material(new Color(0.96f, 0.93f, 0.9f), "Parrot face");
        var ivory = new Material(new Color(0.9f, 0.86f, 0.74f), "Parrot beak");
        var dark = new Material(new Color(0.13f, 0.12f, 0.12f), "Parrot dark");
        var grey = new Material(new Color(0.42f, 0.4f, 0.4f), "Parrot feet");
        var iris = new Material(new Color(0.95f, 0.88f, 0.55f), "Parrot iris");

        BirdParts.Blob(body, "Torso", red, new Vector3(0, 0.075f, 0), new Vector3(0.085f, 0.14f, 0.09f), new Vector3(14, 0, 0));
        BirdParts.Blob(body, "Breast", deepRed, new Vector3(0, 0.065f, 0.018f), new Vector3(0.07f, 0.1f, 0.065f), new Vector3(10, 0, 0));
        BirdParts.Blob(body, "Nape", red, new Vector3(0, 0.13f, 0.008f), new Vector3(0.062f, 0.06f, 0.06f));
        foreach (var side in new[] { -1f, 1f })
        {
            BirdParts.Blob(body, side < 0 ? "FootL" : "FootR", grey, new Vector3(0.018f * side, 0.003f, 0.012f), new Vector3(0.016f, 0.01f, 0.034f));
            BirdParts.Blob(body, side < 0 ? "ThighL" : "ThighR", deepRed, new Vector3(0.02f * side, 0.02f, 0.004f), new Vector3(0.026f, 0.03f, 0.03f));
        }

        // The joy clip's position keys start and end at exactly this offset. Move the head here
        // without changing them and it jumps when the bird bobs.
        var head = PetLook.Node(body, "Head", new Vector3(0, 0.155f, 0.022f));
        BirdParts.Blob(head, "Skull", red, new Vector3(0, 0.016f, 0), new Vector3(0.074f, 0.07f, 0.08f));
        BirdParts.Blob(head, "Crown", red, new Vector3(0, 0.036f, -0.008f), new Vector3(0.05f, 0.035f, 0.06f));
        var beak = PetLook.Node(head, "Beak", new Vector3(0, 0.008f, 0.036f));
        BirdParts.Blob(beak, "BeakUpper", ivory, new Vector3(0, 0.002f, 0.012f), new Vector3(0.03f, 0.036f, 0.036f), new Vector3(28, 0, 0));
        BirdParts.Blob(beak, "BeakHook", dark, new Vector3(0, -0.016f, 0.026f), new Vector3(0.013f, 0.022f, 0.014f), new Vector3(-20, 0, 0));
        // A positive pitch on this pivot drops the front of the mandible, while the upper beak and
        // hook stay still.
        var jaw = PetLook.Node(beak, "BeakLower", new Vector3(0, -0.01f, 0.002f));
        BirdParts.Blob(jaw, "Mandible", dark, new Vector3(0, -0.006f, 0.008f), new Vector3(0.024f, 0.016f, 0.024f));
        foreach (var side in new[] { -1f, 1f })
        {
            var s = side < 0 ? "L" : "R";
            // Cheek, eye and pupil are centred further and further out, at x 0.029, 0.036 and
            // 0.041, so each shows on top of the one before.
            BirdParts.Blob(head, "Cheek" + s, face, new Vector3(0.029f * side, 0.008f, 0.018f), new Vector3(0.02f, 0.04f, 0.042f));
            BirdParts.Blob(head, "Eye" + s, iris, new Vector3(0.036f * side, 0.02f, 0.014f), new Vector3(0.012f, 0.015f, 0.015f));
            BirdParts.Blob(head, "Pupil" + s, dark, new Vector3(0.041f * side, 0.02f, 0.015f), new Vector3(0.006f, 0.008f, 0.008f));
        }

        foreach (var side in new[] { -1f, 1f })
        {
            // The pivot is at the shoulder with the feathers below and behind it, so the clips'
            // roll opens the wing from the top. Unrotated means folded.
            var wing = PetLook.Node(body, side < 0 ? "WingL" : "WingR", new Vector3(0.043f * side, 0.125f, 0.0f));
            // Folded, the wing hangs along the flank and reaches back over the tail's root.
            BirdParts.Blob(wing, "Coverts", red, new Vector3(0.004f * side, -0.032f, -0.008f), new Vector3(0.022f, 0.075f, 0.07f), new Vector3(-12, 0, 0));
            BirdParts.Blob(wing, "Band", yellow, new Vector3(0.006f * side, -0.058f, -0.024f), new Vector3(0.02f, 0.055f, 0.068f), new Vector3(-18, 0, 0));
            BirdParts.Blob(wing, "Primaries", blue, new Vector3(0.005f * side, -0.078f, -0.058f), new Vector3(0.016f, 0.05f, 0.12f), new Vector3(-30, 0, 0));
        }

        // The clips swing "Tail"; the fan under it carries the tail's hang, so the clips need not.
        var tail = PetLook.Node(PetLook.Node(body, "Tail", new Vector3(0, 0.035f, -0.035f)), "TailFan", Vector3.Zero, MathX.Euler(-55, 0, 0));
        // The feathers lie along -z, so the fan's -55 degrees tips them down. A pitch on the Tail
        // parent adds to that: the 35 used in flight leaves -20, much nearer level.
        BirdParts.Blob(tail, "TailRed", red, new Vector3(0, 0, -0.085f), new Vector3(0.03f, 0.008f, 0.17f));
        BirdParts.Blob(tail, "TailBlueL", blue, new Vector3(-0.016f, -0.002f, -0.07f), new Vector3(0.022f, 0.007f, 0.14f), new Vector3(0, -7, 0));
        BirdParts.Blob(tail, "TailBlueR", blue, new Vector3(0.016f, -0.002f, -0.07f), new Vector3(0.022f, 0.007f, 0.14f), new Vector3(0, 7, 0));
        // The pet's tail field receives this fixed point on the body, not the Tail pivot, so a
        // swinging tail does not move the place where droppings leave.
        pet.tail = PetLook.Node(body, "Vent", new Vector3(0, 0.02f, -0.03f));

        pet.voice = PetLook.AddVoice(root);
        pet.talk = BirdSounds.Talk;
        pet.squawk = BirdSounds.Squawk;
        pet.wings = BirdSounds.Wings;
        // A call to Droppings makes a new mesh, two materials and a 64 by 64 picture, so it is
        // made once with the template.
        pet.dropping = Droppings();
        var animator = root.AddComponent<Animator>();
        animator.Controller = Controller();
        pet.animator = animator;
        return root;
    }


    /// <summary>A whitish blob that leaves a chalky splat with a dark heart, big enough to be made out from a few metres.</summary>
    public static PetDroppingSettings Droppings() => new()
    {
        mesh = MeshBuilder.Sphere(0.5f, 6, 8),
        material = new Material(new Color(0.93f, 0.92f, 0.86f), "Dropping"),
        size = 0.03f,
        mark = new DecalSettings
        {
            material = new Material(Color.White, "Dropping splat") { Shader = ShaderKind.VertexColor, RenderQueue = 3000, MainTexture = SplatPicture(5) },
            size = new Vector2(0.16f, 0.22f),
            life = 25f,
            fade = 4f,
            randomTurn = 180f,
            grid = 4,
            drip = 0.5f,
        },
        splat = BirdSounds.Splat,
    };

    /// <summary>
    /// A bird's splat seen from above: a chalk-white splash with a ragged rim and a few flecks thrown off it, round a
    /// dark grey-green heart, clear outside. Made from <paramref name="seed"/>, so every client draws the same one.
    /// </summary>
    public static Texture2D SplatPicture(int seed)
    {
        const int size = 64;
        var texture = new Texture2D(size, size, "Dropping splat");
        // The seed fixes the sequence of numbers, and the order of use decides the picture: two
        // for each lobe, then three for each fleck. Adding, dropping or reordering a draw changes
        // the splat for the same seed.
        var random = new Random(seed);
        Span<(float Angle, float Reach)> lobes = stackalloc (float, float)[6];
        for (var i = 0; i < lobes.Length; i++)
        {
            // A lobe is a direction in radians and a reach from 0.5 to 0.85, where 1 is the
            // distance from the centre to the middle of an edge.
            lobes[i] = ((float)(random.NextDouble() * MathF.Tau), 0.5f + ((float)random.NextDouble() * 0.35f));
        }
        Span<(float X, float Y, float R)> flecks = stackalloc (float, float, float)[6];
        for (var i = 0; i < flecks.Length; i++)
        {
            var a = random.NextDouble() * Math.Tau;
            // Flecks lie 0.68 to 0.93 from the centre, around or past the tips of the lobes, with
            // radii from 0.05 to 0.1.
            var d = 0.68 + (random.NextDouble() * 0.25);
            flecks[i] = ((float)(Math.Cos(a) * d), (float)(Math.Sin(a) * d), 0.05f + ((float)random.NextDouble() * 0.05f));
        }
        var chalk = new Color(0.97f, 0.96f, 0.9f);
        var heart = new Color(0.36f, 0.38f, 0.3f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Adding half a pixel samples at pixel centres, which keeps the range symmetrical:
                // x = 0 gives -0.984 and x = 63 gives 0.984.
                float u = ((x + 0.5f) / size * 2) - 1, v = ((y + 0.5f) / size * 2) - 1;
                var r = MathF.Sqrt((u * u) + (v * v));
                var angle = MathF.Atan2(v, u);
                // This is the smallest radius of the splash; lobes can push the rim out but not
                // pull it in.
                var reach = 0.42f;
                foreach (var (lobeAngle, lobeReach) in lobes)
                {
                    // The remainder folds the difference into -pi to pi, so directions on either
                    // side of the seam count as near: -3.0 and 3.2 differ by -6.2, which becomes
                    // about 0.08.
                    var gap = MathF.Abs(MathF.IEEERemainder(angle - lobeAngle, MathF.Tau));
                    // A lobe is full at its own angle and gone 1 / 2.4 = 0.42 radians away, about
                    // 24 degrees. Taking the largest value, not a sum, keeps overlapping lobes
                    // from reaching past 0.85.
                    reach = MathF.Max(reach, lobeReach * MathF.Max(0, 1 - (gap * 2.4f)));
                }
                // The edge softens over the last 1/16 = 0.0625 inside the rim: with a reach of
                // 0.42, r = 0.3 is solid, r = 0.4 gives 0.32, and beyond the rim it is clear.
                var alpha = MathX.Clamp01((reach - r) * 16f);
                foreach (var (fx, fy, fr) in flecks)
                {
                    var d = MathF.Sqrt(((u - fx) * (u - fx)) + ((v - fy) * (v - fy)));
                    // Flecks get a crisper edge, 1/40 = 0.025 wide. The larger alpha wins, so a
                    // fleck touching the splash cannot lift it above 1.
                    alpha = MathF.Max(alpha, MathX.Clamp01((fr - d) * 40f));
                }
                // The heart is fully dark within 0.1 of the centre and has blended into chalk by
                // 0.2. It changes the colour, not the alpha.
                var core = MathX.Clamp01((0.2f - r) * 10f);
                var c = Color.Lerp(chalk, heart, core);
                texture.SetPixel(x, y, Color32.From(new Color(c.R, c.G, c.B, alpha * 0.95f)));
            }
        }
        // One Apply after the loops hands over the finished pixels, instead of one for each
        // SetPixel.
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// "idle" breathes and looks about; "hold" crouches and spreads the wings a little for balance; "fly" beats the
    /// wings; "flap" is two quick beats on the shoulder; "joy" bobs; the fidgets tilt the head, preen, work the beak
    /// (the talking one) and stretch a wing.
    /// </summary>
    private static AnimatorController Controller()
    {
        // Hold and Fly are flags that last, Flap and Joy are one-shot triggers, and Fidget is a
        // number from 1 to 4.
        var c = new AnimatorController("Parrot");
        c.AddParameter("Hold", AnimatorParameterType.Bool);
        c.AddParameter("Flap", AnimatorParameterType.Trigger);
        c.AddParameter("Joy", AnimatorParameterType.Trigger);
        c.AddParameter("Fidget", AnimatorParameterType.Int);
        c.AddParameter("Fly", AnimatorParameterType.Bool);
        var layer = c.AddLayer("Base");
        var folded = Quaternion.Identity;

        var idle = Loop("idle", 2.4f);
        // Position keys are absolute, not offsets: they repeat the body's rest height and add a
        // breath of 0.003. The last key equals the first, so the loop closes smoothly.
        idle.Add(BoneTrack.Vectors("Body", BoneProperty.Position, [(0f, new Vector3(0, 0.02f, 0)), (1.2f, new Vector3(0, 0.023f, 0)), (2.4f, new Vector3(0, 0.02f, 0))]));
        idle.Add(BoneTrack.Rotations("Head", [(0f, Quaternion.Identity), (0.8f, MathX.Euler(0, 25, 0)), (1.6f, MathX.Euler(-5, -15, 0)), (2.4f, Quaternion.Identity)]));
        // Flap, joy, fly and the fidgets hand back to idle, which is why idle keys these pivots
        // although it does not move them.
        Still(idle, "WingL", "WingR", "Tail", "BeakLower");

        var hold = Loop("hold", 1f);
        // The crouch is 0.012 below the rest height, held by two equal keys.
        hold.Add(BoneTrack.Vectors("Body", BoneProperty.Position, [(0f, new Vector3(0, 0.008f, 0)), (1f, new Vector3(0, 0.008f, 0))]));
        hold.Add(BoneTrack.Rotations("WingL", [(0f, MathX.Euler(0, 0, -22)), (0.5f, MathX.Euler(0, 0, -30)), (1f, MathX.Euler(0, 0, -22))]));
        hold.Add(BoneTrack.Rotations("WingR", [(0f, MathX.Euler(0, 0, 22)), (0.5f, MathX.Euler(0, 0, 30)), (1f, MathX.Euler(0, 0, 22))]));
        Still(hold, "Head", "Tail", "BeakLower");

        var fly = Loop("fly", 0.28f);
        // A wing hangs at 0 and is level at 90, so a beat swings between 140, well above the
        // shoulder, and 45, below it. At 0.28 s a loop this is about 3.6 beats a second.
        fly.Add(BoneTrack.Rotations("WingL", [(0f, MathX.Euler(0, 0, -140)), (0.14f, MathX.Euler(0, 0, -45)), (0.28f, MathX.Euler(0, 0, -140))]));
        fly.Add(BoneTrack.Rotations("WingR", [(0f, MathX.Euler(0, 0, 140)), (0.14f, MathX.Euler(0, 0, 45)), (0.28f, MathX.Euler(0, 0, 140))]));
        // The tail streams out behind a flying bird instead of hanging.
        fly.Add(BoneTrack.Rotations("Tail", [(0f, MathX.Euler(35, 0, 0)), (0.28f, MathX.Euler(35, 0, 0))]));
        // The body is highest at 0.14 s, just when the wings are lowest, so the downstroke seems
        // to lift it.
        fly.Add(BoneTrack.Vectors("Body", BoneProperty.Position, [(0f, new Vector3(0, 0.015f, 0)), (0.14f, new Vector3(0, 0.03f, 0)), (0.28f, new Vector3(0, 0.015f, 0))]));
        Still(fly, "Head", "BeakLower");

        var flap = Once("flap", 0.6f);
        // Two upstrokes to 125 degrees with a dip to 50 between them, folded at both ends to meet
        // idle's pose.
        flap.Add(BoneTrack.Rotations("WingL", [(0f, folded), (0.12f, MathX.Euler(0, 0, -125)), (0.24f, MathX.Euler(0, 0, -50)), (0.36f, MathX.Euler(0, 0, -125)), (0.6f, folded)]));
        flap.Add(BoneTrack.Rotations("WingR", [(0f, folded), (0.12f, MathX.Euler(0, 0, 125)), (0.24f, MathX.Euler(0, 0, 50)), (0.36f, MathX.Euler(0, 0, 125)), (0.6f, folded)]));

        var joy = Once("joy", 0.8f);
        // The head rises to 0.17, dips to 0.15 and rises again. Idle has no position track for it,
        // so the last key is what returns it to 0.155.
        joy.Add(BoneTrack.Vectors("Head", BoneProperty.Position, [(0f, new Vector3(0, 0.155f, 0.022f)), (0.2f, new Vector3(0, 0.17f, 0.03f)), (0.4f, new Vector3(0, 0.15f, 0.02f)), (0.6f, new Vector3(0, 0.17f, 0.03f)), (0.8f, new Vector3(0, 0.155f, 0.022f))]));
        joy.Add(BoneTrack.Rotations("Tail", [(0f, Quaternion.Identity), (0.2f, MathX.Euler(0, 14, 0)), (0.4f, MathX.Euler(0, -14, 0)), (0.6f, MathX.Euler(0, 14, 0)), (0.8f, Quaternion.Identity)]));

        var tilt = Once("fidget1", 1f);
        // Equal keys at 0.25 and 0.75 s hold the tilt for half a second.
        tilt.Add(BoneTrack.Rotations("Head", [(0f, Quaternion.Identity), (0.25f, MathX.Euler(0, 10, 32)), (0.75f, MathX.Euler(0, 10, 32)), (1f, Quaternion.Identity)]));
        var preen = Once("fidget2", 1.2f);
        // A yaw near -120 turns the face back over the left wing, which lifts 14 degrees
        // meanwhile. The pitch rocks between 35 and 45 for the nibbling.
        preen.Add(BoneTrack.Rotations("Head", [(0f, Quaternion.Identity), (0.3f, MathX.Euler(35, -120, 0)), (0.5f, MathX.Euler(45, -125, 0)), (0.7f, MathX.Euler(35, -118, 0)), (0.9f, MathX.Euler(45, -125, 0)), (1.2f, Quaternion.Identity)]));
        preen.Add(BoneTrack.Rotations("WingL", [(0f, folded), (0.4f, MathX.Euler(0, 0, -14)), (0.9f, MathX.Euler(0, 0, -14)), (1.2f, folded)]));
        var talk = Once("fidget3", 1f);
        // Three openings of uneven size and spacing, with the beak shut between them, pass for
        // speech. The identity pose is the closed beak.
        talk.Add(BoneTrack.Rotations("BeakLower", [(0f, folded), (0.1f, MathX.Euler(24, 0, 0)), (0.22f, folded), (0.34f, MathX.Euler(20, 0, 0)), (0.46f, folded), (0.6f, MathX.Euler(26, 0, 0)), (0.75f, folded), (1f, folded)]));
        talk.Add(BoneTrack.Rotations("Head", [(0f, Quaternion.Identity), (0.3f, MathX.Euler(-12, 0, 8)), (0.7f, MathX.Euler(-8, 0, -6)), (1f, Quaternion.Identity)]));
        var stretch = Once("fidget4", 1.2f);
        // The right wing creeps from 110 to 115 degrees while stretched, so the pose does not
        // freeze, and the tail lifts by 15 with it.
        stretch.Add(BoneTrack.Rotations("WingR", [(0f, folded), (0.35f, MathX.Euler(-20, 0, 110)), (0.85f, MathX.Euler(-20, 0, 115)), (1.2f, folded)]));
        stretch.Add(BoneTrack.Rotations("Tail", [(0f, Quaternion.Identity), (0.35f, MathX.Euler(15, 0, 0)), (0.85f, MathX.Euler(15, 0, 0)), (1.2f, Quaternion.Identity)]));

        layer.AddState("idle", idle);
        var holdState = layer.AddState("hold", hold);
        var flyState = layer.AddState("fly", fly);
        layer.DefaultState = "idle";
        var idleState = layer.FindState("idle")!;
        idleState.AddTransition("hold").When("Hold", AnimatorConditionMode.If).Duration = 0.2f;
        holdState.AddTransition("idle").When("Hold", AnimatorConditionMode.IfNot).Duration = 0.2f;
        // Fly can cut in from any state, but its own way out leads to idle. A bird that lands with
        // Hold set therefore goes from fly through idle to hold.
        layer.AddAnyStateTransition("fly").When("Fly", AnimatorConditionMode.If).Duration = 0.12f;
        flyState.AddTransition("idle").When("Fly", AnimatorConditionMode.IfNot).Duration = 0.25f;
        foreach (var (name, clip, trigger) in new[] { ("flap", flap, "Flap"), ("joy", joy, "Joy") })
        {
            // With exit time and no condition, the state plays its clip and returns to idle, where
            // the flags are tested again.
            layer.AddState(name, clip).AddTransition("idle").HasExitTime = true;
            layer.AddAnyStateTransition(name).When(trigger, AnimatorConditionMode.If).Duration = 0.05f;
        }
        var fidgets = new[] { tilt, preen, talk, stretch };
        // Numbers start at 1 so that 0 starts no fidget. Fidget 3 picks fidgets[2], the talking
        // clip, so reordering the array changes what the pet's numbers mean.
        for (var n = 1; n <= fidgets.Length; n++)
        {
            var state = layer.AddState("fidget" + n, fidgets[n - 1]);
            state.AddTransition("idle").HasExitTime = true;
            // Only idle leads to a fidget. A value still equal to n when idle returns meets the
            // condition again.
            idleState.AddTransition("fidget" + n).When("Fidget", AnimatorConditionMode.Equals, n).Duration = 0.1f;
        }
        return c;
    }

    /// <summary>
    /// The clip restarts at its first key, so callers have to give the first and last keys the same
    /// pose.
    /// </summary>
    internal static AnimationClip Loop(string name, float length) => new(name) { Length = length, WrapMode = AnimationWrapMode.Loop };

    /// <summary>
    /// WrapMode keeps its default here; the states that play these clips leave by exit time.
    /// </summary>
    internal static AnimationClip Once(string name, float length) => new(name) { Length = length };

    /// <summary>Holds the named pivots at rest, so a state that does not move them brings them back.</summary>
    internal static void Still(AnimationClip clip, params string[] pivots)
    {
        foreach (var pivot in pivots)
        {
            // Two equal keys at 0 and clip.Length cover the whole clip, so Length has to be set
            // before this is called, as Loop does. It holds rotation, not position, and is meant
            // for pivots that have no other rotation track in the clip.
            clip.Add(BoneTrack.Rotations(pivot, [(0f, Quaternion.Identity), (clip.Length, Quaternion.Identity)]));
        }
    }
}
