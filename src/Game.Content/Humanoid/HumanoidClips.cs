/*
 * Makes the character's animation clips from formulas instead of files. For hands out one set per
 * body height from a locked cache; on a miss the constructor takes the hips' bind position and
 * runs Make, which fills the dictionary. Each clip there is a function of a phase from 0 to 1 that
 * sets bone angles in degrees on a PoseSampler, and Cycle or Once samples it into a looping or a
 * clamped clip. Walking, running, strafing and turning also get a root track, which carries the
 * body while the pose stays in place.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using static Engine.Animation.HumanBone;

namespace Game.Content.Humanoid;

/// <summary>
/// The built-in character's clips, made in code from poses over a cycle: locomotion (idle, walk, run, walking
/// back, strafing, turning on the spot), jumping (take-off, air, landing), falling, crouching, swimming, sitting,
/// a wave and a few motions, picking up and dropping for the upper body, and a flinch to add on top. Made once
/// per build (the hips' height depends on it) and shared.
/// </summary>
public sealed class HumanoidClips
{
    /// <summary>
    /// Each constant is both the clip's own name and its key in the dictionary, and callers fade to
    /// clips by these strings.
    /// </summary>
    public const string Idle = "idle";
    public const string Walk = "walk";
    public const string Run = "run";
    public const string WalkBack = "walk-back";
    public const string StrafeLeft = "strafe-left";
    public const string StrafeRight = "strafe-right";
    public const string TurnLeft = "turn-left";
    public const string TurnRight = "turn-right";
    public const string JumpStart = "jump-start";
    public const string JumpAir = "jump-air";
    public const string JumpLand = "jump-land";
    public const string Fall = "fall";
    public const string Crouch = "crouch";
    public const string Swim = "swim";
    public const string SwimIdle = "swim-idle";
    public const string Sit = "sit";
    public const string Wave = "wave";
    public const string Clap = "clap";
    public const string Point = "point";
    public const string Dance = "dance";
    public const string Pick = "pick";
    public const string Drop = "drop";
    public const string Damage = "damage";
    public const string Kick = "kick";
    public const string SlideKick = "slide-kick";

    /// <summary>Metres a second the walk and the run carry the body (their root motion).</summary>
    public const float WalkSpeed = 1.5f;

    /// <summary>
    /// Over one 0.7 s run cycle this comes to 3.15 m; the walk covers 1.65 m in its 1.1 s.
    /// </summary>
    public const float RunSpeed = 4.5f;

    /// <summary>
    /// Keyed by the exact height, so heights that differ in the last digit get sets of their own.
    /// Entries stay for the life of the process. Touched only under cacheLock.
    /// </summary>
    private static readonly Dictionary<float, HumanoidClips> cache = new();
    private static readonly object cacheLock = new();
    private readonly Dictionary<string, AnimationClip> clips = new();
    /// <summary>
    /// The hips' bind position, handed to the sampler with each clip; a pose's HipsOffset is given
    /// apart from it, so 0 means standing height.
    /// </summary>
    private readonly Vector3 hips;

    private HumanoidClips(HumanoidLook look)
    {
        // Must come before Make, since Cycle and Once pass it on as they sample.
        hips = HumanoidSkeleton.BindPositions(look)[HumanBone.Hips];
        Make();
    }

    /// <summary>Every clip by name.</summary>
    public IReadOnlyDictionary<string, AnimationClip> All => clips;

    /// <summary>
    /// An unknown name throws KeyNotFoundException.
    /// </summary>
    public AnimationClip this[string name] => clips[name];

    /// <summary>The clips for a build; builds of one height share them.</summary>
    public static HumanoidClips For(HumanoidLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        // Held while the clips are made, so two callers asking for one height cannot build it
        // twice; others wait meanwhile. If making them throws, nothing is stored and the next call
        // tries again.
        lock (cacheLock)
        {
            if (!cache.TryGetValue(look.Height, out var found))
            {
                // The first look of a height supplies the hips' position for later looks of that
                // height.
                found = new HumanoidClips(look);
                cache[look.Height] = found;
            }
            return found;
        }
    }

    /// <summary>The bones the upper-body layer moves.</summary>
    public static IReadOnlyList<HumanBone> UpperBody { get; } = Enumerable.Range(0, HumanBones.Count).Select(i => (HumanBone)i)
        .Where(b => b is Spine or Chest or UpperChest or Neck or Head or LeftShoulder or RightShoulder or LeftUpperArm or RightUpperArm
            or LeftLowerArm or RightLowerArm or LeftHand or RightHand || (b >= LeftThumbProximal && b <= RightLittleDistal)).ToList();

    /// <summary>
    /// Turns a phase into radians: 0.25 becomes a quarter turn, where the sine is 1. Phases 0 and 1
    /// give the same angles, which is what lets a loop close without a jump.
    /// </summary>
    private static float W(float phase) => phase * MathF.Tau;

    /// <summary>
    /// Keeps only the positive half of a wave, so a term acts for half the cycle and rests for the
    /// other; Pos(sin) and Pos(-sin) give the two legs their turns.
    /// </summary>
    private static float Pos(float v) => MathF.Max(0f, v);

    /// <summary>
    /// Files the clip under its own name; a second clip of that name would replace the first
    /// without an error.
    /// </summary>
    private void Add(AnimationClip clip) => clips[clip.Name] = clip;

    /// <summary>
    /// For a looping clip the pose has to be the same at phase 0 and 1. Mirror swaps the sides of
    /// the pose only; a root track is set afterwards and needs its own sign.
    /// </summary>
    private AnimationClip Cycle(string name, float length, Action<float, PoseSampler> pose, int keys = 12, bool mirror = false) =>
        PoseSampler.Sample(name, length, AnimationWrapMode.Loop, keys, hips, pose, mirror);

    /// <summary>
    /// For a clip played once and held on its last frame, so whatever the pose gives at phase 1 is
    /// what remains.
    /// </summary>
    private AnimationClip Once(string name, float length, Action<float, PoseSampler> pose, int keys = 8) =>
        PoseSampler.Sample(name, length, AnimationWrapMode.Clamp, keys, hips, pose);

    /// <summary>
    /// Two keys are enough for steady motion: the walk goes from zero to 1.5 * 1.1 = 1.65 m ahead
    /// at the clip's end.
    /// </summary>
    private static BoneTrack Travel(float length, Vector3 perSecond) =>
        BoneTrack.Vectors("", BoneProperty.Position, [(0f, Vector3.Zero), (length, perSecond * length)]);

    /// <summary>Arms hanging at the sides with a little bend, fingers loosely curled.</summary>
    private static void Rest(PoseSampler s, float swingLeft = 0f, float swingRight = 0f, float elbow = 14f, float curl = 22f)
    {
        // From the T-pose, 74 degrees about Z bring the arm down; the sides need opposite signs. A
        // negative swing moves the arm forward. Poses that want other arms set them after calling
        // Rest.
        s.Set(LeftUpperArm, swingLeft, 0, 74);
        s.Set(RightUpperArm, swingRight, 0, -74);
        s.Both(LeftLowerArm, 0, elbow, 0);
        Hands(s, curl);
    }

    /// <summary>
    /// Curls the four fingers alike, with a separate angle for the index finger when one is given;
    /// NaN stands for none, because 0 is a real value, a straight finger. A curl of 85 bends the
    /// three joints by 85, 102 and 68 degrees.
    /// </summary>
    private static void Hands(PoseSampler s, float curl, float indexCurl = float.NaN)
    {
        for (var f = 1; f < 5; f++)
        {
            var c = f == 1 && !float.IsNaN(indexCurl) ? indexCurl : curl;
            // Relies on the enum listing three bones per finger, thumb first: f = 1 lands three
            // past the thumb's first bone, on the index finger.
            var proximal = (HumanBone)((int)LeftThumbProximal + f * 3);
            s.Both(proximal, 0, 0, c);
            s.Both(proximal + 1, 0, 0, c * 1.2f);
            s.Both(proximal + 2, 0, 0, c * 0.8f);
        }
        // The thumb bends about another axis and less than the fingers: a curl of 22 gives it 21.6
        // and 11 degrees.
        s.Both(LeftThumbProximal, 0, 15 + curl * 0.3f, 8);
        s.Both(LeftThumbIntermediate, 0, curl * 0.5f, 0);
    }

    /// <summary>
    /// A negative thigh angle swings the leg forward and a positive knee angle folds the shin back,
    /// so -88 and 90 make a seated leg.
    /// </summary>
    private static void Legs(PoseSampler s, float thighLeft, float thighRight, float kneeLeft, float kneeRight)
    {
        s.Set(LeftUpperLeg, thighLeft);
        s.Set(RightUpperLeg, thighRight);
        s.Set(LeftLowerLeg, kneeLeft);
        s.Set(RightLowerLeg, kneeRight);
        // The feet stay about level whatever the thigh and knee do.
        s.Set(LeftFoot, -(thighLeft + kneeLeft) * 0.7f);
        // Only 70 percent of the leg's tilt is taken back: thigh 24 and knee 6 turn the foot by
        // -21 degrees, not -30. Poses that need another angle set the feet after calling Legs.
        s.Set(RightFoot, -(thighRight + kneeRight) * 0.7f);
    }

    /// <summary>
    /// One stride cycle for walk, run and walking back, which differ only in the numbers. At phase
    /// 0.25 the left leg is furthest forward and the right furthest back; at 0 the left leg passes
    /// under the body with its knee at its highest, and at 0.5 the right one does.
    /// </summary>
    private static void WalkPose(float phase, PoseSampler s, float stride, float kneeLift, float armSwing, float elbow, float lean, float bob)
    {
        var w = W(phase);
        Legs(s, -stride * MathF.Sin(w), stride * MathF.Sin(w), 6 + kneeLift * Pos(MathF.Cos(w)), 6 + kneeLift * Pos(-MathF.Cos(w)));
        // The trunk turns against the hips: at phase 0.25 the hips give 5 degrees, spine and chest
        // take back 4 and 3, and the shoulders end about 2 the other way.
        s.Set(Hips, 0, 5 * MathF.Sin(w), 0);
        s.Set(Spine, lean, -4 * MathF.Sin(w), 0);
        s.Set(Chest, lean * 0.3f, -3 * MathF.Sin(w), 0);
        // Takes back part of the lean so that the face stays up: at the run's lean of 12, spine
        // and chest tip 15.6 degrees and the head returns 9.6.
        s.Set(Head, -lean * 0.8f);
        // The absolute value dips the hips twice a cycle, once per step, when the feet are
        // furthest apart.
        s.HipsOffset = new Vector3(0, -bob * MathF.Abs(MathF.Sin(w)), 0);
        // The left arm swings back as the left leg goes forward, and the right arm the other way.
        Rest(s, armSwing * MathF.Sin(w), -armSwing * MathF.Sin(w), elbow);
    }

    /// <summary>
    /// Runs once, from the constructor. A clip gets its root track before or apart from Add, but
    /// always here, since the finished clips are shared by characters of the same height.
    /// </summary>
    private void Make()
    {
        Add(Cycle(Idle, 3f, (p, s) =>
        {
            var w = W(p);
            s.Set(Spine, 1.5f * MathF.Sin(w));
            s.Set(Chest, 2f * MathF.Sin(w));
            s.Set(Head, -1f, 4f * MathF.Sin(w), 0);
            s.Set(Hips, 0, 0, 1.2f * MathF.Sin(w));
            Legs(s, 0, 0, 3, 3);
            // The offset runs between -0.009 and -0.001, so the hips stay a touch below bind
            // height, in keeping with the slightly bent knees.
            s.HipsOffset = new Vector3(0, -0.005f + 0.004f * MathF.Sin(w), 0);
            Rest(s, 2 * MathF.Sin(w), 2 * MathF.Sin(w), 12 + 2 * MathF.Sin(w));
        }, keys: 8));

        var walk = Cycle(Walk, 1.1f, (p, s) => WalkPose(p, s, 24f, 38f, 18f, 18f, 2f, 0.025f));
        walk.RootPosition = Travel(walk.Length, new Vector3(0, 0, WalkSpeed));
        Add(walk);

        var run = Cycle(Run, 0.7f, (p, s) => WalkPose(p, s, 42f, 85f, 38f, 85f, 12f, 0.045f));
        run.RootPosition = Travel(run.Length, new Vector3(0, 0, RunSpeed));
        Add(run);

        // The walk's pose run from phase 1 down to 0, so the feet step backwards. The root moves
        // at 1.5 * 0.8 = 1.2 m a second the same way.
        var back = Cycle(WalkBack, 1.1f, (p, s) => WalkPose(1f - p, s, 18f, 30f, 12f, 18f, -2f, 0.02f));
        back.RootPosition = Travel(back.Length, new Vector3(0, 0, -WalkSpeed * 0.8f));
        Add(back);

        // Written for a step to the right; the left strafe is the same pose mirrored.
        void Strafe(float p, PoseSampler s)
        {
            var w = W(p);
            // The right leg leads out to the right, the left one closes up after it.
            s.Set(RightUpperLeg, -5, 0, 16 * Pos(MathF.Sin(w)));
            s.Set(LeftUpperLeg, -5, 0, -9 * Pos(-MathF.Sin(w)));
            s.Set(RightLowerLeg, 10 + 25 * Pos(MathF.Sin(w)));
            s.Set(LeftLowerLeg, 10 + 25 * Pos(-MathF.Sin(w)));
            s.Set(Hips, 0, 0, -3 * MathF.Sin(w));
            s.Set(Spine, 3);
            s.HipsOffset = new Vector3(0, -0.02f * MathF.Abs(MathF.Sin(w)), 0);
            Rest(s, 0, 0, 20);
        }
        var right = Cycle(StrafeRight, 0.9f, Strafe);
        right.RootPosition = Travel(right.Length, new Vector3(WalkSpeed, 0, 0));
        Add(right);
        var left = Cycle(StrafeLeft, 0.9f, Strafe, mirror: true);
        // Mirroring does not reach the root track, so the direction is turned round here by hand.
        left.RootPosition = Travel(left.Length, new Vector3(-WalkSpeed, 0, 0));
        Add(left);

        // Written for a turn to the right, with the head looking 10 degrees into it; the left turn
        // mirrors it.
        void Turn(float p, PoseSampler s)
        {
            var w = W(p);
            Legs(s, -12 * Pos(MathF.Sin(w)), -12 * Pos(-MathF.Sin(w)), 5 + 25 * Pos(MathF.Sin(w)), 5 + 25 * Pos(-MathF.Sin(w)));
            s.Set(Hips, 0, 6 * MathF.Sin(w), 0);
            s.Set(Head, 0, 10, 0);
            Rest(s, 0, 0, 16);
        }
        foreach (var (name, degrees) in new[] { (TurnRight, 90f), (TurnLeft, -90f) })
        {
            var turn = Cycle(name, 0.8f, Turn, mirror: degrees < 0);
            // One loop turns the body by 90 degrees. The key times repeat the clip's length of
            // 0.8, so a new length has to be changed here as well. The middle key at 45 degrees
            // leaves no doubt about which way round to go.
            turn.RootRotation = BoneTrack.Rotations("", [(0f, Quaternion.Identity), (0.4f, MathX.Euler(0, degrees * 0.5f, 0)), (0.8f, MathX.Euler(0, degrees, 0))]);
            Add(turn);
        }

        Add(Once(JumpStart, 0.3f, (p, s) =>
        {
            // Sinks and rises again within the clip: 0 at both ends, 1 in the middle.
            var crouch = MathF.Sin(p * MathF.PI);
            Legs(s, -35 * crouch, -35 * crouch, 60 * crouch, 60 * crouch);
            s.Set(Spine, 20 * crouch);
            s.HipsOffset = new Vector3(0, -0.15f * crouch, 0);
            // The arms go back a little with the crouch and finish at -60, thrown forward, as the
            // legs straighten for the leap.
            Rest(s, 35 * crouch - 60 * p, 35 * crouch - 60 * p, 20);
        }));
        Add(Cycle(JumpAir, 0.8f, (p, s) =>
        {
            var w = W(p);
            Legs(s, -35 + 8 * MathF.Sin(w), -25 - 8 * MathF.Sin(w), 55, 45);
            s.Set(Spine, 8);
            s.Set(LeftUpperArm, -20, 0, 40 + 6 * MathF.Sin(w));
            s.Set(RightUpperArm, -20, 0, -40 - 6 * MathF.Sin(w));
            s.Both(LeftLowerArm, 0, 30, 0);
            Hands(s, 10);
        }, keys: 6));
        Add(Once(JumpLand, 0.35f, (p, s) =>
        {
            // Starts at full depth and eases out evenly, so the first frame already has the knees
            // at 70 degrees and the hips 0.2 down, as on impact.
            var crouch = 1f - p;
            Legs(s, -40 * crouch, -40 * crouch, 70 * crouch, 70 * crouch);
            s.Set(Spine, 25 * crouch);
            s.HipsOffset = new Vector3(0, -0.2f * crouch, 0);
            Rest(s, -20 * crouch, -20 * crouch, 20 + 20 * crouch);
        }));

        Add(Cycle(Fall, 0.9f, (p, s) =>
        {
            var w = W(p);
            Legs(s, -20 * MathF.Sin(w), 20 * MathF.Sin(w), 25 + 15 * MathF.Cos(w), 25 - 15 * MathF.Cos(w));
            s.Set(Spine, -8);
            s.Set(Head, -10);
            // Both arms get the same added 20 * sin, not a mirrored one, so they tip to one side
            // together: the left goes from -5 to 35 while the right goes from -35 to 5.
            s.Set(LeftUpperArm, 10 * MathF.Sin(w), 0, 15 + 20 * MathF.Sin(w));
            s.Set(RightUpperArm, -10 * MathF.Sin(w), 0, -15 + 20 * MathF.Sin(w));
            s.Both(LeftLowerArm, 0, 25, 0);
            Hands(s, 5);
        }));

        Add(Cycle(Crouch, 2f, (p, s) =>
        {
            var w = W(p);
            Legs(s, -80, -80, 115, 115);
            // Replaces the -24.5 degrees Legs worked out for this bend, so it has to come after
            // that call.
            s.Set(LeftFoot, -30);
            s.Set(RightFoot, -30);
            s.Set(Spine, 25 + MathF.Sin(w));
            s.Set(Chest, 8);
            s.Set(Head, -25);
            s.HipsOffset = new Vector3(0, -0.4f, -0.05f);
            s.Set(LeftUpperArm, -35, 0, 70);
            s.Set(RightUpperArm, -35, 0, -70);
            s.Both(LeftLowerArm, 0, 45, 0);
            Hands(s, 30);
        }, keys: 6));

        Add(Cycle(Swim, 1.4f, (p, s) =>
        {
            var w = W(p);
            // Lays the body forward by 75 degrees; the head bends back 55 to look ahead.
            s.Set(Hips, 75, 0, 0);
            s.Set(Head, -55);
            // The arms swing 110 degrees either way about straight ahead, one opposite to the
            // other, while the legs kick twice a cycle through 2 * w.
            s.Set(LeftUpperArm, -90 + 110 * MathF.Sin(w), 0, 70);
            s.Set(RightUpperArm, -90 - 110 * MathF.Sin(w), 0, -70);
            s.Both(LeftLowerArm, 0, 20, 0);
            Legs(s, 12 * MathF.Sin(2 * w), -12 * MathF.Sin(2 * w), 12, 12);
            Hands(s, 5);
        }, keys: 16));

        Add(Cycle(SwimIdle, 2.4f, (p, s) =>
        {
            var w = W(p);
            Legs(s, -25 * MathF.Sin(w), 25 * MathF.Sin(w), 35 + 20 * MathF.Cos(w), 35 - 20 * MathF.Cos(w));
            s.Set(LeftUpperArm, 15 * MathF.Sin(2 * w), 0, 35);
            s.Set(RightUpperArm, 15 * MathF.Sin(2 * w), 0, -35);
            s.Both(LeftLowerArm, 0, 35, 0);
            s.Set(Spine, 5);
            s.HipsOffset = new Vector3(0, 0.02f * MathF.Sin(w), 0);
            Hands(s, 10);
        }, keys: 8));

        Add(Cycle(Sit, 3f, (p, s) =>
        {
            var w = W(p);
            Legs(s, -88, -88, 90, 90);
            // Legs would leave the feet at -1.4 degrees; they are set level afterwards.
            s.Set(LeftFoot, 0);
            s.Set(RightFoot, 0);
            s.Set(Spine, -6 + MathF.Sin(w));
            s.Set(Head, 4, 8 * MathF.Sin(w), 0);
            s.HipsOffset = new Vector3(0, -0.45f, -0.05f);
            s.Set(LeftUpperArm, -40, 0, 72);
            s.Set(RightUpperArm, -40, 0, -72);
            s.Both(LeftLowerArm, 0, 50, 0);
            Hands(s, 25);
        }, keys: 6));

        Add(Cycle(Wave, 1.6f, (p, s) =>
        {
            var w = W(p);
            s.Set(LeftUpperArm, 0, 0, 74);
            s.Set(LeftLowerArm, 0, 12, 0);
            s.Set(RightUpperArm, -10, 0, 55);
            // The forearm swings between 37 and 93 degrees, twice in each 1.6 s loop; the left arm
            // just hangs.
            s.Set(RightLowerArm, 0, 0, 65 + 28 * MathF.Sin(2 * w));
            s.Set(Head, 0, 8, 0);
            s.Set(Spine, 0, 0, -3);
            Legs(s, 0, 0, 3, 3);
            Hands(s, 3);
        }, keys: 12));

        Add(Cycle(Clap, 1f, (p, s) =>
        {
            var w = W(p);
            // Runs from 0, hands together, to 1, and does so twice a loop, which makes two claps a
            // second.
            var open = 0.5f + 0.5f * MathF.Sin(2 * w);
            // Arms forward at chest height, turned in until the hands meet in front; opening turns them apart.
            s.Both(LeftUpperArm, -80, 35 - 14 * open, 75);
            s.Both(LeftLowerArm, 0, 8, 0);
            s.Set(Head, -5);
            Legs(s, 0, 0, 5 + 5 * open, 5 + 5 * open);
            Hands(s, 2);
        }, keys: 12));

        Add(Cycle(Point, 2f, (p, s) =>
        {
            var w = W(p);
            s.Set(RightUpperArm, -85 + 2 * MathF.Sin(w), 0, -74);
            s.Set(RightLowerArm, 0, -5, 0);
            s.Set(LeftUpperArm, 0, 0, 74);
            s.Set(LeftLowerArm, 0, 12, 0);
            s.Set(Head, 0, 5, 0);
            Legs(s, 0, 0, 3, 3);
            // Index finger straight, the others folded tight.
            Hands(s, 85, indexCurl: 0);
        }, keys: 6));

        Add(Cycle(Dance, 1.2f, (p, s) =>
        {
            var w = W(p);
            var bounce = MathF.Abs(MathF.Sin(w));
            Legs(s, -15 * bounce, -15 * bounce, 25 * bounce, 25 * bounce);
            s.Set(Hips, 0, 12 * MathF.Sin(w), 6 * MathF.Sin(w));
            s.Set(Spine, 5, -10 * MathF.Sin(w), -4 * MathF.Sin(w));
            s.Set(Head, 0, 8 * MathF.Sin(w), 0);
            s.HipsOffset = new Vector3(0.05f * MathF.Sin(w), -0.06f * bounce, 0);
            // Pos lifts one arm at a time: the left rises from 74 to -36, above the shoulder, in
            // the first half of the loop and the right in the second.
            s.Set(LeftUpperArm, -30, 0, 74 - 110 * Pos(MathF.Sin(w)));
            s.Set(RightUpperArm, -30, 0, -74 + 110 * Pos(-MathF.Sin(w)));
            s.Both(LeftLowerArm, 0, 60, 0);
            Hands(s, 40);
        }, keys: 12));

        Add(Once(Pick, 1.4f, (p, s) =>
        {
            var reach = MathF.Sin(p * MathF.PI);
            s.Set(Spine, 35 * reach);
            s.Set(Chest, 20 * reach);
            s.Set(Head, -20 * reach);
            s.Set(RightUpperArm, -55 * reach, 0, -74 + 10 * reach);
            s.Set(RightLowerArm, 0, -10, 0);
            s.Set(LeftUpperArm, 0, 0, 74);
            s.Set(LeftLowerArm, 0, 14, 0);
            // The hand closes once the reach is at its deepest, halfway through, and is still
            // closed at the end, ready to hold the thing picked up.
            Hands(s, p > 0.5f ? 70 : 10);
        }, keys: 10));

        Add(Once(Drop, 1f, (p, s) =>
        {
            var reach = MathF.Sin(p * MathF.PI);
            s.Set(Spine, 10 * reach);
            s.Set(RightUpperArm, -60 * reach, 0, -74 + 20 * reach);
            s.Set(RightLowerArm, 0, -15 * (1 - reach), 0);
            s.Set(LeftUpperArm, 0, 0, 74);
            s.Set(LeftLowerArm, 0, 14, 0);
            // The reverse of Pick: the hand begins closed and opens at the furthest reach.
            Hands(s, p < 0.5f ? 70 : 5);
        }, keys: 10));

        // A shot with the left foot: the leg draws back, then swings through the ball with the arms out.
        Add(Once(Kick, 0.8f, (p, s) =>
        {
            // The draw back grows to its full size just before phase 0.4 and is then cut to 0,
            // where the forward swing takes over.
            var back = MathF.Sin(MathF.Min(1f, p / 0.4f) * MathF.PI * 0.5f) * (p < 0.4f ? 1f : 0f);
            // Rises from 0 at phase 0.4 to 1 at 0.7 and is back at 0 by the end.
            var through = p < 0.4f ? 0f : MathF.Sin(MathF.Min(1f, (p - 0.4f) / 0.6f) * MathF.PI);
            // At phase 0.2 back is 0.71, which puts the left thigh 25 degrees behind and the knee
            // at 63; at 0.7 the thigh is 75 ahead with the knee at 15.
            Legs(s, (35 * back) - (75 * through), -8 * through, 10 + (75 * back) + (5 * through), 12);
            s.Set(Spine, -6 * through, 10 * through, 0);
            s.Set(Head, 12 * through);
            s.HipsOffset = new Vector3(0, -0.04f * (back + through), 0);
            Rest(s, -20 * through, 25 * back, 20);
            // These replace the upper arms Rest has just set, keeping its swing and spreading the
            // arms outwards; the elbows and hands stay as Rest left them.
            s.Set(LeftUpperArm, -20 * through, 0, 74 - (40 * through));
            s.Set(RightUpperArm, 25 * back, 0, -74 + (45 * through));
        }, keys: 12));

        // A slide tackle: down on the left leg with the right one stretched out ahead along the ground.
        Add(Once(SlideKick, 0.9f, (p, s) =>
        {
            // Deepest at phase 0.375 and back to 0 at 0.75, so the last quarter of the clip is
            // spent upright.
            var down = MathF.Sin(MathF.Min(1f, p / 0.75f) * MathF.PI);
            Legs(s, -25 * down, -80 * down, 105 * down, 4 * down);
            s.Set(Spine, -22 * down);
            s.Set(Head, 18 * down);
            s.HipsOffset = new Vector3(0, -0.5f * down, 0);
            s.Set(LeftUpperArm, 30 * down, 0, 74 - (30 * down));
            s.Set(RightUpperArm, -35 * down, 0, -74 + (50 * down));
            s.Both(LeftLowerArm, 0, 15, 0);
            Hands(s, 20);
        }, keys: 12));

        // Starts and ends at rest: an additive layer adds only what moves away from the first frame.
        Add(Once(Damage, 0.5f, (p, s) =>
        {
            // Zero at both ends, with the falling factor moving the peak a little before the
            // middle; at phase 0.5 it is 0.75.
            var hit = MathF.Sin(p * MathF.PI) * (1f - 0.5f * p);
            s.Set(Spine, -14 * hit, 6 * hit, 0);
            s.Set(Chest, -8 * hit);
            s.Set(Head, -18 * hit, -10 * hit, 0);
            // Only the movement itself, without the 74 degrees of a hanging arm, because the layer
            // below supplies the arm's pose.
            s.Set(LeftUpperArm, -15 * hit, 0, -20 * hit);
            s.Set(RightUpperArm, -15 * hit, 0, 20 * hit);
        }, keys: 8));
    }
}
