/*
 * Assembles two object trees in code and registers them as templates, keyed by folder plus name.
 * Each builder makes a root with an item component, hangs the visible parts below it through Child
 * and Part, adds hand targets to the item's helper list and puts an Animator on the root. The
 * clips address objects by name, so renaming one in a builder means renaming it in the tracks too.
 * The phone has a second Animator on its torch, so pose and light run separately. No state is kept
 * between calls: each build creates fresh meshes, materials and controllers.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Game.Character;
using Game.Character.Items;

namespace Game.Content.Items;

/// <summary>
/// The held-item templates the characters take out by name: the phone (a slim handset with a lit screen, a camera
/// and a torch that throws a beam and lights what is ahead) and the picture item (a resource or card held up in
/// both hands). Registered in the content under the held-item folder. Main thread.
/// </summary>
public static class HeldItemTemplates
{
    /// <summary>
    /// Used both in the registration key and as the root's name, which keeps the two equal.
    /// </summary>
    public const string PictureItem = "Item";

    /// <summary>Registers both templates in the current host's content (again replaces them).</summary>
    public static void Register()
    {
        Assets.RegisterTemplate(RootCharacter.EquippableItemFolder + RootCharacter.MobileItem, BuildPhone());
        Assets.RegisterTemplate(RootCharacter.EquippableItemFolder + PictureItem, BuildPicture());
    }

    /// <summary>The phone: held in front of the chest, the right hand on its back, raised toward the face for a selfie.</summary>
    public static GameObject BuildPhone()
    {
        var root = GameObject.NewTemplate(RootCharacter.MobileItem);
        var item = root.AddComponent<MobileEquippableItem>();
        // Held from the chest bone rather than a body anchor: bodies without an offset setup (the city's) hold it
        // in the same place.
        item.characterPivotBoneA = HumanBone.Chest;
        item.characterPivotBoneB = HumanBone.Head;
        item.pivotOffsetHelper_A = Child(root.Transform, "PivotA", new Vector3(0f, 0f, 0.22f));
        item.pivotOffsetHelper_B = Child(root.Transform, "PivotB", new Vector3(0f, -0.1f, 0.35f));
        item.bellyClearance = 0.03f;
        item.handBodyClearance = 0.04f;
        // The clips move Pose, while Phone stays at rest beneath it. This position and the 40
        // degree tilt repeat the in-hand values in PoseController; change both together, or the
        // template's rest pose and its animated pose differ.
        var pose = Child(root.Transform, "Pose", new Vector3(0.08f, -0.03f, 0.12f));
        pose.LocalRotation = MathX.Euler(40f, 0f, 0f);
        var phone = Child(pose, "Phone", Vector3.Zero);
        item.itemModel = phone;
        var shell = new Material(new Color(0.13f, 0.14f, 0.16f), "Phone shell");
        var frame = new Material(new Color(0.55f, 0.57f, 0.6f), "Phone frame");
        Part(phone, "Body", MeshBuilder.Box(new Vector3(0.075f, 0.155f, 0.008f)), shell, Vector3.Zero);
        // The rim is 0.002 wider and taller than the body but 0.003 thinner, so it shows only as a
        // 0.001 band around the edges.
        Part(phone, "Rim", MeshBuilder.Box(new Vector3(0.077f, 0.157f, 0.005f)), frame, Vector3.Zero);
        var screen = new Material(new Color(0.16f, 0.36f, 0.62f), "Phone screen") { Unlit = true };
        // The screen side is -z. The body's front lies at -0.004; the screen reaches -0.0048 and
        // the tiles -0.0052, so each layer stands a little proud of the one below. At equal depth
        // the surfaces would flicker through each other.
        Part(phone, "Screen", MeshBuilder.Box(new Vector3(0.067f, 0.143f, 0.001f)), screen, new Vector3(0f, 0f, -0.0043f));
        // App tiles in a 3 × 4 grid and a dock line, so the screen reads as a phone's home screen.
        Color[] tiles = [new(0.95f, 0.55f, 0.2f), new(0.3f, 0.8f, 0.45f), new(0.95f, 0.85f, 0.3f), new(0.85f, 0.3f, 0.4f), new(0.6f, 0.45f, 0.9f), new(0.35f, 0.75f, 0.95f)];
        var tileMesh = MeshBuilder.Box(new Vector3(0.013f, 0.013f, 0.0006f));
        for (var row = 0; row < 4; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                // Six colours cover twelve tiles by wrapping: row 1, col 2 gives index 5, the last
                // colour, and row 2, col 0 gives 6 % 6 = 0, so the lower two rows repeat the upper
                // two.
                var m = new Material(tiles[((row * 3) + col) % tiles.Length], "Phone tile") { Unlit = true };
                // Columns fall at x = -0.019, 0 and 0.019; rows step down from y = 0.045 to
                // -0.018, which leaves the space above the dock at -0.058 free.
                Part(phone, "Tile", tileMesh, m, new Vector3((col - 1) * 0.019f, 0.045f - (row * 0.021f), -0.0049f));
            }
        }

        Part(phone, "Dock", MeshBuilder.Box(new Vector3(0.055f, 0.012f, 0.0006f)), new Material(new Color(0.85f, 0.88f, 0.92f, 1f), "Phone dock") { Unlit = true }, new Vector3(0f, -0.058f, -0.0049f));
        Part(phone, "Camera", MeshBuilder.Box(new Vector3(0.024f, 0.03f, 0.003f)), new Material(new Color(0.06f, 0.06f, 0.07f), "Phone camera"), new Vector3(-0.02f, 0.056f, 0.0055f));
        // On the back of the phone: z = 0.007 is the outer face of the camera block (0.0055 plus
        // half of 0.003). The torch's +z points away from the screen, and the beam and lamp are
        // laid out along it.
        var torch = Child(phone, "Torch", new Vector3(-0.02f, 0.048f, 0.007f));
        var lensMesh = MeshBuilder.Cylinder(0.0045f, 0.002f, 12);
        // Part takes no rotation, so this mount turns the cylinders to face along z. The beam
        // hangs on the torch itself because Cone already runs along +z.
        var lensAt = Child(torch, "LensMount", Vector3.Zero);
        lensAt.LocalRotation = MathX.Euler(90f, 0f, 0f);
        Part(lensAt, "Lens", lensMesh, new Material(new Color(0.2f, 0.2f, 0.22f), "Torch glass"), Vector3.Zero);
        // Slightly narrower but taller than the dark glass around it, so it stands out past the
        // glass once shown. It starts hidden, as the beam does.
        var lens = Part(lensAt, "Glow", MeshBuilder.Cylinder(0.0042f, 0.0025f, 12), new Material(new Color(1f, 0.97f, 0.85f), "Torch lens") { Unlit = true }, Vector3.Zero, hidden: true);
        var beam = Part(torch, "Beam", Cone(0.28f, 1.6f, 20), new Material(new Color(1f, 0.9f, 0.6f, 0.07f), "Torch beam") { Unlit = true, BlendMode = BlendMode.Additive, DoubleSided = true, RenderQueue = 3000 }, Vector3.Zero, hidden: true);
        // The lamp sits 0.9 ahead of the torch, inside the 1.6 long beam, so its light spreads
        // from a point in front of the phone and not from the handset.
        var lamp = Child(torch, "Lamp", new Vector3(0f, 0f, 0.9f)).GameObject.AddComponent<ItemLampPart>();
        lamp.color = new Color(1f, 0.94f, 0.8f);
        lamp.range = 7f;
        lamp.intensity = 2.2f;
        var flash = torch.GameObject.AddComponent<Animator>();
        flash.Controller = FlashController();
        item.flashAnimator = flash;
        // PhoneLight and the item share the one torch Animator. The lens handed over is the glow,
        // not the dark glass, which stays visible whatever the light does.
        var light = torch.GameObject.AddComponent<PhoneLight>();
        light.lightAnimator = flash;
        light.lamp = lamp;
        light.lens = lens;
        light.beam = beam;
        var animator = root.AddComponent<Animator>();
        animator.Controller = PoseController();
        item.animator = animator;
        // The right hand wraps the lower back of the handset; the wrist sits below it.
        var grip = Child(phone, "RightHandTarget", new Vector3(0.012f, -0.1f, 0.02f));
        var helper = grip.GameObject.AddComponent<CharacterIKHelper>();
        helper.iKGoal = AvatarIKGoal.RightHand;
        // Zero rotation weight leaves the target to steer the hand's position only. As a child of
        // the phone, the target moves with the pose clips and takes the hand along.
        helper.rotationWeight = 0f;
        item.ikHelpers.Add(helper);
        return root;
    }

    /// <summary>The picture item: a picture held up before the chest, a hand at each side of it.</summary>
    public static GameObject BuildPicture()
    {
        var root = GameObject.NewTemplate(PictureItem);
        var item = root.AddComponent<HeldItem>();
        item.anchorA = ItemAnchor.Chest;
        item.bellyClearance = 0.05f;
        var holder = Child(root.Transform, "Holder", new Vector3(0f, -0.08f, 0.12f));
        var pictureAt = Child(holder, "Picture", Vector3.Zero);
        // The clips grow and shrink "Picture"; the sprite's own size sits one level below, so they do not undo it.
        var picture = Child(pictureAt, "Sprite", Vector3.Zero).GameObject.AddComponent<SpriteRenderer>();
        picture.Facing = SpriteFacing.Fixed;
        item.picture = picture;
        item.itemModel = holder;
        // Copied from the holder after it is placed, so the grip offset and the holder's position
        // stay equal when the position above is edited.
        item.gripOffsetPos = holder.LocalPosition;
        // The hand targets hang on the holder and not on "Picture", so the hands keep their places
        // 0.26 apart while the clips move and scale the picture.
        foreach (var (goal, x) in new[] { (AvatarIKGoal.LeftHand, -0.13f), (AvatarIKGoal.RightHand, 0.13f) })
        {
            var at = Child(holder, goal == AvatarIKGoal.LeftHand ? "LeftHandTarget" : "RightHandTarget", new Vector3(x, -0.06f, 0.02f));
            var helper = at.GameObject.AddComponent<CharacterIKHelper>();
            helper.iKGoal = goal;
            helper.rotationWeight = 0f;
            item.ikHelpers.Add(helper);
        }

        var animator = root.AddComponent<Animator>();
        animator.Controller = PictureController();
        item.animator = animator;
        return root;
    }

    /// <summary>
    /// Three states with no transitions or parameters, so a state changes only when code plays it
    /// by name. The pocket clip's first keys equal the in-hand pose, so it runs from there down to
    /// the hip in 0.45 seconds.
    /// </summary>
    private static AnimatorController PoseController()
    {
        var c = new AnimatorController("Phone pose");
        var layer = c.AddLayer("Base");
        Quaternion inHand = MathX.Euler(40f, 0f, 0f), up = MathX.Euler(-8f, 0f, 0f), pocket = MathX.Euler(90f, 0f, 0f);
        Vector3 hand = new(0.08f, -0.03f, 0.12f), selfie = new(0.14f, 0.26f, 0.36f), hip = new(0.2f, -0.6f, -0.04f);
        layer.AddState(MobileEquippableItem.InHandState, Hold("on_hand", hand, inHand));
        layer.AddState(MobileEquippableItem.SelfieState, Hold("selphy", selfie, up));
        var toPocket = new AnimationClip("to_pocket") { Length = 0.45f };
        toPocket.Add(BoneTrack.Vectors("Pose", BoneProperty.Position, [(0f, hand), (0.45f, hip)]));
        toPocket.Add(BoneTrack.Rotations("Pose", [(0f, inHand), (0.45f, pocket)]));
        layer.AddState(MobileEquippableItem.PocketState, toPocket);
        layer.DefaultState = MobileEquippableItem.InHandState;
        return c;
    }

    /// <summary>
    /// Both clips have no tracks and serve only as timing: the trigger enters the flash state, and
    /// its exit time leads back to idle. The visible parts are held by PhoneLight. No transition
    /// here tests the bool parameter.
    /// </summary>
    private static AnimatorController FlashController()
    {
        var c = new AnimatorController("Phone light");
        c.AddParameter(MobileEquippableItem.OnParameter, AnimatorParameterType.Bool);
        c.AddParameter(MobileEquippableItem.FlashTrigger, AnimatorParameterType.Trigger);
        var layer = c.AddLayer("Base");
        layer.AddState("idle", new AnimationClip("idle") { Length = 1f, WrapMode = AnimationWrapMode.Loop });
        var flash = layer.AddState(PhoneLight.FlashState, new AnimationClip("flash") { Length = 0.15f });
        flash.AddTransition("idle").HasExitTime = true;
        var into = layer.AddAnyStateTransition(PhoneLight.FlashState).When(MobileEquippableItem.FlashTrigger, AnimatorConditionMode.If);
        // No blend into the flash, which would otherwise eat into a clip only 0.15 seconds long.
        into.Duration = 0f;
        layer.DefaultState = "idle";
        return c;
    }

    /// <summary>
    /// The two clips mirror each other: the picture rises from low at the side at a fifth of its
    /// size to the holder's origin at full size, and goes back the same way. Keep their end keys
    /// equal, or the picture jumps when put away. Take-out is the default state, so it plays first.
    /// Positions are relative to the holder.
    /// </summary>
    private static AnimatorController PictureController()
    {
        var c = new AnimatorController("Picture");
        c.AddParameter("still", AnimatorParameterType.Bool);
        var layer = c.AddLayer("Base");
        var takeOut = new AnimationClip(HeldItem.TakeOutState) { Length = 0.35f };
        takeOut.Add(BoneTrack.Vectors("Picture", BoneProperty.Position, [(0f, new Vector3(0.1f, -0.35f, -0.1f)), (0.35f, Vector3.Zero)]));
        takeOut.Add(BoneTrack.Vectors("Picture", BoneProperty.Scale, [(0f, new Vector3(0.2f)), (0.35f, Vector3.One)]));
        var putIn = new AnimationClip(HeldItem.PutInState) { Length = 0.35f };
        putIn.Add(BoneTrack.Vectors("Picture", BoneProperty.Position, [(0f, Vector3.Zero), (0.35f, new Vector3(0.1f, -0.35f, -0.1f))]));
        putIn.Add(BoneTrack.Vectors("Picture", BoneProperty.Scale, [(0f, Vector3.One), (0.35f, new Vector3(0.2f))]));
        layer.AddState(HeldItem.TakeOutState, takeOut);
        layer.AddState(HeldItem.PutInState, putIn);
        layer.DefaultState = HeldItem.TakeOutState;
        return c;
    }

    /// <summary>
    /// Two equal keys at the ends of a looping clip give the same pose at any time, so the 0.5
    /// second length has no visible effect.
    /// </summary>
    private static AnimationClip Hold(string name, Vector3 at, Quaternion turn)
    {
        var clip = new AnimationClip(name) { Length = 0.5f, WrapMode = AnimationWrapMode.Loop };
        clip.Add(BoneTrack.Vectors("Pose", BoneProperty.Position, [(0f, at), (0.5f, at)]));
        clip.Add(BoneTrack.Rotations("Pose", [(0f, turn), (0.5f, turn)]));
        return clip;
    }

    /// <summary>
    /// The position is set after parenting, so it is read in the parent's frame; rotation is left
    /// for the caller to set on the returned transform.
    /// </summary>
    private static Transform Child(Transform parent, string name, Vector3 at)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    /// <summary>
    /// The mesh is assigned as given, so one mesh can serve many parts, as with the tiles. The
    /// component is returned for callers that need to refer to it later, such as the glow and beam.
    /// </summary>
    private static ItemMeshPart Part(Transform parent, string name, Mesh mesh, Material material, Vector3 at, bool hidden = false)
    {
        var part = Child(parent, name, at).GameObject.AddComponent<ItemMeshPart>();
        part.mesh = mesh;
        part.material = material;
        part.hidden = hidden;
        return part;
    }

    /// <summary>An open cone from its tip at the origin along +z: the torch's beam.</summary>
    private static Mesh Cone(float radius, float length, int slices)
    {
        // One tip vertex plus one rim vertex per slice, and one triangle per slice; the wide end
        // has no cap.
        var vertices = new Vector3[slices + 1];
        var normals = new Vector3[slices + 1];
        var indices = new int[slices * 3];
        vertices[0] = Vector3.Zero;
        normals[0] = -Vector3.UnitZ;
        for (var i = 0; i < slices; i++)
        {
            var a = i * MathF.Tau / slices;
            vertices[i + 1] = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, length);
            // The z part tilts the normal back until it is square to the slanted side: with radius
            // 0.28 and length 1.6 it is -0.175 before normalizing. The length must not be zero.
            normals[i + 1] = Vector3.Normalize(new Vector3(MathF.Cos(a), MathF.Sin(a), -radius / length));
            indices[i * 3] = 0;
            indices[(i * 3) + 1] = i + 1;
            // The modulo closes the ring: with 20 slices the last triangle joins vertex 20 to (20
            // % 20) + 1 = 1, the first rim vertex, since index 0 is the tip.
            indices[(i * 3) + 2] = ((i + 1) % slices) + 1;
        }

        return new Mesh("Torch beam") { Vertices = vertices, Normals = normals, Indices = indices };
    }
}
