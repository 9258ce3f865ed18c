using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Game.Character.Animation;
using Game.Core;
using Game.Places.Ladders;
using Zyvel.GameNetwork.General;

namespace Game.Character.Modules;

/// <summary>
/// Climbing ladders. The owner steps on when its character stands at a ladder facing the rungs, moves it along the
/// ladder with the stick in every physics step and lets it off over the top or at the foot; the other clients hear
/// the start and the end as an int event and show the climbing pose on the nearest ladder, while the character
/// follows its replicated position. Main thread.
/// </summary>
public sealed class LadderBehaviour : CharacterBehaviour
{
    /// <summary>Position of this module in the root's list.</summary>
    public const byte Index = 3;

    public const byte ClimbCode = 0;
    public const int StartValue = 1;
    public const int EndValue = 0;

    /// <summary>Seconds after a climb before the next may start.</summary>
    public const float Pause = 0.6f;

    public const float Acceleration = 4f;
    public const float SettleTime = 0.15f;
    public const float ClimbOutTime = 0.55f;
    public const float ExitInput = 0.2f;
    public const float TurnRate = 540f;

    /// <summary>A copy shows the climb only on a ladder this close to it.</summary>
    public const float MirrorReach = 2f;

    /// <summary>The hands hold the rungs about this far above the feet.</summary>
    public const float HandRise = 1.2f;

    public const int PosePriority = 450;

    private Ladder? ladder;
    private Action? finishNotice;
    private Ladder? candidate;
    private bool climbing;
    private float nextAllowedTime;
    private float height;
    private float climbInput;
    private float climbVelocity;
    private bool inputFlag;
    private Vector3 startPosition;
    private float blend = 1f;
    private bool climbingOut;
    private Vector3 exitStart;
    private float exitBlend;
    private float animationPhase;
    private float animationWeight;
    private bool mirrored;
    private float poseReach = 5f;
    private float poseLift = 1.5f;
    private DynamicCharacterAnimator? dynamicAnimator;
    private bool madeKinematic;

    public LadderBehaviour(RootCharacter owner)
        : base(owner)
    {
    }


    /// <summary>Test input: the vertical stick, instead of the player's.</summary>
    internal Func<float>? ClimbInputSource { get; set; }

    /// <summary>Test clock, instead of the game's.</summary>
    internal Func<float>? Clock { get; set; }

    public Ladder? CurrentLadder => ladder;

    public Ladder? Candidate => candidate;

    public bool Climbing => climbing;

    public bool ClimbingOut => climbingOut;

    public float Height => height;

    public float ClimbVelocity => climbVelocity;

    public float NextAllowedTime => nextAllowedTime;

    /// <summary>How much of the climbing pose shows, 0..1.</summary>
    public float AnimationWeight => animationWeight;

    public bool Mirrored => mirrored;

    private float Now => Clock?.Invoke() ?? Time.TimeSinceStart;

    /// <summary>Whether the character has this module and is on a ladder.</summary>
    public static bool IsClimbing(RootCharacter? character) =>
        character is not null && character.Modules.Count > Index && character.Modules[Index] is LadderBehaviour { climbing: true };

    /// <summary>The factor on the body's walk: none while on a ladder.</summary>
    public float SpeedFactor => climbing ? 0f : 1f;

    /// <summary>The character is on a ladder.</summary>
    public bool OnLadder() => climbing;

    /// <summary>What the module shows is seen on every client, so its frame hooks run on copies too.</summary>
    public override bool RunsOnCopies() => true;

    /// <summary>On the rungs the body neither walks nor falls: the climb places it.</summary>
    public override bool IsInControl() => climbing;

    /// <summary>The local character stands in a ladder's volume: the module wakes to try the ladder in its physics steps.</summary>
    public void SetCandidate(Ladder ladder)
    {
        candidate = ladder;
        Enabled = true;
    }

    public void ClearCandidate(Ladder ladder)
    {
        if (ReferenceEquals(candidate, ladder))
        {
            candidate = null;
        }

        SleepWhenDone();
    }

    /// <summary>Off a ladder, out of every ladder's volume and with the pose faded out, the module has nothing to do.</summary>
    private void SleepWhenDone()
    {
        if (!climbing && candidate is null && animationWeight <= 0f)
        {
            Enabled = false;
        }
    }

    public override void OnUpdate()
    {
        if (Owner is not { } root || !root.IsOwner())
        {
            return;
        }

        // Kept once a frame: the physics steps of the frame all climb on the same push.
        var raw = ClimbInputSource?.Invoke() ?? InputSystemManager.leftStick?.value_2d.Y ?? 0f;
        climbInput = float.IsFinite(raw) ? Math.Clamp(raw, -1f, 1f) : 0f;
        inputFlag = MathF.Abs(climbInput) > 0.01f;
        root.MoveSpeedFactor = SpeedFactor;
    }

    public override void OnFixedUpdate()
    {
        if (Owner is not { } root || !root.IsOwner())
        {
            return;
        }

        if (climbing)
        {
            ClimbStep(Time.FixedDeltaTime);
        }
        else
        {
            TryStart(root);
        }
    }

    /// <summary>The owner steps on the candidate ladder when the pause is over and the ladder's entry test accepts.</summary>
    internal bool TryStart(RootCharacter root)
    {
        if (candidate is not { } at || !EngineObject.IsAlive(at) || Now < nextAllowedTime
            || root.Seat is not null || root.Swim is { IsSwimming: true } || IsOtherModuleInControl(root))
        {
            return false;
        }

        if (!at.EntryTest(BodyFrame.Feet(root), BodyFrame.Facing(root), climbInput, out var startHeight, out _))
        {
            return false;
        }

        ladder = at;
        StartClimb(startHeight);
        return true;
    }

    private bool IsOtherModuleInControl(RootCharacter root)
    {
        var modules = root.Modules;
        for (var i = 0; i < modules.Count; i++)
        {
            if (!ReferenceEquals(modules[i], this) && modules[i].Enabled && modules[i].IsInControl())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The owner's start of a climb at <paramref name="startHeight"/> on the current ladder.</summary>
    public void StartClimb(float startHeight)
    {
        if (Owner is not { } root || ladder is not { } on)
        {
            return;
        }

        climbing = true;
        animationWeight = 0f;
        inputFlag = false;
        climbingOut = false;
        mirrored = false;
        height = Math.Clamp(float.IsFinite(startHeight) ? startHeight : 0f, 0f, on.Highest);
        climbVelocity = 0f;
        startPosition = BodyFrame.Feet(root);
        blend = 0f;
        if (root.RigidBody is { } rb)
        {
            rb.Velocity = Vector3.Zero;
            madeKinematic = !rb.IsKinematic;
            rb.IsKinematic = true;
        }

        finishNotice ??= OnFinished;
        on.Finished -= finishNotice;
        on.Finished += finishNotice;
        SendInt(ClimbCode, StartValue);
    }

    /// <summary>Ends the climb: the pause starts, the body is given back to physics at rest, the others are told.</summary>
    public void StopClimb()
    {
        climbing = false;
        climbingOut = false;
        nextAllowedTime = Now + Pause;
        if (Owner is { } root)
        {
            if (root.RigidBody is { } rb)
            {
                if (madeKinematic)
                {
                    rb.IsKinematic = false;
                }

                if (!rb.IsKinematic)
                {
                    rb.Velocity = Vector3.Zero;
                }
            }

            root.MoveSpeedFactor = 1f;
        }

        madeKinematic = false;
        if (ladder is not null && finishNotice is not null)
        {
            ladder.Finished -= finishNotice;
        }

        SendInt(ClimbCode, EndValue);
    }

    private void OnFinished()
    {
        if (climbing)
        {
            StopClimb();
        }
    }

    /// <summary>One physics step of the owner's climb.</summary>
    internal void ClimbStep(float dt)
    {
        if (Owner is not { } root || ladder is not { } on || !EngineObject.IsAlive(on))
        {
            StopClimb();
            return;
        }

        if (climbingOut)
        {
            exitBlend = MathF.Min(1f, exitBlend + dt / ClimbOutTime);
            // Up first, then over: the body rises to the top's height before it moves onto the roof.
            var target = on.ExitPoint;
            var lift = MathX.Clamp01(exitBlend * 1.6f);
            var over = MathX.Clamp01((exitBlend - 0.35f) / 0.65f);
            var at = new Vector3(
                MathX.LerpUnclamped(exitStart.X, target.X, over),
                MathX.LerpUnclamped(exitStart.Y, target.Y, lift),
                MathX.LerpUnclamped(exitStart.Z, target.Z, over));
            BodyFrame.PlaceFeet(root, at);
            if (exitBlend >= 1f)
            {
                StopClimb();
            }

            return;
        }

        var highest = on.Highest;
        climbVelocity = MathX.MoveTowards(climbVelocity, climbInput * on.climbSpeed, Acceleration * dt);
        height += climbVelocity * dt;
        if (height < 0f || height > highest)
        {
            height = Math.Clamp(height, 0f, highest);
            climbVelocity = 0f;
        }

        blend = MathF.Min(1f, blend + dt / SettleTime);
        var feet = Vector3.Lerp(startPosition, on.PointAt(height), blend);
        BodyFrame.PlaceFeet(root, feet);
        BodyFrame.TurnBody(root, -on.Forward, TurnRate * dt);
        if (height >= highest - 1e-4f && climbInput > ExitInput)
        {
            climbingOut = true;
            exitStart = feet;
            exitBlend = 0f;
        }
        else if (height <= 1e-4f && climbInput < -ExitInput)
        {
            StopClimb();
        }
    }

    public override void OnBehaviourInt(NetPlayer sender, byte code, int value)
    {
        if (code != ClimbCode || Owner is not { } root || root.IsOwner())
        {
            return;
        }

        switch (value)
        {
            case StartValue:
                // The copy stands where the owner put it: the ladder it climbs is the one right there.
                ladder = Ladder.Nearest(BodyFrame.Feet(root), MirrorReach);
                climbing = ladder is not null;
                mirrored = climbing;
                animationWeight = 0f;
                if (climbing)
                {
                    Enabled = true;
                }

                break;
            case EndValue:
                climbing = false;
                climbingOut = false;
                break;
            default:
                Log.Warning($"[Character] Ladder event for character {root.NetworkObject?.NetworkId} carries {value}; it is ignored.");
                break;
        }
    }

    public override void OnLateUpdate()
    {
        if (Owner is not { } root)
        {
            return;
        }

        var dt = Time.DeltaTime;
        animationWeight = MathX.MoveTowards(animationWeight, climbing ? 1f : 0f, dt / SettleTime);
        if (ladder is not { } on || !EngineObject.IsAlive(on))
        {
            SleepWhenDone();
            return;
        }

        if (!root.IsOwner() && climbing)
        {
            height = on.HeightOf(BodyFrame.Feet(root) - on.Forward * on.standOff);
            BodyFrame.TurnBody(root, -on.Forward, TurnRate * dt);
        }

        dynamicAnimator ??= OwnerComponent<DynamicCharacterAnimator>();
        if (dynamicAnimator is not { } animator || !EngineObject.IsAlive(animator))
        {
            if (animationWeight <= 0f)
            {
                SleepWhenDone();
            }

            return;
        }

        if (animationWeight <= 0f)
        {
            animator.ClearPoseTargets();
            SleepWhenDone();
            return;
        }

        animationPhase = on.rungSpacing > 1e-4f ? height / on.rungSpacing : 0f;
        for (var goal = 0; goal < 4; goal++)
        {
            animator.SetPoseTarget(goal, LimbTarget(on, goal, animationPhase, out var hint), MathX.LookRotation(-on.Forward), hint, PosePriority, animationWeight);
        }
    }

    /// <summary>
    /// Where a limb holds the ladder: feet on the rung nearest under them, hands on a rung about <see cref="HandRise"/>
    /// above; the limbs cross over (left hand with right foot), and the one that moves lifts off the rungs for the
    /// first half of each rung's climb.
    /// </summary>
    internal Vector3 LimbTarget(Ladder on, int goal, float phase, out Vector3 hint)
    {
        var right = Vector3.Cross(Vector3.UnitY, on.Forward);
        var hand = goal >= 2;
        var left = goal is 0 or 2;
        var side = left ? -1f : 1f;
        var spacing = MathF.Max(on.rungSpacing, 1e-3f);
        var reach = hand ? HandRise : 0.05f;
        // Crossed limbs move together: every other rung belongs to each pair.
        var pair = left == hand ? 0f : 1f;
        var step = MathF.Floor((phase + reach / spacing - pair) * 0.5f) * 2f + pair;
        var moving = MathX.Clamp01((phase - MathF.Floor(phase)) * 2f);
        var lift = MathF.Sin(moving * MathF.PI) * (hand ? 0.12f : 0.1f) * (((int)MathF.Floor(phase) & 1) == (int)pair ? 1f : 0f);
        var rungHeight = MathF.Max(spacing, step * spacing);
        var along = on.FootPosition + on.Up * rungHeight + on.Up * lift;
        var sideways = right * side * on.halfWidth * (hand ? 0.75f : 0.45f);
        var outward = on.Forward * (hand ? 0.06f : 0.12f + lift * 0.5f);
        hint = along + sideways * 1.4f + on.Forward * (hand ? 0.3f : 0.45f) * poseLift / 1.5f + on.Up * (hand ? -0.35f : 0.15f) * poseReach / 5f;
        return along + sideways + outward;
    }

    public override void OnShutdown()
    {
        if (ladder is not null && finishNotice is not null)
        {
            ladder.Finished -= finishNotice;
        }

        climbing = false;
        if (dynamicAnimator is { } a && EngineObject.IsAlive(a))
        {
            a.ClearPoseTargets();
        }
    }
}
