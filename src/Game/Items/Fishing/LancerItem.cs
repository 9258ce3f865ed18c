using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Game.Character;
using Game.Items.Guitar;
using Game.Items.Tools;

namespace Game.Items.Fishing;

/// <summary>
/// The fishing rod in hand: a rod that bends, a reel whose handle turns, the line from the rod tip to the hook as a
/// sagging curve, the catch on the hook, the right hand curled round the grip and the left hand on the reel knob
/// while reeling. The play mode writes the run-time values; the rod shows them once a frame after animation. Main thread.
/// </summary>
public class LancerItem : ToolItem
{
    /// <summary>Points of the drawn line, rod tip first, hook last.</summary>
    public const int LinePoints = 12;

    /// <summary>Per second, how fast the left hand comes to the reel and leaves it.</summary>
    public const float TwoHandsRate = 5f;

    public Vector3 fingersDirection = new(-1f, 0f, 0.15f);
    public Vector3 palmDirection = Vector3.UnitY;
    public Vector3 curlAngles = new(50f, 70f, 45f);
    public List<Transform> rodBones = new();
    public Transform? rodTip;
    public Transform? reelHandle;
    public Transform? reelRotor;
    public float boneBend = 8f;
    public CharacterIKHelper? leftHand;
    public Transform? reelKnob;
    public Vector3 leftWristOffset = new(-0.05f, -0.02f, -0.09f);
    public Vector3 leftFingersDirection = new(0.05f, 0.02f, 0.09f);
    public Vector3 leftPalmDirection = new(1f, 0f, -0.4f);
    public Vector3 twoHandsShift = new(-0.13f, 0.02f, -0.04f);
    public Transform? hook;
    public LineRenderer? line;
    public GameObject? caught;
    public AudioSource? reelVoice;
    public Sprite? castIcon;
    public Sprite? reelIcon;
    public UILancerReel? reelRing;

    // Written by the play mode.
    public float pitch;
    public float bend;
    public float reelSpeed;
    public float lineSag;
    public bool lineVisible;
    public bool caughtVisible;
    public bool twoHandsWanted;
    public Vector3 hookPosition;

    private readonly Vector3[] points = new Vector3[LinePoints];
    private readonly HandRig rightRig = new();
    private readonly HandRig leftRig = new();
    private Animator? boundAnimator;

    /// <summary>The reel handle's angle in degrees, 0..360.</summary>
    public float reelAngle { get; private set; }

    /// <summary>The left hand's weight on the reel, 0..1 before easing.</summary>
    public float twoHands { get; private set; }

    /// <summary>Whether the reel's sound was started and not stopped since.</summary>
    public bool ReelSounding { get; private set; }

    /// <summary>The line's points as last placed.</summary>
    public ReadOnlySpan<Vector3> Line => points;

    public override ToolPlayMode? CreatePlayMode() => new FishingPlayMode();

    public override void RouteAudio(AudioSource? source) => CopyAudioSettings(source, reelVoice);

    /// <summary>Where the line leaves the rod; the item's own position without a tip.</summary>
    public Vector3 RodTipPosition => rodTip is not null && EngineObject.IsAlive(rodTip) ? rodTip.Position : Transform.Position;

    /// <summary>Fills both hands from the animator's humanoid bones; true when every bone exists.</summary>
    public bool BindHands(Animator animator)
    {
        boundAnimator = null;
        if (!GuitarHands.BindHand(animator, rightRig, false) || !GuitarHands.BindHand(animator, leftRig, true))
        {
            return false;
        }
        boundAnimator = animator;
        return true;
    }

    /// <summary>Poses the right hand round the grip at the first helper's weight, then the left at <paramref name="weight"/>.</summary>
    public void PoseHands(float weight)
    {
        if (boundAnimator is null)
        {
            return;
        }
        var right = ikHelpers.Count > 0 && ikHelpers[0] is { } first && EngineObject.IsAlive(first) ? first.weight : 1f;
        Pose(rightRig, fingersDirection, palmDirection, right);
        Pose(leftRig, leftFingersDirection, leftPalmDirection, weight);
    }

    /// <summary>Moves the rod by the two-hands shift × weight plus the character's hold offset, in the pivot frame.</summary>
    public void ShiftForTwoHands(float weight)
    {
        if (weight <= 0f)
        {
            localOffsetPos = Vector3.Zero;
            return;
        }
        var pivot = pivotOffsetHelper_A ?? Transform;
        var shift = Vector3.Transform(twoHandsShift * weight, Transform.Rotation) + new Vector3(0, GetHoldOffset().Y * weight, 0);
        localOffsetPos = Vector3.Transform(shift, Quaternion.Inverse(pivot.Rotation));
    }

    /// <summary>Plays the reel's sound while it turns faster than 1 degree a second, pitched up with the speed.</summary>
    public void UpdateReelSound()
    {
        if (reelVoice is null || !EngineObject.IsAlive(reelVoice))
        {
            return;
        }
        if (reelSpeed > 1f)
        {
            if (!ReelSounding)
            {
                ReelSounding = true;
                reelVoice.Play();
            }
        }
        else if (ReelSounding)
        {
            ReelSounding = false;
            reelVoice.Stop();
        }
        reelVoice.Pitch = ReelPitch(reelSpeed);
    }

    /// <summary>The reel sound's pitch at a speed: 0.8 standing still to 1.7 at 2000 degrees a second.</summary>
    public static float ReelPitch(float speed) => 0.8f + ((1.7f - 0.8f) * Math.Clamp(speed / 2000f, 0f, 1f));

    /// <summary>Turns the reel handle on by <paramref name="dt"/> at the reel speed, kept in 0..360.</summary>
    public void TurnReel(float dt)
    {
        var angle = (reelAngle + (reelSpeed * dt)) % 360f;
        reelAngle = angle < 0f ? angle + 360f : angle;
        if (reelHandle is not null)
        {
            reelHandle.LocalRotation = MathX.Euler(reelAngle, 0, 0);
        }
        if (reelRotor is not null)
        {
            reelRotor.LocalRotation = MathX.Euler(0, 0, reelAngle * 3f);
        }
    }

    /// <summary>The line from <paramref name="tip"/> to <paramref name="hookAt"/>, sagging by <paramref name="sag"/> × their distance.</summary>
    public static void LineCurve(Vector3 tip, Vector3 hookAt, float sag, Span<Vector3> into)
    {
        var middle = ((tip + hookAt) * 0.5f) - new Vector3(0, sag * Vector3.Distance(tip, hookAt), 0);
        for (var i = 0; i < into.Length; i++)
        {
            var t = into.Length == 1 ? 0f : i / (float)(into.Length - 1);
            into[i] = Vector3.Lerp(Vector3.Lerp(tip, middle, t), Vector3.Lerp(middle, hookAt, t), t);
        }
    }

    /// <summary>Shows and places the hook, the line and the catch.</summary>
    public void UpdateLine()
    {
        if (hook is not null && EngineObject.IsAlive(hook))
        {
            if (hook.GameObject.ActiveSelf != lineVisible)
            {
                hook.GameObject.SetActive(lineVisible);
            }
            hook.Position = hookPosition;
            hook.Rotation = Quaternion.Identity;
        }
        if (line is not null && EngineObject.IsAlive(line))
        {
            line.Enabled = lineVisible;
            if (lineVisible)
            {
                LineCurve(RodTipPosition, hookPosition, lineSag, points);
                line.PositionCount = LinePoints;
                line.SetPositions(points);
            }
        }
        if (caught is not null && EngineObject.IsAlive(caught))
        {
            var shown = caughtVisible && lineVisible;
            if (caught.ActiveSelf != shown)
            {
                caught.SetActive(shown);
            }
            if (shown)
            {
                caught.Transform.Position = hookPosition;
                if (Camera.Main is { } camera)
                {
                    caught.Transform.Rotation = camera.Transform.Rotation;
                }
            }
        }
    }

    /// <summary>One frame of the rod after animation: bend, reel, the left hand's weight and the line.</summary>
    public void StepRod(float dt)
    {
        localOffsetRot = new Vector3(pitch, 0, 0);
        foreach (var bone in rodBones)
        {
            if (bone is not null && EngineObject.IsAlive(bone))
            {
                bone.LocalRotation = MathX.Euler(bend * boneBend, 0, 0);
            }
        }
        TurnReel(dt);
        twoHands = MoveTowards(twoHands, twoHandsWanted ? 1f : 0f, TwoHandsRate * dt);
        var w = twoHands * twoHands * (3f - (2f * twoHands));
        if (leftHand is not null && EngineObject.IsAlive(leftHand))
        {
            leftHand.weight = w;
            if (reelKnob is not null)
            {
                leftHand.Transform.Position = reelKnob.Position + Vector3.Transform(leftWristOffset, Transform.Rotation);
            }
        }
        FollowPivots();
        ShiftForTwoHands(w);
        if (boundAnimator is null && character?.Animator is { } animator)
        {
            BindHands(animator);
        }
        PoseHands(w);
        UpdateReelSound();
        UpdateLine();
    }

    protected override void LateUpdate() => StepRod(Time.DeltaTime);

    private void Pose(HandRig rig, Vector3 fingers, Vector3 palm, float weight)
    {
        if (rig.hand is null || !EngineObject.IsAlive(rig.hand) || weight <= 0f)
        {
            return;
        }
        var world = GuitarHands.HandLookRotation(rig, Vector3.Transform(fingers, Transform.Rotation), Vector3.Transform(palm, Transform.Rotation));
        rig.hand.Rotation = Quaternion.Slerp(rig.hand.Rotation, world, Math.Clamp(weight, 0f, 1f));
        var axis = Vector3.Transform(rig.curlAxis, rig.hand.Rotation);
        for (var f = 0; f < HandRig.Fingers; f++)
        {
            for (var j = 0; j < HandRig.Joints; j++)
            {
                if (rig.Bone(f, j) is { } bone && EngineObject.IsAlive(bone))
                {
                    var degrees = (j == 0 ? curlAngles.X : j == 1 ? curlAngles.Y : curlAngles.Z) * weight;
                    bone.Rotation = Quaternion.CreateFromAxisAngle(axis, degrees * MathX.Deg2Rad) * bone.Rotation;
                }
            }
        }
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + (MathF.Sign(target - current) * maxDelta);
}
