/*
 * Builds two weapon templates from boxes, cylinders and one hand-made mesh, and stores them in the
 * assets by name. Each build method starts with Frame, which makes the root, its WeaponItem and an
 * empty model node. It then hangs the visible parts on that node and hands the magazine to the
 * item. Finish comes last, because it places the muzzle, hand targets, sound and animator on what
 * Frame returned. Part offsets are in the model's own space, with +z towards the muzzle, and the
 * animation clips move that node while the root stays put.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Game.Character;
using Game.Character.Items;
using Game.Items.Weapons;

namespace Game.Content.Items;

/// <summary>
/// The weapon models the characters take out: a compact pistol (slide, frame, grip, magazine, sights) held in both
/// hands before the chest, and a rifle (receiver, barrel with its guard, stock, curved magazine, optic). Each has a
/// muzzle with a flash, a tracer, an impact puff and an animator with "equip" and "holster". Registered in the
/// content under the weapon model folder. Main thread.
/// </summary>
public static class WeaponTemplates
{
    /// <summary>
    /// Used twice: as the end of the key under which the template is registered and as the name of
    /// its root object. Changing the text therefore changes the key by which the model is loaded.
    /// </summary>
    public const string Pistol = "Pistol";
    public const string Rifle = "Rifle";

    /// <summary>
    /// Both models are built afresh on each call. The key is the template folder followed directly
    /// by the weapon's name, so the folder constant has to bring its own separator.
    /// </summary>
    public static void Register()
    {
        Assets.RegisterTemplate(WeaponItem.TemplateFolder + Pistol, BuildPistol());
        Assets.RegisterTemplate(WeaponItem.TemplateFolder + Rifle, BuildRifle());
    }

    /// <summary>
    /// The parts are laid out around the slide: it is 0.19 long and centred at z 0.02, so its front
    /// face is at 0.115. The bore and the muzzle are placed just ahead of that face, and need
    /// moving with it if the slide changes length.
    /// </summary>
    public static GameObject BuildPistol()
    {
        var (root, item, model) = Frame(Pistol, new Vector3(0.3f, 0.12f, 0.42f));
        var steel = new Material(new Color(0.16f, 0.17f, 0.19f), "Pistol slide");
        var polymer = new Material(new Color(0.09f, 0.09f, 0.1f), "Pistol frame");
        var sight = new Material(new Color(0.95f, 0.75f, 0.2f), "Pistol sight dot") { Unlit = true };
        Part(model, "Slide", MeshBuilder.Box(new Vector3(0.03f, 0.032f, 0.19f)), steel, new Vector3(0f, 0.035f, 0.02f));
        Part(model, "Frame", MeshBuilder.Box(new Vector3(0.028f, 0.022f, 0.16f)), polymer, new Vector3(0f, 0.01f, 0.01f));
        var gripPart = Part(model, "Grip", MeshBuilder.Box(new Vector3(0.028f, 0.1f, 0.042f)), polymer, new Vector3(0f, -0.045f, -0.05f));
        gripPart.Transform.LocalRotation = MathX.Euler(-14f, 0f, 0f);
        Part(model, "TriggerGuard", MeshBuilder.Box(new Vector3(0.008f, 0.006f, 0.04f)), polymer, new Vector3(0f, -0.018f, 0.0f));
        // The slide's top is at 0.035 + 0.016 = 0.051, and a sight 0.008 high centred at 0.055
        // starts at the same height, so both sights rest on the slide without a gap.
        Part(model, "FrontSight", MeshBuilder.Box(new Vector3(0.006f, 0.008f, 0.006f)), sight, new Vector3(0f, 0.055f, 0.105f));
        Part(model, "RearSight", MeshBuilder.Box(new Vector3(0.022f, 0.008f, 0.006f)), steel, new Vector3(0f, 0.055f, -0.065f));
        // The cylinder stands along its own y axis. Part takes no rotation, so a mount turned by
        // 90 degrees about x lays the barrel along z.
        var barrelAt = Child(model, "BarrelMount", new Vector3(0f, 0.035f, 0.118f));
        barrelAt.LocalRotation = MathX.Euler(90f, 0f, 0f);
        Part(barrelAt, "Barrel", MeshBuilder.Cylinder(0.007f, 0.012f, 12), new Material(new Color(0.05f, 0.05f, 0.05f), "Pistol bore"), Vector3.Zero);
        // The well repeats the grip's tilt of -14 degrees, so the magazine runs parallel to the
        // grip; change both angles together. The magazine is narrower than the grip (0.024 against
        // 0.028) and shows only at the bottom, by about 0.008.
        var well = Child(model, "MagazineWell", new Vector3(0f, -0.06f, -0.053f));
        well.LocalRotation = MathX.Euler(-14f, 0f, 0f);
        var mag = Part(well, "Magazine", MeshBuilder.Box(new Vector3(0.024f, 0.085f, 0.034f)), new Material(new Color(0.3f, 0.3f, 0.32f), "Pistol magazine"), Vector3.Zero);
        item.magazine = mag.Transform;
        item.magazineWell = well;
        Finish(root, item, model, muzzleAt: new Vector3(0f, 0.035f, 0.125f), grip: new Vector3(0.01f, -0.05f, -0.06f), fore: new Vector3(-0.03f, -0.05f, -0.02f), flashSize: 0.07f);
        return root;
    }

    /// <summary>
    /// The parts follow each other along z with small overlaps that hide the joints: stock -0.34 to
    /// -0.10, receiver -0.10 to 0.20, handguard 0.19 to 0.41, barrel 0.40 to 0.60. The muzzle
    /// passed to Finish sits exactly at the barrel's end, so a longer barrel needs a new muzzle
    /// position too.
    /// </summary>
    public static GameObject BuildRifle()
    {
        var (root, item, model) = Frame(Rifle, new Vector3(0.26f, 0.08f, 0.3f));
        var body = new Material(new Color(0.2f, 0.21f, 0.2f), "Rifle receiver");
        var dark = new Material(new Color(0.08f, 0.08f, 0.08f), "Rifle furniture");
        var tan = new Material(new Color(0.55f, 0.47f, 0.33f), "Rifle stock");
        Part(model, "Receiver", MeshBuilder.Box(new Vector3(0.045f, 0.065f, 0.3f)), body, new Vector3(0f, 0.02f, 0.05f));
        Part(model, "Handguard", MeshBuilder.Box(new Vector3(0.05f, 0.055f, 0.22f)), dark, new Vector3(0f, 0.02f, 0.3f));
        var barrelAt = Child(model, "BarrelMount", new Vector3(0f, 0.03f, 0.5f));
        barrelAt.LocalRotation = MathX.Euler(90f, 0f, 0f);
        Part(barrelAt, "Barrel", MeshBuilder.Cylinder(0.011f, 0.2f, 12), dark, Vector3.Zero);
        Part(model, "Stock", MeshBuilder.Box(new Vector3(0.04f, 0.09f, 0.24f)), tan, new Vector3(0f, -0.005f, -0.22f));
        Part(model, "ButtPad", MeshBuilder.Box(new Vector3(0.042f, 0.11f, 0.02f)), dark, new Vector3(0f, -0.01f, -0.345f));
        var gripPart = Part(model, "Grip", MeshBuilder.Box(new Vector3(0.032f, 0.09f, 0.04f)), dark, new Vector3(0f, -0.055f, -0.04f));
        gripPart.Transform.LocalRotation = MathX.Euler(-18f, 0f, 0f);
        Part(model, "Optic", MeshBuilder.Box(new Vector3(0.032f, 0.04f, 0.1f)), dark, new Vector3(0f, 0.075f, 0.05f));
        // The lens is centred on the optic's front face at z 0.1 and is 0.002 thick, so 0.001 of
        // it stands proud and is not buried in the housing. Being unlit, it keeps its colour in
        // shade.
        Part(model, "OpticLens", MeshBuilder.Box(new Vector3(0.024f, 0.028f, 0.002f)), new Material(new Color(0.85f, 0.2f, 0.2f, 1f), "Rifle optic glass") { Unlit = true }, new Vector3(0f, 0.075f, 0.1f));
        var well = Child(model, "MagazineWell", new Vector3(0f, -0.05f, 0.09f));
        well.LocalRotation = MathX.Euler(12f, 0f, 0f);
        // Unlike the pistol's, this magazine is shifted down in its well: 0.14 long and centred at
        // -0.05, it reaches from 0.02 above the well's origin to 0.12 below. Tilting the well thus
        // swings it about a point near its top.
        var mag = Part(well, "Magazine", MeshBuilder.Box(new Vector3(0.028f, 0.14f, 0.06f)), new Material(new Color(0.25f, 0.22f, 0.18f), "Rifle magazine"), new Vector3(0f, -0.05f, 0f));
        item.magazine = mag.Transform;
        item.magazineWell = well;
        Finish(root, item, model, muzzleAt: new Vector3(0f, 0.03f, 0.6f), grip: new Vector3(0.01f, -0.06f, -0.05f), fore: new Vector3(-0.02f, -0.02f, 0.28f), flashSize: 0.11f);
        return root;
    }

    /// <summary>The item, held from the chest before the body, and its model's root.</summary>
    private static (GameObject Root, WeaponItem Item, Transform Model) Frame(string name, Vector3 atChest)
    {
        var root = GameObject.NewTemplate(name);
        var item = root.AddComponent<WeaponItem>();
        // Both pivots name the chest, so the weapon hangs from that bone and not from a hand; the
        // hands are brought to it by the targets that Finish adds.
        item.characterPivotBoneA = HumanBone.Chest;
        item.characterPivotBoneB = HumanBone.Chest;
        item.pivotOffsetHelper_A = Child(root.Transform, "PivotA", atChest);
        // The chest bone's forward runs up the spine; the barrel is turned to point ahead of the body.
        item.pivotOffsetHelper_A.LocalRotation = MathX.Euler(90f, 0f, 0f);
        // Long enough for the flash and the tracer to be seen at a frame rate of 30.
        item.tracerTime = 0.08f;
        item.bellyClearance = 0.05f;
        item.handBodyClearance = 0.04f;
        // The clips find this node by its name and treat zero as the resting position, so parts
        // that should move with recoil or reloading belong under it and not under the root.
        var model = Child(root.Transform, "Model", Vector3.Zero);
        item.itemModel = model;
        item.aimSpace = root.Transform;
        return (root, item, model);
    }

    /// <summary>
    /// Completes an item that Frame has started. The three positions are in model space and the
    /// flash size is the star's radius; the rest of the flash is scaled from it.
    /// </summary>
    private static void Finish(GameObject root, WeaponItem item, Transform model, Vector3 muzzleAt, Vector3 grip, Vector3 fore, float flashSize)
    {
        var muzzle = Child(model, "Muzzle", muzzleAt);
        item.muzzle = muzzle;
        var flashMat = new Material(new Color(1f, 0.78f, 0.3f, 0.95f), "Muzzle flash") { Unlit = true, BlendMode = BlendMode.Additive, DoubleSided = true, RenderQueue = 3000 };
        // The star's back tip lies 0.44 sizes behind its origin, and the offset moves it 0.4
        // forward, so the flash starts almost at the muzzle. For the pistol's 0.07 it reaches
        // about 0.18 ahead. It starts hidden.
        var flash = Part(muzzle, "Flash", Star(flashSize, flashSize * 2.2f), flashMat, new Vector3(0f, 0f, flashSize * 0.4f), hidden: true);
        item.muzzleFlash = flash;
        item.impactPrefab = Impact();
        item.audioSource = root.AddComponent<AudioSource>();
        var animator = root.AddComponent<Animator>();
        // The controller's tracks are bound by the node's name, so the name is read from the model
        // itself and not written out a second time.
        animator.Controller = Controller(model.GameObject.Name);
        item.weaponAnimator = animator;
        // The hand targets are children of the model, so the hands follow it through recoil,
        // reload and holster. A rotation weight of zero lets a target pull the hand's position but
        // not turn it.
        var right = Child(model, "RightHandTarget", grip).GameObject.AddComponent<CharacterIKHelper>();
        right.iKGoal = AvatarIKGoal.RightHand;
        right.rotationWeight = 0f;
        item.ikHelpers.Add(right);
        var left = Child(model, "LeftHandTarget", fore).GameObject.AddComponent<CharacterIKHelper>();
        left.iKGoal = AvatarIKGoal.LeftHand;
        left.rotationWeight = 0f;
        item.ikHelpers.Add(left);
        // The same two transforms serve as IK targets and as the item's grip and left hand points,
        // so moving one changes both uses.
        item.grip = right.Transform;
        item.leftHand = left.Transform;
    }

    private static GameObject Impact()
    {
        var root = GameObject.NewTemplate("Impact");
        var puff = root.AddComponent<ImpactPuff>();
        var mat = new Material(new Color(0.85f, 0.8f, 0.7f, 0.8f), "Impact dust") { Unlit = true, BlendMode = BlendMode.Additive, RenderQueue = 3000 };
        // A radius of 0.5 makes the ball 1 across, so a uniform scale on it equals its diameter.
        puff.puff = Part(root.Transform, "Puff", MeshBuilder.Sphere(0.5f, 6, 8), mat, Vector3.Zero, hidden: true);
        return root;
    }

    /// <summary>"equip" brings the model up from the hip, "holster" takes it back down; "fire" kicks it, "reload" tips it.</summary>
    private static AnimatorController Controller(string model)
    {
        var c = new AnimatorController("Weapon");
        c.AddParameter(WeaponItem.AimParam, AnimatorParameterType.Float);
        c.AddParameter(WeaponItem.FireTrigger, AnimatorParameterType.Trigger);
        c.AddParameter(WeaponItem.ReloadTrigger, AnimatorParameterType.Trigger);
        c.AddParameter(WeaponItem.ReloadSpeedParam, AnimatorParameterType.Float);
        c.AddParameter(WeaponItem.HolsterTrigger, AnimatorParameterType.Trigger);
        var layer = c.AddLayer("Base");
        // Shared by two clips: equip starts at this point and holster ends there, so the weapon
        // leaves to the place it came from.
        Vector3 hip = new(0.12f, -0.35f, -0.2f);
        var equip = new AnimationClip(WeaponItem.EquipState) { Length = 0.35f };
        equip.Add(BoneTrack.Vectors(model, BoneProperty.Position, [(0f, hip), (0.35f, Vector3.Zero)]));
        var idle = new AnimationClip("idle") { Length = 1f, WrapMode = AnimationWrapMode.Loop };
        idle.Add(BoneTrack.Vectors(model, BoneProperty.Position, [(0f, Vector3.Zero), (1f, Vector3.Zero)]));
        var fire = new AnimationClip("fire") { Length = 0.12f };
        // The first key is already the full kick, and the transition into this state has no blend
        // time, so the recoil is there at once and only the return takes 0.12 s.
        fire.Add(BoneTrack.Vectors(model, BoneProperty.Position, [(0f, new Vector3(0f, 0.012f, -0.035f)), (0.12f, Vector3.Zero)]));
        fire.Add(BoneTrack.Rotations(model, [(0f, MathX.Euler(-9f, 0f, 0f)), (0.12f, Quaternion.Identity)]));
        var reload = new AnimationClip("reload") { Length = 1f };
        // The tilt is reached at a quarter of the clip, held to three quarters and then undone. As
        // the clip is 1 s long, its speed parameter sets the duration: 0.5 gives 2 s.
        reload.Add(BoneTrack.Rotations(model, [(0f, Quaternion.Identity), (0.25f, MathX.Euler(20f, 0f, 35f)), (0.75f, MathX.Euler(20f, 0f, 35f)), (1f, Quaternion.Identity)]));
        var holster = new AnimationClip(WeaponItem.HolsterState) { Length = 0.3f };
        holster.Add(BoneTrack.Vectors(model, BoneProperty.Position, [(0f, Vector3.Zero), (0.3f, hip)]));
        var equipState = layer.AddState(WeaponItem.EquipState, equip);
        layer.AddState("idle", idle);
        var fireState = layer.AddState("fire", fire);
        var reloadState = layer.AddState("reload", reload);
        reloadState.SpeedParameter = WeaponItem.ReloadSpeedParam;
        // No exit to idle is added for this state, so the weapon stays down at the hip once the
        // clip has run out.
        layer.AddState(WeaponItem.HolsterState, holster);
        equipState.AddTransition("idle").HasExitTime = true;
        fireState.AddTransition("idle").HasExitTime = true;
        reloadState.AddTransition("idle").HasExitTime = true;
        // Starting from any state, these transitions can cut into a running clip, such as a shot
        // during a reload. The graph has no condition but the trigger itself, so whoever sets the
        // trigger decides whether the action is allowed.
        layer.AddAnyStateTransition("fire").When(WeaponItem.FireTrigger, AnimatorConditionMode.If).Duration = 0f;
        layer.AddAnyStateTransition("reload").When(WeaponItem.ReloadTrigger, AnimatorConditionMode.If).Duration = 0.05f;
        layer.AddAnyStateTransition(WeaponItem.HolsterState).When(WeaponItem.HolsterTrigger, AnimatorConditionMode.If).Duration = 0f;
        layer.DefaultState = WeaponItem.EquipState;
        return c;
    }

    /// <summary>A flat four-pointed star facing +z with a cross fin along it: the flash reads from the side too.</summary>
    private static Mesh Star(float radius, float length)
    {
        var v = new List<Vector3>();
        var idx = new List<int>();
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            // Taken before the corners are added, so the indices point at this quad's own
            // vertices: the second quad gets 4, 5, 6 and 4, 6, 7.
            var i = v.Count;
            v.AddRange([a, b, c, d]);
            idx.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }

        // Two thin diamonds, one lying and one upright, make the four points. They wind in
        // opposite directions, so the material has to be double-sided for both to show from one
        // side.
        Quad(new(-radius, 0f, 0f), new(0f, radius * 0.25f, 0f), new(radius, 0f, 0f), new(0f, -radius * 0.25f, 0f));
        Quad(new(0f, -radius, 0f), new(radius * 0.25f, 0f, 0f), new(0f, radius, 0f), new(-radius * 0.25f, 0f, 0f));
        Quad(new(0f, 0f, -length * 0.2f), new(0f, radius * 0.5f, length * 0.3f), new(0f, 0f, length), new(0f, -radius * 0.5f, length * 0.3f));
        Quad(new(0f, 0f, -length * 0.2f), new(radius * 0.5f, 0f, length * 0.3f), new(0f, 0f, length), new(-radius * 0.5f, 0f, length * 0.3f));
        var normals = new Vector3[v.Count];
        // One normal serves all vertices, fins included, because the flash material is unlit.
        Array.Fill(normals, -Vector3.UnitZ);
        return new Mesh("Muzzle flash") { Vertices = v.ToArray(), Normals = normals, Indices = idx.ToArray() };
    }

    private static Transform Child(Transform parent, string name, Vector3 at)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    /// <summary>
    /// Returns the component, so that callers can tilt the part or keep its transform, as is done
    /// for the grips and magazines.
    /// </summary>
    private static ItemMeshPart Part(Transform parent, string name, Mesh mesh, Material material, Vector3 at, bool hidden = false)
    {
        var part = Child(parent, name, at).GameObject.AddComponent<ItemMeshPart>();
        part.mesh = mesh;
        part.material = material;
        part.hidden = hidden;
        return part;
    }
}
