using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;

namespace Game.Items.Guitar;

/// <summary>
/// The guitarist's hands on top of the body's animation: the fretting hand slides along the neck to the chord's
/// fret (lifting off during a change) and curls a finger for each fretted string; the picking hand sweeps across the
/// strings on each stroke, its fingers round a pick. It moves the two IK targets the guitar submits, turns the hand
/// bones and bends the finger joints. The frame of the guitar carries both: its -y is the down stroke across the
/// strings, its +z points out of the face. Main thread, in the guitar's late frame step.
/// </summary>
public sealed class GuitarHands : Behaviour
{
    private static readonly HumanBone[] LeftBones =
    [
        HumanBone.LeftIndexProximal, HumanBone.LeftIndexIntermediate, HumanBone.LeftIndexDistal,
        HumanBone.LeftMiddleProximal, HumanBone.LeftMiddleIntermediate, HumanBone.LeftMiddleDistal,
        HumanBone.LeftRingProximal, HumanBone.LeftRingIntermediate, HumanBone.LeftRingDistal,
        HumanBone.LeftLittleProximal, HumanBone.LeftLittleIntermediate, HumanBone.LeftLittleDistal,
    ];

    private static readonly HumanBone[] RightBones =
    [
        HumanBone.RightIndexProximal, HumanBone.RightIndexIntermediate, HumanBone.RightIndexDistal,
        HumanBone.RightMiddleProximal, HumanBone.RightMiddleIntermediate, HumanBone.RightMiddleDistal,
        HumanBone.RightRingProximal, HumanBone.RightRingIntermediate, HumanBone.RightRingDistal,
        HumanBone.RightLittleProximal, HumanBone.RightLittleIntermediate, HumanBone.RightLittleDistal,
    ];

    public Transform? leftTarget;
    public Transform? rightTarget;
    public Transform? nut;
    public Transform? bridge;
    public Transform? strum;
    public float wristBelow = 1.27f;
    public float wristFront = 0.01f;
    public Vector3 leftFingers = new(-0.2f, 0.5f, -1f);
    public Vector3 leftPalm = new(0f, -1f, 0f);
    public float pressedCurl = 1f;
    public float restingCurl = 0.6f;
    public Vector3 rightFingers = new(0.15f, -0.25f, 1f);
    public Vector3 rightPalm = new(0f, -1f, -0.4f);
    public float wristAbove = 0.07f;
    public float pickCurl = 0.5f;
    public float strokeReach = 0.05f;
    public float strokeTime = 0.035f;
    public float chordTime = 0.09f;
    public float changeLift = 0.03f;
    public float changeTime = 0.16f;
    public Vector3 curlAngles = new(55f, 75f, 45f);

    private readonly HandRig left = new();
    private readonly HandRig right = new();
    private Animator? bound;
    private float handFret = 2f;
    private float targetFret = 2f;
    private float fretVelocity;
    private float change;
    private float strokeOffset;
    private float strokeTarget;
    private float strokeVelocity;
    private Quaternion leftRotation = Quaternion.Identity;
    private Quaternion rightRotation = Quaternion.Identity;

    /// <summary>The down stroke across the strings, in the guitar's frame.</summary>
    public static readonly Vector3 StrokeAxis = -Vector3.UnitY;

    /// <summary>Out of the guitar's face, in its frame.</summary>
    public static readonly Vector3 FrontAxis = Vector3.UnitZ;

    public HandRig Left => left;

    public HandRig Right => right;

    public Animator? BoundAnimator => bound is not null && EngineObject.IsAlive(bound) ? bound : null;

    public float HandFret => handFret;

    public float TargetFret => targetFret;

    /// <summary>The lift of a chord change, 1 as it starts and 0 once done.</summary>
    public float ChangeProgress => change;

    public float StrokeOffset => strokeOffset;

    public float StrokeTarget => strokeTarget;

    /// <summary>The point a fret lies at on the scale: equal-tempered spacing, so fret 12 is halfway to the bridge.</summary>
    public static Vector3 FretPoint(Vector3 nutAt, Vector3 bridgeAt, float fret) =>
        Vector3.Lerp(nutAt, bridgeAt, 1f - MathF.Pow(2f, -fret / 12f));

    public void SetChordShape(int[]? frets, float fret)
    {
        var pressed = 0;
        if (frets is not null)
        {
            foreach (var f in frets)
            {
                if (f >= 1)
                {
                    pressed++;
                }
            }
        }

        if (MathF.Abs(fret - targetFret) > 1e-4f)
        {
            change = 1f;
            targetFret = fret;
        }

        for (var i = 0; i < HandRig.Fingers; i++)
        {
            left.targetCurl[i] = i < pressed ? pressedCurl : restingCurl;
        }
    }

    public void Stroke(bool down)
    {
        strokeOffset = down ? -strokeReach : strokeReach;
        strokeTarget = -strokeOffset;
        strokeVelocity = 0f;
    }

    /// <summary>Steps the smoothing and moves both targets; binds first to a new animator, and skips a frame it cannot bind.</summary>
    public void UpdateTargets(Animator? animator) => UpdateTargets(animator, Time.DeltaTime);

    public void UpdateTargets(Animator? animator, float dt)
    {
        if (animator is null || !EngineObject.IsAlive(animator) || !Alive(leftTarget) || !Alive(rightTarget))
        {
            return;
        }

        if (!ReferenceEquals(animator, BoundAnimator) && !BindHands(animator))
        {
            return;
        }

        dt = float.IsFinite(dt) ? MathF.Max(0f, dt) : 0f;
        handFret = MathX.SmoothDamp(handFret, targetFret, ref fretVelocity, chordTime, dt);
        change = MathF.Max(0f, change - (dt / MathF.Max(0.01f, changeTime)));
        strokeOffset = MathX.SmoothDamp(strokeOffset, strokeTarget, ref strokeVelocity, strokeTime, dt);

        var frame = Transform.Rotation;
        var stroke = Vector3.Transform(StrokeAxis, frame);
        var front = Vector3.Transform(FrontAxis, frame);
        if (Alive(nut) && Alive(bridge))
        {
            var p = FretPoint(nut!.Position, bridge!.Position, handFret);
            p += stroke * (HandLength(left) * wristBelow);
            p += front * (wristFront + (changeLift * MathF.Sin(MathF.PI * change)));
            leftTarget!.Position = p;
        }

        leftRotation = HandLookRotation(left, leftFingers, leftPalm);
        leftTarget!.Rotation = frame * leftRotation;
        var strumAt = Alive(strum) ? strum!.Position : Transform.Position;
        var q = strumAt + (stroke * strokeOffset) - (Vector3.Transform(SafeNormal(rightFingers), frame) * HandLength(right)) + (front * wristAbove);
        rightTarget!.Position = q;
        rightRotation = HandLookRotation(right, rightFingers, rightPalm);
        rightTarget.Rotation = frame * rightRotation;
        for (var i = 0; i < HandRig.Fingers; i++)
        {
            right.targetCurl[i] = pickCurl;
        }
    }

    /// <summary>Turns the hands toward their targets' rotations and bends the fingers, both by <paramref name="weight"/>.</summary>
    public void ApplyHands(float weight) => ApplyHands(weight, Time.DeltaTime);

    public void ApplyHands(float weight, float dt)
    {
        if (!(weight > 0f) || BoundAnimator is null)
        {
            return;
        }

        weight = MathF.Min(1f, weight);
        var frame = Transform.Rotation;
        if (Alive(left.hand))
        {
            left.hand!.Rotation = Quaternion.Slerp(left.hand.Rotation, frame * leftRotation, weight);
        }

        if (Alive(right.hand))
        {
            right.hand!.Rotation = Quaternion.Slerp(right.hand.Rotation, frame * rightRotation, weight);
        }

        UpdateFingers(left, dt, weight);
        UpdateFingers(right, dt, weight);
    }

    public void UpdateFingers(HandRig rig, float dt, float weight)
    {
        if (!Alive(rig.hand))
        {
            return;
        }

        var axis = Vector3.Transform(rig.curlAxis, rig.hand!.Rotation);
        var step = 6f * (float.IsFinite(dt) ? MathF.Max(0f, dt) : 0f);
        for (var i = 0; i < HandRig.Fingers; i++)
        {
            rig.curl[i] = MoveTowards(rig.curl[i], rig.targetCurl[i], step);
            for (var j = 0; j < HandRig.Joints; j++)
            {
                if (rig.Bone(i, j) is { } bone && EngineObject.IsAlive(bone))
                {
                    var degrees = curlAngles[j] * rig.curl[i] * weight;
                    bone.Rotation = Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f) * bone.Rotation;
                }
            }
        }
    }

    public bool BindHands(Animator animator)
    {
        bound = null;
        if (!BindHand(animator, left, true) || !BindHand(animator, right, false))
        {
            return false;
        }

        bound = animator;
        return true;
    }

    public static bool BindHand(Animator animator, HandRig rig, bool isLeft)
    {
        ArgumentNullException.ThrowIfNull(rig);
        if (animator is null)
        {
            return false;
        }

        var names = isLeft ? LeftBones : RightBones;
        rig.hand = animator.GetBoneTransform(isLeft ? HumanBone.LeftHand : HumanBone.RightHand);
        for (var i = 0; i < names.Length; i++)
        {
            rig.bones[i] = animator.GetBoneTransform(names[i]);
        }

        var index = rig.Bone(0, 0);
        var middle = rig.Bone(1, 0);
        var little = rig.Bone(3, 0);
        if (rig.hand is null || index is null || middle is null || little is null)
        {
            return false;
        }

        var fingers = SafeNormal(middle.Position - rig.hand.Position);
        var side = SafeNormal(index.Position - little.Position);
        // The palm faces away from the back of the hand: fingers × thumb side on the right hand, the mirror on the left.
        var palm = SafeNormal(isLeft ? Vector3.Cross(side, fingers) : Vector3.Cross(fingers, side));
        if (fingers.Length() < 0.5f || side.Length() < 0.5f || palm.Length() < 0.5f)
        {
            return false;
        }

        var inverse = Quaternion.Inverse(rig.hand.Rotation);
        var localFingers = Vector3.Transform(fingers, inverse);
        var localPalm = Vector3.Transform(palm, inverse);
        rig.restOffset = Quaternion.Inverse(MathX.LookRotation(localFingers, localPalm));
        var axis = SafeNormal(Vector3.Cross(localFingers, localPalm));
        if (axis.Length() < 0.5f)
        {
            return false;
        }

        rig.curlAxis = axis;
        return true;
    }

    public static float HandLength(HandRig rig) =>
        rig.hand is { } h && rig.Bone(1, 0) is { } m && EngineObject.IsAlive(h) && EngineObject.IsAlive(m) ? Vector3.Distance(h.Position, m.Position) : 0f;

    public static Quaternion HandLookRotation(HandRig rig, Vector3 fingers, Vector3 palm) =>
        MathX.LookRotation(SafeNormal(fingers), SafeNormal(palm)) * rig.restOffset;

    private static Vector3 SafeNormal(Vector3 v)
    {
        var length = v.Length();
        return length > 1e-6f && float.IsFinite(length) ? v / length : Vector3.Zero;
    }

    private static bool Alive(Transform? t) => t is not null && EngineObject.IsAlive(t);

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + (MathF.Sign(target - current) * maxDelta);
}
