using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Game.Places.Football;

namespace Game.Character.Modules;

/// <summary>
/// Ball handling and kicks: a running character that touches a ball takes it and dribbles it with the touches of its
/// stride, shoots it, or slide-tackles (which also hurts a creature in reach, ball or no ball). The touches and kicks
/// arrive as animation events (from the body, or timed here from the stride and the kick for clips that carry none);
/// the module holds one ball at a time. Main thread.
/// </summary>
public sealed class FootballBehaviour : CharacterBehaviour
{
    /// <summary>Position of this module in the root's list.</summary>
    public const byte Index = 0;

    public const string LeftTouchEvent = "HandleBall_leftFoot";
    public const string RightTouchEvent = "HandleBall_rightFoot";
    public const string ShotEvent = "ShootTheBall";
    public const string SlideKickEvent = "SlideKick";
    public const string KickTrigger = "football_kick";

    /// <summary>How long after taking a ball no other ball can be taken, seconds.</summary>
    public const float PickGap = 0.6f;

    /// <summary>A held ball farther than this from the character is let go, metres.</summary>
    public const float ReleaseDistance = 1.5f;

    public const float TouchRadius = 0.5f;
    public const float ShotRadius = 0.7f;
    public const float SlideRadius = 1.0f;
    public const float TouchFactor = 0.8f;
    public const float ShotSpeed = 10f;
    public const float SlideSpeed = 20f;
    public const float Lift = 0.2f;

    /// <summary>What a slide tackle costs a creature it catches.</summary>
    public const float SlideDamage = 10f;

    /// <summary>How far the slide carries the tackler's own body, metres.</summary>
    public const float SlideReach = 0.5f;

    /// <summary>How long a kick keeps the module listening for its animation's events, seconds.</summary>
    public const float KickListen = 1.2f;

    /// <summary>How long the behaviour clip has to start the kick before the module plays it itself, seconds.</summary>
    public const float KickTakeUp = 0.12f;

    /// <summary>The body's animations of a shot and of a slide tackle.</summary>
    public const string KickAnimation = "kick";
    public const string SlideKickAnimation = "slide-kick";

    /// <summary>Above this speed a kick is a slide tackle, metres a second.</summary>
    public const float SlideKickSpeed = 3f;

    /// <summary>
    /// When the foot meets the ball in the kick and in the slide, seconds into the animation: in the kick the foot
    /// has come through the bottom of its swing just ahead of the body (before that it is drawn back behind it).
    /// </summary>
    public const float ShotMoment = 0.36f;
    public const float SlideMoment = 0.35f;

    /// <summary>Where in the stride cycle the left and the right foot meet a dribbled ball.</summary>
    public const float LeftTouchPhase = 0.25f;
    public const float RightTouchPhase = 0.75f;

    private static readonly int MovingTag = Animator.StringToHash("moving");

    private readonly Collider[] hits = new Collider[16];
    private readonly Creature?[] hurt = new Creature?[8];
    private float kickListenUntil = float.NegativeInfinity;
    private float kickAt = float.NegativeInfinity;
    private bool kickStarted = true;
    private float kickSpeed;
    private bool kickHit = true;
    private bool kickSeen;
    private float stridePhase = -1f;

    public FootballBehaviour(RootCharacter owner)
        : base(owner)
    {
    }

    /// <summary>The ball the character controls now, or null.</summary>
    public Ball? ball { get; private set; }

    /// <summary>Engine time before which no ball can be taken.</summary>
    public float nextPickTime { get; private set; } = float.NegativeInfinity;

    /// <summary>Only the owner's client drives it; copies see the ball's own motion.</summary>
    public override bool RunsOnCopies() => false;

    public override void OnContactBegin(Collision collision) => OnContact(collision.Collider);

    /// <summary>
    /// A contact with <paramref name="other"/>: a ball already held gets its collisions with the character back, and
    /// a ball touched while running, once the pick gap is over, becomes the held ball.
    /// </summary>
    public void OnContact(Collider? other)
    {
        if (Owner is not { IsDestroyed: false } root)
        {
            return;
        }

        if (ball is { } held)
        {
            Collide(held, root, true);
        }

        if (other is null || other.GetComponentInParent<Ball>() is not { } touched || !Moving(root) || Time.TimeSinceStart <= nextPickTime)
        {
            return;
        }

        if (ball is { } previous && !ReferenceEquals(previous, touched))
        {
            previous.Release(root);
        }

        ball = touched;
        Enabled = true;
        touched.TakeControl(root);
        Collide(touched, root, false);
        Settle(touched, root);
        nextPickTime = Time.TimeSinceStart + PickGap;
    }

    public override void OnUpdate()
    {
        if (Owner is not { IsDestroyed: false } root)
        {
            return;
        }

        if (ball is { } held && (!EngineObject.IsAlive(held) || Vector3.Distance(held.Transform.Position, root.Transform.Position) > ReleaseDistance))
        {
            Release(root);
        }

        StrideTouches(root);

        // A body whose behaviour clip does not take the kick up (one driven by another controller) plays it itself.
        if (!kickStarted && Time.TimeSinceStart - kickAt >= KickTakeUp)
        {
            kickStarted = true;
            if (root.LastCrossFade is not (KickAnimation or SlideKickAnimation))
            {
                root.CrossFadeAnimation(kickSpeed > SlideKickSpeed ? SlideKickAnimation : KickAnimation, 0.08f);
            }
        }

        // The body's clips carry no event texts (the crowd and the scenes share them), so the kick's moment is timed
        // here, from where the kick animation itself has got to: it may start at once (the behaviour clip) or only
        // after the take-up wait (played above), and the foot is behind the body early in the swing.
        if (!kickHit)
        {
            var slide = kickSpeed > SlideKickSpeed;
            var moment = slide ? SlideMoment : ShotMoment;
            var since = Time.TimeSinceStart - kickAt;
            if (PlayedFor(root, slide ? SlideKickAnimation : KickAnimation, since) is { } played)
            {
                kickSeen = true;
                if (played >= moment)
                {
                    kickHit = true;
                    OnAnimationEvent(slide ? SlideKickEvent : ShotEvent);
                }
            }
            else if (!kickSeen && since >= KickTakeUp + moment)
            {
                // A body that shows no kick of its own: the moment as if it had started after the take-up wait.
                kickHit = true;
                OnAnimationEvent(slide ? SlideKickEvent : ShotEvent);
            }
            else if (Time.TimeSinceStart > kickListenUntil)
            {
                // The kick was cut short by another move before the foot came through: no shot.
                kickHit = true;
            }
        }

        if (ball is null && Time.TimeSinceStart > kickListenUntil)
        {
            Enabled = false;
        }
    }

    /// <summary>
    /// The kick: out of a seat and free to act, the behaviour clip is told to kick; the animation that follows raises
    /// the shot or the slide. The module listens for those events for a moment even without a ball, since a slide
    /// also catches creatures.
    /// </summary>
    public void Kick()
    {
        if (Owner is not { IsDestroyed: false } root || root.Seat is not null || !root.CanAct || root.IsWorking)
        {
            return;
        }

        root.Body?.Director?.SetPublicTrigger(KickTrigger, 0.1f);
        kickAt = Time.TimeSinceStart;
        kickSpeed = Speed(root);
        kickStarted = false;
        kickHit = false;
        kickSeen = false;
        kickListenUntil = Time.TimeSinceStart + KickListen;
        Enabled = true;
    }

    public override void OnAnimationEvent(string name)
    {
        if (Owner is not { IsDestroyed: false } root || !root.IsOwner())
        {
            return;
        }

        var facing = Facing(root);
        switch (name)
        {
            case LeftTouchEvent:
                Touch(root, Foot(root, HumanBone.LeftFoot), TouchRadius, facing * (Speed(root) * TouchFactor), false);
                break;
            case RightTouchEvent:
                Touch(root, Foot(root, HumanBone.RightFoot), TouchRadius, facing * (Speed(root) * TouchFactor), false);
                break;
            case ShotEvent:
                Touch(root, Foot(root, HumanBone.LeftFoot), ShotRadius, (facing + (Vector3.UnitY * Lift)) * ShotSpeed, false);
                break;
            case SlideKickEvent:
                Touch(root, Foot(root, HumanBone.RightFoot), SlideRadius, (facing + (Vector3.UnitY * Lift)) * SlideSpeed, true);
                Slide(root, facing);
                break;
        }
    }

    public override void OnShutdown()
    {
        if (Owner is { } root)
        {
            Release(root);
        }
    }

    // While a ball is held, each foot meets it once a stride of the walk or run cycle.
    private void StrideTouches(RootCharacter root)
    {
        if (ball is null || root.Body?.Animator is not { LayerCount: > 0 } animator)
        {
            stridePhase = -1f;
            return;
        }

        var state = animator.GetCurrentAnimatorStateInfo(0);
        if (state.TagHash != MovingTag)
        {
            stridePhase = -1f;
            return;
        }

        var phase = state.NormalizedTime - MathF.Floor(state.NormalizedTime);
        var last = stridePhase;
        stridePhase = phase;
        if (last < 0f)
        {
            return;
        }

        if (Crossed(last, phase, LeftTouchPhase))
        {
            OnAnimationEvent(LeftTouchEvent);
        }

        if (Crossed(last, phase, RightTouchPhase))
        {
            OnAnimationEvent(RightTouchEvent);
        }
    }

    /// <summary>
    /// How far, in seconds, the body's animator is into <paramref name="animation"/> on its base layer (playing it or
    /// fading into it), or null when it shows no such animation. A kick still showing from before this one (longer
    /// into it than this kick is old) does not count.
    /// </summary>
    private static float? PlayedFor(RootCharacter root, string animation, float since)
    {
        if (root.Body?.Animator is not { LayerCount: > 0 } animator)
        {
            return null;
        }

        var state = animator.IsInTransition(0) ? animator.GetNextAnimatorStateInfo(0) : animator.GetCurrentAnimatorStateInfo(0);
        if (!state.IsName(animation) || state.Length <= 0f)
        {
            return null;
        }

        var played = state.NormalizedTime * state.Length;
        return played <= since + 0.05f ? played : null;
    }

    private static bool Crossed(float from, float to, float mark) =>
        from <= to ? from < mark && mark <= to : from < mark || mark <= to;

    private void Touch(RootCharacter root, Vector3 at, float radius, Vector3 velocity, bool tackle)
    {
        var count = Physics.OverlapSphereNonAlloc(at, radius, hits, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        var hurtCount = 0;
        for (var i = 0; i < count; i++)
        {
            var collider = hits[i];
            hits[i] = null!;
            if (collider is null)
            {
                continue;
            }

            if (collider.GetComponentInParent<Ball>() is { } found && found.CanKick(root))
            {
                found.SetVelocity(velocity);
                continue;
            }

            if (tackle && collider.GetComponentInParent<Creature>() is { } creature && hurtCount < hurt.Length && Array.IndexOf(hurt, creature, 0, hurtCount) < 0)
            {
                hurt[hurtCount++] = creature;
                creature.RequestDamage(root.GameObject, at, Facing(root), SlideDamage);
            }
        }

        Array.Clear(hurt, 0, hurtCount);
    }

    private void Release(RootCharacter root)
    {
        if (ball is not { } held)
        {
            return;
        }

        if (EngineObject.IsAlive(held))
        {
            Collide(held, root, true);
            held.Release(root);
        }

        ball = null;
        if (Time.TimeSinceStart > kickListenUntil)
        {
            Enabled = false;
        }
    }

    private static void Collide(Ball held, RootCharacter root, bool collide)
    {
        if (held.Collider is { } a && root.mainCollider is { } b && EngineObject.IsAlive(a) && EngineObject.IsAlive(b))
        {
            Physics.IgnoreCollision(a, b, !collide);
        }
    }

    // By the time the contact is reported the body has already met the still ball as a wall would and shoved it off
    // at several times the walking pace, out of reach of the next touch or of a kick made at that moment; the ball
    // taken goes on at the pace of the stride's touch instead.
    private static void Settle(Ball taken, RootCharacter root)
    {
        if (!taken.IsLocal || taken.Body is not { IsKinematic: false } rb)
        {
            return;
        }

        var pace = Facing(root) * (Speed(root) * TouchFactor);
        var velocity = rb.Velocity;
        if ((velocity.X * velocity.X) + (velocity.Z * velocity.Z) > pace.LengthSquared())
        {
            rb.Velocity = new Vector3(pace.X, velocity.Y, pace.Z);
        }
    }

    private static bool Moving(RootCharacter root) =>
        root.Body?.Animator is { LayerCount: > 0 } animator && animator.GetCurrentAnimatorStateInfo(0).TagHash == MovingTag;

    private static float Speed(RootCharacter root) => root.Body?.speed ?? 0f;

    private static Vector3 Facing(RootCharacter root)
    {
        var forward = (root.Body?.Transform ?? root.Transform).Forward;
        forward.Y = 0;
        return forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
    }

    private static Vector3 Foot(RootCharacter root, HumanBone bone)
    {
        if (root.Body?.Animator?.GetBoneTransform(bone) is { } foot)
        {
            return foot.Position;
        }

        // A body without a skeleton: the foot is on the ground, a little to its side.
        var side = Vector3.Cross(Vector3.UnitY, Facing(root)) * (bone == HumanBone.LeftFoot ? 0.12f : -0.12f);
        return root.Transform.Position + side + new Vector3(0, 0.1f, 0);
    }

    // The tackle carries the body on a little, short of anything solid in the way.
    private static void Slide(RootCharacter root, Vector3 facing)
    {
        if (root.GetComponent<Rigidbody>() is not { IsKinematic: false } rb)
        {
            return;
        }

        var from = rb.Position + new Vector3(0, 0.5f, 0);
        var reach = SlideReach;
        if (Physics.Raycast(from, facing, out var hit, SlideReach + 0.3f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            && !ReferenceEquals(hit.Rigidbody, rb))
        {
            reach = MathF.Max(0f, hit.Distance - 0.3f);
        }

        rb.MovePosition(rb.Position + (facing * reach));
    }
}
