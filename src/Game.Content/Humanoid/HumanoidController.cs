/*
 * Builds the state graph that animates the humanoid, as data only: nothing here runs per frame or
 * keeps state between calls. Create declares the parameters, then adds three layers in a fixed
 * order, giving each its states before the transitions that start from them. Game code drives the
 * result by setting parameters under the names held in the constants, and each transition tests
 * those same names. Fade and Exit make the transitions and return them, so that conditions can be
 * chained on. States are linked by name, so a name in a transition must match one given to
 * AddState.
 */
using System.Numerics;
using Engine.Animation;
using static Engine.Animation.AnimatorConditionMode;

namespace Game.Content.Humanoid;

/// <summary>
/// The built-in character's controller. The base layer (with IK) walks and runs by "speed", strafes by "xInput"
/// and "yInput" while "strafe" is set, turns on the spot by "turn", jumps on "Jump", falls while "grounded" is
/// clear, crouches, swims, sits and plays motions by "motion" (1 wave, 2 clap, 3 point, 4 dance). An upper-body
/// layer picks up ("pick") and drops ("drop"); an additive layer flinches on "damage".
/// </summary>
public static class HumanoidController
{
    public const string Speed = "speed";
    public const string XInput = "xInput";
    public const string YInput = "yInput";
    public const string Strafe = "strafe";
    public const string Turn = "turn";
    /// <summary>
    /// Capitalised unlike the other parameter names, so use the constant rather than typing the
    /// string.
    /// </summary>
    public const string Jump = "Jump";
    public const string Grounded = "grounded";
    public const string CrouchBool = "crouch";
    public const string SwimBool = "swim";
    public const string SitBool = "sit";
    public const string Motion = "motion";
    public const string PickTrigger = "pick";
    public const string DropTrigger = "drop";
    public const string DamageTrigger = "damage";

    /// <summary>Base-layer states (the clips' names, plus these).</summary>
    public const string Moving = "moving";
    /// <summary>
    /// Same text as the Strafe parameter, but this one names a state: it goes to AddState and Fade,
    /// while Strafe goes to AddParameter and When.
    /// </summary>
    public const string StrafeState = "strafe";
    public const string Falling = "FallingIdle";
    public const string FallingToLand = "FallingToLand";
    public const string JumpRun = "jump-run";
    public const string JumpIdle = "jump-idle";
    public const string SlideRun = "slide-run";

    /// <summary>
    /// These indices follow the order of the AddLayer calls in Create; reordering those calls means
    /// renumbering here. HumanoidFootIK also tests for layer 0 by number.
    /// </summary>
    public const int BaseLayer = 0;
    public const int UpperBodyLayer = 1;
    public const int DamageLayer = 2;

    /// <summary>The motions by their "motion" number.</summary>
    public static IReadOnlyList<string> Motions { get; } = [HumanoidClips.Wave, HumanoidClips.Clap, HumanoidClips.Point, HumanoidClips.Dance];

    /// <summary>
    /// Makes a new controller on each call and throws ArgumentNullException when clips is null.
    /// </summary>
    public static AnimatorController Create(HumanoidClips clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        // Grounded starts at 1 (true) because idle falls as soon as it is clear; a character whose
        // code has not yet set it would otherwise start out falling.
        var c = new AnimatorController("Humanoid")
            .AddParameter(Speed, AnimatorParameterType.Float)
            .AddParameter(XInput, AnimatorParameterType.Float)
            .AddParameter(YInput, AnimatorParameterType.Float)
            .AddParameter(Strafe, AnimatorParameterType.Bool)
            .AddParameter(Turn, AnimatorParameterType.Float)
            .AddParameter(Jump, AnimatorParameterType.Trigger)
            .AddParameter(Grounded, AnimatorParameterType.Bool, 1f)
            .AddParameter(CrouchBool, AnimatorParameterType.Bool)
            .AddParameter(SwimBool, AnimatorParameterType.Bool)
            .AddParameter(SitBool, AnimatorParameterType.Bool)
            .AddParameter(Motion, AnimatorParameterType.Int)
            .AddParameter(PickTrigger, AnimatorParameterType.Trigger)
            .AddParameter(DropTrigger, AnimatorParameterType.Trigger)
            .AddParameter(DamageTrigger, AnimatorParameterType.Trigger);

        var b = c.AddLayer("Base");
        // Requests the IK callback for this layer, which HumanoidFootIK needs in order to plant
        // the feet.
        b.IKPass = true;
        b.DefaultState = HumanoidClips.Idle;
        var idle = b.AddState(HumanoidClips.Idle, clips[HumanoidClips.Idle]);
        var moving = b.AddState(Moving);
        moving.Tag = "moving";
        // Speed picks the mix: 0.35 is a pure walk, 1 a pure run, and 0.675 lies halfway between
        // the two.
        moving.Tree = new BlendTree(BlendTreeType.Simple1D, Speed)
            .Add(clips[HumanoidClips.Idle], 0f)
            .Add(clips[HumanoidClips.Walk], 0.35f)
            .Add(clips[HumanoidClips.Run], 1f);
        var strafe = b.AddState(StrafeState);
        // Shares its tag with the moving and slide-run states, so code that checks the tag treats
        // all three as locomotion.
        strafe.Tag = "moving";
        // The idle clip at the centre lets the character stand still while strafing without
        // leaving this state; only clearing Strafe leads back to idle.
        strafe.Tree = new BlendTree(BlendTreeType.Freeform2D, XInput, YInput)
            .Add(clips[HumanoidClips.Idle], Vector2.Zero)
            .Add(clips[HumanoidClips.Walk], new Vector2(0, 1))
            .Add(clips[HumanoidClips.WalkBack], new Vector2(0, -1))
            .Add(clips[HumanoidClips.StrafeLeft], new Vector2(-1, 0))
            .Add(clips[HumanoidClips.StrafeRight], new Vector2(1, 0));
        var turnLeft = b.AddState(HumanoidClips.TurnLeft, clips[HumanoidClips.TurnLeft]);
        var turnRight = b.AddState(HumanoidClips.TurnRight, clips[HumanoidClips.TurnRight]);
        var jumpStart = b.AddState(HumanoidClips.JumpStart, clips[HumanoidClips.JumpStart]);
        var jumpAir = b.AddState(HumanoidClips.JumpAir, clips[HumanoidClips.JumpAir]);
        var jumpLand = b.AddState(HumanoidClips.JumpLand, clips[HumanoidClips.JumpLand]);
        var falling = b.AddState(Falling, clips[HumanoidClips.Fall]);
        var landing = b.AddState(FallingToLand, clips[HumanoidClips.JumpLand]);
        var crouch = b.AddState(HumanoidClips.Crouch, clips[HumanoidClips.Crouch]);
        var swim = b.AddState(HumanoidClips.Swim, clips[HumanoidClips.Swim]);
        var swimIdle = b.AddState(HumanoidClips.SwimIdle, clips[HumanoidClips.SwimIdle]);
        var sit = b.AddState(HumanoidClips.Sit, clips[HumanoidClips.Sit]);
        // The behaviour clip's own take-offs and slide: played by name, they go on as the controller's jump does.
        var jumpRun = b.AddState(JumpRun, clips[HumanoidClips.JumpStart]);
        var jumpIdle = b.AddState(JumpIdle, clips[HumanoidClips.JumpStart]);
        b.AddState(HumanoidClips.Kick, clips[HumanoidClips.Kick]);
        b.AddState(HumanoidClips.SlideKick, clips[HumanoidClips.SlideKick]);
        var slideRun = b.AddState(SlideRun, clips[HumanoidClips.Crouch]);
        slideRun.Tag = "moving";

        // This and the next transition share the threshold 0.05, one above it and one below, so
        // they cannot both hold for the same speed.
        Fade(idle, Moving, 0.2f).When(Speed, Greater, 0.05f);
        Fade(moving, HumanoidClips.Idle, 0.25f).When(Speed, Less, 0.05f);
        Fade(idle, StrafeState, 0.2f).When(Strafe, If);
        Fade(moving, StrafeState, 0.2f).When(Strafe, If);
        Fade(strafe, HumanoidClips.Idle, 0.2f).When(Strafe, IfNot);
        Fade(idle, HumanoidClips.TurnLeft, 0.15f).When(Turn, Less, -0.5f);
        Fade(idle, HumanoidClips.TurnRight, 0.15f).When(Turn, Greater, 0.5f);
        // A turn plays to its end and returns to idle, where a Turn still beyond 0.5 either way
        // starts it again; speed above 0.05 breaks it off early.
        foreach (var turn in new[] { turnLeft, turnRight })
        {
            Fade(turn, Moving, 0.2f).When(Speed, Greater, 0.05f);
            Exit(turn, HumanoidClips.Idle, 1f, 0.15f);
        }
        // Only these three states get the jump, fall, crouch and swim entries. A crouching
        // character, for one, must return to idle before it can jump.
        foreach (var from in new[] { idle, moving, strafe })
        {
            Fade(from, HumanoidClips.JumpStart, 0.08f).When(Jump, If);
            Fade(from, Falling, 0.25f).When(Grounded, IfNot);
            Fade(from, HumanoidClips.Crouch, 0.25f).When(CrouchBool, If);
            Fade(from, HumanoidClips.SwimIdle, 0.35f).When(SwimBool, If);
        }
        // All three take-offs lead into JumpAir, and only there is Grounded tested, so ground
        // contact during the take-off does not end the jump at once.
        Exit(jumpStart, HumanoidClips.JumpAir, 0.9f, 0.08f);
        Exit(jumpRun, HumanoidClips.JumpAir, 0.9f, 0.08f);
        Exit(jumpIdle, HumanoidClips.JumpAir, 0.9f, 0.08f);
        Fade(slideRun, HumanoidClips.SwimIdle, 0.3f).When(SwimBool, If);
        Fade(jumpAir, HumanoidClips.JumpLand, 0.05f).When(Grounded, If);
        Fade(jumpAir, HumanoidClips.SwimIdle, 0.3f).When(SwimBool, If);
        Exit(jumpLand, HumanoidClips.Idle, 0.85f, 0.15f);
        // With speed above 0.05 the landing can be left from 0.4 of the clip instead of 0.85, so a
        // running jump flows on into the run.
        Exit(jumpLand, Moving, 0.4f, 0.15f).When(Speed, Greater, 0.05f);
        Fade(falling, FallingToLand, 0.05f).When(Grounded, If);
        Fade(falling, HumanoidClips.SwimIdle, 0.3f).When(SwimBool, If);
        Exit(landing, HumanoidClips.Idle, 0.85f, 0.15f);
        Fade(crouch, HumanoidClips.Idle, 0.25f).When(CrouchBool, IfNot);
        Fade(swimIdle, HumanoidClips.Swim, 0.3f).When(Speed, Greater, 0.1f);
        Fade(swim, HumanoidClips.SwimIdle, 0.4f).When(Speed, Less, 0.1f);
        // Out of the water with the stick held: on into the walk, not through a standstill first.
        Fade(swim, Moving, 0.2f).When(SwimBool, IfNot).When(Speed, Greater, 0.05f);
        Fade(swimIdle, Moving, 0.2f).When(SwimBool, IfNot).When(Speed, Greater, 0.05f);
        Fade(swimIdle, HumanoidClips.Idle, 0.3f).When(SwimBool, IfNot);
        Fade(swim, HumanoidClips.Idle, 0.3f).When(SwimBool, IfNot);
        // Sitting is entered from idle alone; SitBool set during a walk takes effect once the
        // character has stopped.
        Fade(idle, HumanoidClips.Sit, 0.4f).When(SitBool, If);
        Fade(sit, HumanoidClips.Idle, 0.4f).When(SitBool, IfNot);
        // A motion's number is its index plus one, leaving the Int default of 0 for none. Changing
        // Motion from 1 to 2 fades the first motion out to idle, and idle then enters the second.
        // Inserting an entry mid-list renumbers those after it.
        for (var i = 0; i < Motions.Count; i++)
        {
            var state = b.AddState(Motions[i], clips[Motions[i]]);
            Fade(idle, Motions[i], 0.3f).When(Motion, AnimatorConditionMode.Equals, i + 1);
            Fade(state, HumanoidClips.Idle, 0.3f).When(Motion, NotEqual, i + 1);
        }

        var upper = c.AddLayer("UpperBody");
        upper.Mask.AddRange(HumanoidClips.UpperBody.Select(Engine.Animation.HumanBones.NameOf));
        upper.DefaultState = "empty";
        upper.AddState("empty");
        foreach (var (trigger, clip) in new[] { (PickTrigger, HumanoidClips.Pick), (DropTrigger, HumanoidClips.Drop) })
        {
            var state = upper.AddState(clip, clips[clip]);
            // States[0] is "empty" because it was added first; a state added ahead of it would
            // become the starting point of both actions.
            Fade(upper.States[0], clip, 0.15f).When(trigger, If);
            Exit(state, "empty", 0.92f, 0.15f);
        }

        var damage = c.AddLayer("Damage");
        // Additive, so the flinch is laid over whatever the lower layers are playing instead of
        // replacing it.
        damage.Blending = AnimatorLayerBlending.Additive;
        damage.AddState("empty");
        var hit = damage.AddState(HumanoidClips.Damage, clips[HumanoidClips.Damage]);
        var again = damage.AddAnyStateTransition(HumanoidClips.Damage).When(DamageTrigger, If);
        again.Duration = 0.03f;
        // Lets a second hit restart the flinch while the first is still playing.
        again.CanTransitionToSelf = true;
        Exit(hit, "empty", 1f, 0.05f);
        return c;
    }

    private static AnimatorTransition Fade(AnimatorState from, string to, float seconds)
    {
        var t = from.AddTransition(to);
        t.Duration = seconds;
        return t;
    }

    /// <summary>
    /// Adds to Fade a wait until exitTime, a fraction of the clip's length (0.9 is nine tenths
    /// through). Without a chained condition, reaching that point is enough to leave.
    /// </summary>
    private static AnimatorTransition Exit(AnimatorState from, string to, float exitTime, float seconds)
    {
        var t = Fade(from, to, seconds);
        t.HasExitTime = true;
        t.ExitTime = exitTime;
        return t;
    }
}
