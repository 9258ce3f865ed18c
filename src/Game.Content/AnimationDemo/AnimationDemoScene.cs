/*
 * Assembles a complete scene in one call to Build, which creates ground, ramp, light, performers,
 * walked figure and camera, then hands the figures and camera back in an instance. The Row table
 * drives the performers: each entry pairs a label with a delegate that Build runs once on the new
 * character's Animator. Those delegates go through small helpers that set parameters before
 * entering a state, or attach a TriggerCycler that keeps firing a trigger. After Build returns,
 * motion comes from the components it attached, since the class has no per-frame code.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Content.Humanoid;
using Game.Content.TestScene;

namespace Game.Content.AnimationDemo;

/// <summary>
/// The animation demo: a row of built-in characters, each playing one of the clips (its name over its head),
/// and one in front walked with WASD (Space jumps) on a ground with a ramp, where its feet follow the slope.
/// Built into the current host's active scene on its main thread.
/// </summary>
public sealed class AnimationDemoScene
{
    /// <summary>What the row shows, left to right: a label, the state, and the parameters it needs.</summary>
    public static readonly IReadOnlyList<(string Label, Action<Animator> Start)> Row =
    [
        ("idle", a => a.Play(HumanoidClips.Idle)),
        ("walk", a => Moving(a, 0.35f)),
        ("run", a => Moving(a, 1f)),
        ("strafe left", a => Strafing(a, -1f, 0f)),
        ("strafe right", a => Strafing(a, 1f, 0f)),
        ("walk back", a => Strafing(a, 0f, -1f)),
        ("turn left", a => a.Play(HumanoidClips.TurnLeft)),
        ("turn right", a => a.Play(HumanoidClips.TurnRight)),
        ("jump", a => Repeat(a, HumanoidController.Jump, 1.6f)),
        ("fall", a => a.Play(HumanoidController.Falling)),
        ("crouch", a => Flag(a, HumanoidController.CrouchBool, HumanoidClips.Crouch)),
        ("swim", a => { Flag(a, HumanoidController.SwimBool, HumanoidClips.Swim); a.SetFloat(HumanoidController.Speed, 1f); }),
        ("swim idle", a => Flag(a, HumanoidController.SwimBool, HumanoidClips.SwimIdle)),
        ("sit", a => Flag(a, HumanoidController.SitBool, HumanoidClips.Sit)),
        ("wave", a => Motion(a, 1)),
        ("clap", a => Motion(a, 2)),
        ("point", a => Motion(a, 3)),
        ("dance", a => Motion(a, 4)),
        ("pick", a => Repeat(a, HumanoidController.PickTrigger, 1.8f)),
        ("drop", a => Repeat(a, HumanoidController.DropTrigger, 1.4f)),
        ("damage", a => Repeat(a, HumanoidController.DamageTrigger, 0.9f)),
    ];

    /// <summary>
    /// Metres between neighbours along x; with the 21 entries of Row the line spans 20 * 1.15 = 23,
    /// from x = -11.5 to 11.5.
    /// </summary>
    public const float Spacing = 1.15f;
    /// <summary>
    /// Depth of the row: 6 beyond the walked figure's start at z = 0, and 16 from the camera at z =
    /// -10.
    /// </summary>
    public const float RowZ = 6f;

    public static readonly Color GroundColor = new(0.42f, 0.50f, 0.40f);
    public static readonly Color SkyColor = new(0.62f, 0.74f, 0.88f);

    /// <summary>
    /// Private, so an instance exists only once Build has finished the whole scene.
    /// </summary>
    private AnimationDemoScene(HumanoidModel walker, IReadOnlyList<HumanoidModel> row, Camera camera)
    {
        Walker = walker;
        Performers = row;
        Camera = camera;
    }

    /// <summary>The one walked with the keys.</summary>
    public HumanoidModel Walker { get; }

    /// <summary>
    /// In the order of Row: the performer at index i plays entry i.
    /// </summary>
    public IReadOnlyList<HumanoidModel> Performers { get; }

    public Camera Camera { get; }

    /// <summary>
    /// Each call adds a new set of objects and removes none, so a second call in the same scene
    /// would double everything.
    /// </summary>
    public static AnimationDemoScene Build()
    {
        RenderSettings.AmbientColor = new Color(0.42f, 0.44f, 0.48f);
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshRenderer>().Set(MeshBuilder.Plane(120f, 120f, 12, 12), new Material(GroundColor, "Ground"));
        var slab = ground.AddComponent<BoxCollider>();
        slab.Size = new Vector3(120f, 1f, 120f);
        // Half the slab's height down, which puts its top face at y = 0, where the performers'
        // origins are placed.
        slab.Center = new Vector3(0f, -0.5f, 0f);

        var ramp = new GameObject("Ramp");
        // With the 10 degree tilt and 0.4 thickness, the low end of the top face is about 0.03
        // above the ground (0.35 - 3 * sin 10° + 0.2 * cos 10°), a lip small enough to walk onto;
        // the high end is near 1.07.
        ramp.Transform.Position = new Vector3(5f, 0.35f, 0f);
        ramp.Transform.Rotation = MathX.Euler(0, 0, 10);
        ramp.Transform.LocalScale = new Vector3(6f, 0.4f, 3f);
        ramp.AddComponent<MeshRenderer>().Set(MeshBuilder.Box(Vector3.One), new Material(new Color(0.6f, 0.57f, 0.52f), "Ramp"));
        ramp.AddComponent<BoxCollider>();

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathX.Euler(55f, -25f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.97f, 0.9f);

        var row = new List<HumanoidModel>();
        // Centres the row on x = 0: one gap fewer than there are entries, halved.
        var left = -(Row.Count - 1) * Spacing * 0.5f;
        for (var i = 0; i < Row.Count; i++)
        {
            var (label, start) = Row[i];
            // The remainder reuses the looks from the first when Row has more entries than there
            // are looks.
            var look = HumanoidLook.All[i % HumanoidLook.All.Count];
            var model = HumanoidBuilder.Build(look, "Performer " + label);
            model.Transform.Position = new Vector3(left + i * Spacing, 0f, RowZ);
            model.Transform.Rotation = MathX.Euler(0, 180, 0);
            // Keeps walk and run clips from carrying a performer out of its place in the row.
            model.Animator.ApplyRootMotion = false;
            var name = model.Root.AddComponent<NameLabel>();
            name.Text = label;
            // Every other label a line higher, so that neighbours' names do not run into each other.
            name.Height += i % 2 * 0.3f;
            start(model.Animator);
            row.Add(model);
        }

        var player = new GameObject("Walker") { Layer = ProceduralTestScene.PlayerLayer };
        player.Transform.Position = new Vector3(0f, 1f, 0f);
        var walker = HumanoidBuilder.Build(HumanoidLook.Tall, "Walked figure", player.Transform);
        // Cancels the parent's height of 1, so the figure's origin starts at ground level while
        // the moving object's own origin stays 1 above it.
        walker.Transform.LocalPosition = new Vector3(0, -1f, 0);
        var walk = player.AddComponent<TestWalker>();
        walk.Speed = 4.5f;
        player.AddComponent<WalkerAnimation>().Model = walker.Animator;

        // NameLabel draws nothing while Camera.Main is null, so the labels depend on this tag.
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = SkyColor;
        camera.FieldOfView = 55f;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 300f;
        cameraObject.Transform.Position = new Vector3(0f, 4.6f, -10f);
        cameraObject.Transform.LookAt(new Vector3(0f, 1f, 3f));
        // Set last because the camera is created after the walker.
        walk.View = cameraObject.Transform;
        return new AnimationDemoScene(walker, row, camera);
    }

    /// <summary>
    /// Walk and run share one state and differ only in Speed: 0.35 for walk, 1 for run.
    /// </summary>
    private static void Moving(Animator a, float speed)
    {
        a.SetFloat(HumanoidController.Speed, speed);
        a.Play(HumanoidController.Moving);
    }

    /// <summary>
    /// x is sideways (-1 left, 1 right) and y is forward or back (-1 back).
    /// </summary>
    private static void Strafing(Animator a, float x, float y)
    {
        a.SetBool(HumanoidController.Strafe, true);
        a.SetFloat(HumanoidController.XInput, x);
        a.SetFloat(HumanoidController.YInput, y);
        a.Play(HumanoidController.StrafeState);
    }

    private static void Flag(Animator a, string parameter, string state)
    {
        a.SetBool(parameter, true);
        a.Play(state);
    }

    private static void Repeat(Animator a, string trigger, float seconds)
    {
        // Must sit on the Animator's own object, because TriggerCycler looks the Animator up there
        // in Awake. Its wait starts at 0, so the first trigger fires on its first Update and later
        // ones follow at the interval.
        var cycler = a.GameObject.AddComponent<TriggerCycler>();
        cycler.Trigger = trigger;
        cycler.Interval = seconds;
    }

    /// <summary>
    /// Motion numbers start at 1 while the Motions list starts at 0: wave is 1 and plays
    /// Motions[0]. Passing 0 would throw.
    /// </summary>
    private static void Motion(Animator a, int motion)
    {
        a.SetInteger(HumanoidController.Motion, motion);
        a.Play(HumanoidController.Motions[motion - 1]);
    }
}
