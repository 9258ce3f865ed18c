using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Diagnostics;
using Tests.Shared.Diagnostics;

namespace Engine.Tests.Animation;

/// <summary>
/// A headless host on a manual clock for animation tests, with a log capture. Everything it makes carries a
/// name of its own (<see cref="Id"/>), so the process-wide log and the once-only reports of other tests do not
/// mix with this one's; an error line of this rig that the test did not declare with <see cref="Expect"/> fails it.
/// </summary>
internal sealed class AnimRig : IDisposable
{
    public const float Dt = 0.02f;
    private static int next;
    private readonly List<string> expected = new();

    public AnimRig()
    {
        Id = "rig" + Interlocked.Increment(ref next) + "-" + Guid.NewGuid().ToString("N")[..6];
        Host = new EngineHost(new ManualClock());
        Log = new LogCapture();
    }

    public string Id { get; }

    public EngineHost Host { get; }

    public LogCapture Log { get; }

    /// <summary>A name unique to this rig.</summary>
    public string N(string name) => name + "@" + Id;

    public void Expect(string fragment) => expected.Add(fragment);

    /// <summary>This rig's error lines that contain <paramref name="fragment"/>.</summary>
    public int Count(string fragment) => Log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains(Id, StringComparison.Ordinal) && l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Run(int frames, float dt = Dt)
    {
        Host.RunFrames(frames, dt);
        Host.MakeCurrent();
    }

    /// <summary>An object with one child bone "Bone" and an animator running <paramref name="controller"/>.</summary>
    public (Animator Animator, Transform Bone) Simple(AnimatorController controller)
    {
        var root = new GameObject(N("root"));
        var bone = new GameObject("Bone");
        bone.Transform.SetParent(root.Transform, false);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, bone.Transform);
    }

    /// <summary>A T-posed humanoid facing +Z with its feet on y = 0: standard bone names, no fingers.</summary>
    public Animator Humanoid(AnimatorController? controller = null)
    {
        var root = new GameObject(N("humanoid"));
        Transform Bone(string name, Transform parent, Vector3 local)
        {
            var o = new GameObject(name);
            o.Transform.SetParent(parent, false);
            o.Transform.LocalPosition = local;
            return o.Transform;
        }
        var hips = Bone("Hips", root.Transform, new Vector3(0, 1f, 0));
        foreach (var (side, x) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            var upper = Bone(side + "UpperLeg", hips, new Vector3(0.1f * x, -0.05f, 0));
            var lower = Bone(side + "LowerLeg", upper, new Vector3(0, -0.45f, 0));
            var foot = Bone(side + "Foot", lower, new Vector3(0, -0.42f, 0));
            Bone(side + "Toes", foot, new Vector3(0, -0.05f, 0.12f));
        }
        var spine = Bone("Spine", hips, new Vector3(0, 0.1f, 0));
        var chest = Bone("Chest", spine, new Vector3(0, 0.15f, 0));
        var upperChest = Bone("UpperChest", chest, new Vector3(0, 0.15f, 0));
        var neck = Bone("Neck", upperChest, new Vector3(0, 0.1f, 0));
        Bone("Head", neck, new Vector3(0, 0.1f, 0));
        foreach (var (side, x) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            var shoulder = Bone(side + "Shoulder", upperChest, new Vector3(0.05f * x, 0.05f, 0));
            var upper = Bone(side + "UpperArm", shoulder, new Vector3(0.12f * x, 0, 0));
            var lower = Bone(side + "LowerArm", upper, new Vector3(0.28f * x, 0, 0));
            Bone(side + "Hand", lower, new Vector3(0.25f * x, 0, 0));
        }
        var animator = root.AddComponent<Animator>();
        animator.Avatar = Avatar.StandardHumanoid(N("avatar"), 0.08f, 0.08f);
        animator.Controller = controller;
        return animator;
    }

    /// <summary>A controller with one layer and one state playing <paramref name="clip"/>.</summary>
    public AnimatorController OneState(AnimationClip clip, bool ikPass = false)
    {
        var c = new AnimatorController(N("controller"));
        var layer = c.AddLayer("Base");
        layer.IKPass = ikPass;
        layer.AddState("Play", clip);
        return c;
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        var mine = Log.Lines.Where(l => l.Level >= LogLevel.Error && l.Message.Contains(Id, StringComparison.Ordinal)).Select(l => l.Message).ToList();
        var unexpected = mine.Where(m => !expected.Exists(e => m.Contains(e, StringComparison.Ordinal))).ToList();
        Assert.True(unexpected.Count == 0, "unexpected errors: " + string.Join(" | ", unexpected));
    }
}
