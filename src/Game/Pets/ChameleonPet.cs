/*
 * Runs a shoulder pet that fidgets on a timer and plays a hunt for a fly worked out from one seed.
 * OnTick runs the owner's hunt timer and sends the seed as a pet event; OnPetEvent hands it to
 * StartHunt, which draws the whole course of the hunt. OnLateTick plays it frame by frame:
 * UpdateHunt moves the fly and the tongue tip first, then eyes, head, jaw and tongue shaft follow
 * from the state it left. They share huntTime, huntDuration and the flags hunting, snapped and
 * swallowing. Prepare has to record the tongue's rest pose before a hunt moves the tip.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Zyvel.GameNetwork.General;

namespace Game.Pets;

/// <summary>
/// The chameleon on its owner's shoulder. It never leaves the perch; it fidgets, turns its two eyes on their own and
/// now and then hunts a fly. The owner's client sends one seed per hunt and every client plays the same hunt from it
/// with its own generator, so only the seed travels. The hunt timer stands still while the owner sits or is busy
/// and fidgets wait while the owner runs; a hunt once begun always plays to its end, so that every copy of the pet
/// shows the same hunt at the same time. Main thread.
/// </summary>
public sealed partial class ChameleonPet : PetBase
{
    public const uint HuntEvent = 1;
    /// <summary>
    /// Seconds from the swallowing state to EndHunt. Together with SwallowAfter a hunt lasts
    /// huntDuration + 1.8 + 0.8, so about 5.6 to 8.6 seconds.
    /// </summary>
    public const float SwallowLength = 0.8f;
    public const float ChewLength = 1.125f;
    /// <summary>
    /// Degrees per second. Opening from 12 to 30 degrees at the strike takes about 0.04 s, which
    /// fits inside TongueOut.
    /// </summary>
    public const float JawSpeed = 420f;
    /// <summary>
    /// TongueOut and TongueBack are lengths that follow each other, while SwallowAfter counts from
    /// the strike itself: out until 0.08 s, back until 0.30 s, fly hidden until 1.8 s.
    /// </summary>
    public const float TongueOut = 0.08f;
    public const float TongueBack = 0.22f;
    public const float SwallowAfter = 1.8f;

    public static readonly int HoldHash = Animator.StringToHash("Hold");
    public static readonly int FlapHash = Animator.StringToHash("Flap");
    public static readonly int JoyHash = Animator.StringToHash("Joy");
    public static readonly int FidgetHash = Animator.StringToHash("Fidget");

    public Animator? animator;
    public Transform? aim;
    public Transform? jaw;
    public Transform? mouth;
    public Transform? tongueTip;

    /// <summary>The tongue's shaft, stretched along its z axis from the mouth to the tip; optional.</summary>
    public Transform? tongueShaft;
    public Transform? fly;
    public Transform? flyWingL;
    public Transform? flyWingR;
    public Eye left = new();
    public Eye right = new();
    public AudioClip[]? buzz;
    public AudioClip[]? snap;
    public AudioClip[]? gulp;

    private float fidgetTimer;
    private float fidgetPulse;
    private float huntTimer;
    private float huntInterval;
    private bool hunting;
    private bool snapped;
    private bool swallowing;
    private float huntTime;
    private float huntDuration;
    private float nextBuzzTime;
    private float swallowTime;
    private float orbitPhase;
    private float orbitSpeed;
    private float noiseOffset;
    /// <summary>
    /// In the pet's frame, as caughtPoint is, so both travel with the shoulder. tongueRest is local
    /// to the tip's parent and lastFlyPosition is in world space; don't mix them.
    /// </summary>
    private Vector3 strikePoint;
    private Vector3 tongueRest;
    private bool prepared;
    private Vector3 caughtPoint;
    private Vector3 lastFlyPosition;
    /// <summary>
    /// Starts as Identity because a default Quaternion is all zeros, which is no rotation and
    /// cannot be slerped from.
    /// </summary>
    private Quaternion headRotation = Quaternion.Identity;
    private float jawAngle;
    private uint generator;

    public bool Hunting => hunting;

    public bool Snapped => snapped;

    public bool Swallowing => swallowing;

    public float HuntTime => huntTime;

    public float HuntDuration => huntDuration;

    public float HuntInterval => huntInterval;

    public Vector3 StrikePoint => strikePoint;

    public float JawAngle => jawAngle;

    public Quaternion HeadRotation => headRotation;

    /// <summary>How many hunts began on this client (tests and the demo read it).</summary>
    public int HuntsStarted { get; private set; }

    protected override void Awake() => Prepare();

    // The template's fields are set after the component was made, so the rest pose is taken on first use too.
    private void Prepare()
    {
        // Without a tip the flag stays false, so a later call tries again. Once taken, the rest
        // pose is kept: taking it again in mid-strike would record the stretched tongue as its
        // rest.
        if (prepared || tongueTip is null)
        {
            return;
        }

        prepared = true;
        tongueRest = tongueTip.LocalPosition;
        if (fly is not null)
        {
            fly.LocalScale = Vector3.Zero;
        }
    }

    protected override void OnAttached()
    {
        Prepare();
        fidgetTimer = RandomRange(3f, 7f);
        huntInterval = RandomRange(10f, 25f);
    }

    public override void PlayJoy() => animator?.SetTrigger(JoyHash);

    public override void SetHold(int on) => animator?.SetBool(HoldHash, on == 1);

    public override void PlayFlap() => animator?.SetTrigger(FlapHash);

    protected override void OnPetEvent(NetPlayer? sender, uint id, int value)
    {
        // Only the low byte tells the kind of event, so 0x101 counts as a hunt too.
        if ((id & 0xFF) == HuntEvent)
        {
            StartHunt(value);
        }
    }

    /// <summary>The owner asks for a hunt: one starts now unless one is under way.</summary>
    public override bool Ask()
    {
        // True means that a seed was sent, not that the hunt runs: the owner's copy also begins in
        // OnPetEvent.
        if (!IsOwned || hunting || body is { ActiveInHierarchy: false })
        {
            return false;
        }

        // Restarts the wait, so a timed hunt does not follow close behind the one asked for.
        huntTimer = 0f;
        SendPetEvent(HuntEvent, RandomInt(1, int.MaxValue));
        return true;
    }

    protected override void OnTick(float dt)
    {
        if (IsOwned && !hunting && !IsOwnerSeated && !IsOwnerBusy)
        {
            huntTimer += dt;
        }
        else
        {
            // Sitting, being busy or hunting sets the timer back to 0 rather than pausing it, so
            // the full interval has to pass again afterwards. Copies that are not owned stay at 0
            // and so send nothing from here.
            huntTimer = 0f;
        }

        if (huntTimer > huntInterval)
        {
            huntTimer = 0f;
            huntInterval = RandomRange(10f, 25f);
            SendPetEvent(HuntEvent, RandomInt(1, int.MaxValue));
            return;
        }

        // Counted down before the check for a running owner; otherwise Fidget would keep its value
        // for as long as the owner runs.
        if (fidgetPulse > 0f)
        {
            fidgetPulse -= dt;
            if (fidgetPulse <= 0f)
            {
                animator?.SetInteger(FidgetHash, 0);
            }
        }

        if (IsOwnerMoving)
        {
            return;
        }

        fidgetTimer -= dt;
        if (fidgetTimer > 0f)
        {
            return;
        }

        fidgetTimer = RandomRange(6f, 14f);
        fidgetPulse = 0.3f;
        animator?.SetInteger(FidgetHash, RandomInt(1, 4));
    }

    /// <summary>Begins the hunt that <paramref name="seed"/> describes; an event during a hunt is dropped.</summary>
    public void StartHunt(int seed)
    {
        // Dropping the event keeps the running hunt's generator, times and strike point whole.
        if (hunting)
        {
            return;
        }

        Prepare();
        hunting = true;
        snapped = false;
        swallowing = false;
        nextBuzzTime = 0f;
        huntTime = 0f;
        // From here on the order and number of draws are part of what the clients share. A draw
        // added, removed or moved changes each value after it, and clients that differ in this
        // would show different hunts from one seed.
        generator = SeedState(seed);
        huntDuration = MathX.LerpUnclamped(3f, 6f, NextRandom());
        orbitPhase = NextRandom() * 3.1415927f * 2f;
        orbitSpeed = MathX.LerpUnclamped(3.2f, 4.6f, NextRandom());
        // The draw is used up whichever way it falls, so both directions leave the generator in
        // the same state.
        if (NextRandom() < 0.5f)
        {
            orbitSpeed = -orbitSpeed;
        }

        noiseOffset = NextRandom() * 10f;
        var pitch = MathX.LerpUnclamped(-8f, 38f, NextRandom());
        var yaw = MathX.LerpUnclamped(-80f, 25f, NextRandom());
        var distance = MathX.LerpUnclamped(0.2f, 0.3f, NextRandom());
        // Kept in the pet's frame, 0.2 to 0.3 from the head's pivot, and fixed for the whole hunt;
        // the head turns to it and the tongue lands on it.
        strikePoint = HeadPivot() + (Vector3.Transform(Vector3.UnitZ, MathX.Euler(-pitch, yaw, 0f)) * distance);
        // Has to come after the draws, since FlyPath reads them. It gives the first MoveFly a
        // short step to face along instead of a jump from where the last hunt ended.
        lastFlyPosition = Transform.TransformPoint(FlyPath(0f));
        HuntsStarted++;
    }

    /// <summary>The generator's start state: the seed times the golden ratio constant, never 0.</summary>
    public static uint SeedState(int seed) => unchecked((uint)seed * 2654435761u) | 1u;

    /// <summary>xorshift32: the same seed gives the same draws on every client.</summary>
    public float NextRandom()
    {
        // A state of 0 would give 0 for ever, which is why SeedState sets the lowest bit. The low
        // 24 bits times 2^-24 fit a float exactly and give 0 up to just below 1.
        var x = generator;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        generator = x;
        return (x & 0xFFFFFF) * 5.9604645e-8f;
    }

    public Vector3 HeadPivot() => aim is null ? Vector3.Zero : Transform.InverseTransformPoint(aim.Position);

    /// <summary>The fly's point at hunt time <paramref name="t"/>, in the pet's frame.</summary>
    public Vector3 FlyPath(float t)
    {
        // Depends only on t and the values drawn at the start, not on earlier frames, so clients
        // with different frame rates get the same curve. In the first second the circle shrinks
        // from 1.1 to about 0.2 and the extra height of 0.4 fades out.
        var s = SmoothStep01(t);
        var radius = MathX.LerpUnclamped(1.1f, 0.2f + (0.04f * MathF.Sin((5.3f * t) + noiseOffset)), s);
        var theta = orbitPhase + (orbitSpeed * t);
        var circling = HeadPivot() + new Vector3(-0.07f, 0.05f, 0.06f)
            + new Vector3(radius * MathF.Sin(theta), ((1f - s) * 0.4f) + (0.05f * MathF.Sin((6.7f * t) + noiseOffset)), radius * MathF.Cos(theta));
        // A tremor of at most 0.006 per axis, so the jump onto the exact strike point at the
        // strike is too small to notice.
        var settled = strikePoint + (0.006f * new Vector3(MathF.Sin(21f * t), MathF.Sin((17f * t) + 1f), MathF.Sin((19f * t) + 2f)));
        // The blend's input is 0 at 0.9 s before the strike and 1 at 0.36 s before it. With a
        // duration of 4 the fly leaves its circle at 3.1 and hovers at the strike point from 3.64.
        var k = SmoothStep01((t - huntDuration + 0.9f) / 0.54f);
        return Vector3.Lerp(circling, settled, k);
    }

    private void MoveFly(Vector3 position, float scale, float dt)
    {
        // The fly faces along its own step, so lastFlyPosition is updated even when there is no
        // fly to move.
        var delta = position - lastFlyPosition;
        lastFlyPosition = position;
        if (fly is null)
        {
            return;
        }

        fly.Position = position;
        fly.LocalScale = Vector3.One * scale;
        // A step shorter than 1e-6 has no usable direction; the fly then keeps its facing.
        if (delta.LengthSquared() > 1e-12f && dt > 0f)
        {
            fly.Rotation = Quaternion.Slerp(fly.Rotation, MathX.LookRotation(delta), 1f - MathF.Exp(-12f * dt));
        }

        var a = 45f * MathF.Sin(110f * Time.TimeSinceStart);
        if (flyWingL is not null)
        {
            flyWingL.LocalRotation = MathX.Euler(0f, 0f, -a);
        }

        if (flyWingR is not null)
        {
            flyWingR.LocalRotation = MathX.Euler(0f, 0f, a);
        }
    }

    private void ResetTongue()
    {
        if (tongueTip is not null)
        {
            tongueTip.LocalPosition = tongueRest;
        }
    }

    internal void UpdateHunt(float dt)
    {
        huntTime += dt;
        // Seconds since the strike, negative while the fly is still in the air. The phases below
        // are picked by it, except swallowing, which has its own clock.
        var l = huntTime - huntDuration;
        if (swallowing)
        {
            // The fly shows again at caughtPoint and moves off by up to (-0.8, 0.7, 0.2), slowly
            // at first because k is squared. It keeps full size until k is about 0.29 and is gone
            // at k = 1, where the gulp sounds and the hunt ends.
            swallowTime += dt;
            var k = MathF.Min(1f, swallowTime / SwallowLength);
            MoveFly(Transform.TransformPoint(caughtPoint + (new Vector3(-0.8f, 0.7f, 0.2f) * k * k)), MathX.Clamp01(1.4f - (1.4f * k)), dt);
            ResetTongue();
            if (k >= 1f)
            {
                PlayVoice(gulp, 0.6f);
                EndHunt();
            }

            return;
        }

        if (l < 0f)
        {
            // One buzz each 0.9 s, the first on the first frame, and none in the last 0.3 s so
            // that the snap is heard alone.
            if (-l > 0.3f && huntTime > nextBuzzTime)
            {
                PlayVoice(buzz, 0.5f);
                nextBuzzTime = huntTime + 0.9f;
                BuzzCount++;
            }

            MoveFly(Transform.TransformPoint(FlyPath(huntTime)), MathX.Clamp01(huntTime * 3f), dt);
            ResetTongue();
            return;
        }

        // Makes the snap sound once; the flag also stops the eyes from following the fly.
        if (!snapped)
        {
            snapped = true;
            PlayVoice(snap, 0.8f);
        }

        var from = mouth?.Position ?? Transform.Position;
        var target = Transform.TransformPoint(strikePoint);
        if (l < TongueOut)
        {
            var x = l / TongueOut;
            if (tongueTip is not null)
            {
                // Fast at first, then slowing: at 0.04 s, half of TongueOut, the tip has covered
                // 0.75 of the way.
                tongueTip.Position = Vector3.Lerp(from, target, 1f - ((1f - x) * (1f - x)));
            }

            MoveFly(target, 1f, dt);
        }
        else if (l < TongueOut + TongueBack)
        {
            // The weight stays 0 for the first fifth of TongueBack, so the tongue clings to the
            // fly until about 0.124 s and is home at 0.30 s.
            var w = TongueBackWeight(l);
            var tip = Vector3.Lerp(target, from, w);
            if (tongueTip is not null)
            {
                tongueTip.Position = tip;
            }

            lastFlyPosition = tip;
            if (fly is not null)
            {
                fly.Position = tip;
                // Hidden just before the tip reaches the mouth, so the fly does not show through
                // the head.
                fly.LocalScale = w > 0.85f ? Vector3.Zero : Vector3.One;
            }
        }
        else
        {
            ResetTongue();
            if (fly is not null)
            {
                fly.LocalScale = Vector3.Zero;
            }

            if (l >= SwallowAfter)
            {
                swallowing = true;
                swallowTime = 0f;
                // Turned into the pet's frame so that the path still starts at the pet if the
                // owner walks on.
                caughtPoint = Transform.InverseTransformPoint(fly?.Position ?? lastFlyPosition);
            }
        }
    }

    /// <summary>How far the tongue has come back at <paramref name="l"/> seconds after the strike.</summary>
    public static float TongueBackWeight(float l) => SmoothStep01(MathX.Clamp01((1.25f * ((l - TongueOut) / TongueBack)) - 0.25f));

    /// <summary>Buzzes played in this pet's hunts (tests read it).</summary>
    public int BuzzCount { get; private set; }

    /// <summary>
    /// Leaves huntTime and huntDuration as they were; readers have to check hunting first.
    /// </summary>
    public void EndHunt()
    {
        hunting = false;
        snapped = false;
        swallowing = false;
        if (fly is not null)
        {
            fly.LocalScale = Vector3.Zero;
        }

        ResetTongue();
    }

    public float JawTarget()
    {
        if (!hunting || swallowing)
        {
            return 0f;
        }

        // Slightly open for the last 0.35 s before the strike, then wide until the tongue is back
        // at 0.3 s.
        var k = huntTime - huntDuration;
        if (k > -0.35f && k < 0f)
        {
            return 12f;
        }

        if (k >= 0f && k < 0.3f)
        {
            return 30f;
        }

        // Only the positive halves of the sine open the jaw, which gives a chew about every 0.37
        // s, three full ones within ChewLength.
        var c = k - 0.3f;
        return c > 0f && c < ChewLength ? MathF.Max(0f, MathF.Sin(17f * c)) * 13f : 0f;
    }

    protected override void OnLateTick(float dt)
    {
        if (hunting)
        {
            UpdateHunt(dt);
        }

        Vector3? eyeTarget = null;
        if (hunting && huntTime > 0.6f && !snapped && !swallowing && fly is not null && aim is { ChildCount: > 0 })
        {
            // The eyes get the point in the frame of aim's first child, hence the ChildCount check
            // above.
            eyeTarget = aim.GetChild(0).InverseTransformPoint(fly.Position);
        }

        left.UpdateEye(eyeTarget, dt, this);
        right.UpdateEye(eyeTarget, dt, this);

        // Starts with the fly's move to the strike point and ends when the tongue is back; for a
        // duration of 4 that is 3.1 to 4.3.
        var aiming = hunting && !swallowing && huntTime > huntDuration - 0.9f && huntTime < huntDuration + TongueOut + TongueBack;
        var goal = Quaternion.Identity;
        if (aiming)
        {
            var d = strikePoint - HeadPivot();
            // The strike point may lie as far as about 80 degrees to one side; the head stops at
            // 55 and the tongue covers the rest.
            var yaw = Math.Clamp(MathF.Atan2(d.X, d.Z) * 57.29578f, -55f, 55f);
            var pitch = Math.Clamp(MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 57.29578f, -40f, 40f);
            goal = MathX.Euler(-pitch, yaw, 0f);
        }

        // Quick to aim, slow to settle back.
        headRotation = Quaternion.Slerp(headRotation, goal, 1f - MathF.Exp(-(aiming ? 7f : 4f) * dt));
        if (aim is not null)
        {
            aim.LocalRotation = headRotation;
        }

        jawAngle = MathX.MoveTowards(jawAngle, JawTarget(), JawSpeed * dt);
        if (jaw is not null)
        {
            jaw.LocalRotation = MathX.Euler(jawAngle, 0f, 0f);
        }

        // Last, because the shaft has to span mouth and tip as this frame's hunt, head and jaw
        // have left them.
        StretchTongue();
    }

    private void StretchTongue()
    {
        if (tongueShaft is null || tongueTip is null || mouth is null)
        {
            return;
        }

        var span = tongueTip.Position - mouth.Position;
        var length = span.Length();
        tongueShaft.Position = mouth.Position;
        // At rest the tip can sit on the mouth, and a span near zero gives no direction to look
        // along.
        if (length > 1e-4f)
        {
            tongueShaft.Rotation = MathX.LookRotation(span, Vector3.Transform(Vector3.UnitY, Transform.Rotation));
        }

        // The span is in world units and the scale is local, so the parent's scale is divided out:
        // 0.3 under a parent scaled 0.5 needs 0.6. Both floors of 0.001 keep the division and the
        // scale away from zero.
        var parentScale = tongueShaft.Parent?.LossyScale.Z ?? 1f;
        tongueShaft.LocalScale = new Vector3(1f, 1f, MathF.Max(0.001f, length / MathF.Max(0.001f, parentScale)));
    }
}
