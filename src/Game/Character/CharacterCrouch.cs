using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Game.Character.Body;

namespace Game.Character;

/// <summary>
/// Bends the animated body into a crouch after the animation each frame: the hips drop by a share of the leg length,
/// both legs are solved so the feet stay where the animation put them (knees forward and outward), and the spine
/// leans forward. One weight fades the whole pose. A body without a humanoid skeleton is left alone. Main thread.
/// </summary>
public sealed class CharacterCrouch : Behaviour, IAfterAnimationHandler
{
    private const int BoneCount = 7;

    // Left upper leg, left lower leg, left foot, right upper leg, right lower leg, right foot, spine.
    private static readonly HumanBone[] poseBones =
        [HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot, HumanBone.Spine];

    /// <summary>The crouch amount, 0 standing, 1 fully crouched; the root sets it from the replicated crouch.</summary>
    public float weight;

    /// <summary>Hip drop as a share of the leg length.</summary>
    public float drop = 0.36f;

    /// <summary>Spine lean at full weight, degrees.</summary>
    public float lean = 16f;

    /// <summary>Knee hint forward offset, share of the leg length.</summary>
    public float kneeAhead = 0.6f;

    /// <summary>Knee hint sideways offset, share of the leg length.</summary>
    public float kneeOut = 0.15f;

    private float hipDrop;
    private Animator? animator;
    private IBodyPuppeteer? puppeteer;
    private Transform? hips;
    private readonly Transform[] bones = new Transform[BoneCount];
    private readonly Quaternion[] found = new Quaternion[BoneCount];
    private readonly Quaternion[] written = new Quaternion[BoneCount];
    private Vector3 hipsFound;
    private Vector3 hipsWritten;
    private bool poseWritten;
    private bool bonesValid;
    private bool initialised;

    /// <summary>The current hip drop in metres.</summary>
    public float HipDrop
    {
        get => hipDrop;
        set => hipDrop = value;
    }

    /// <summary>The pose can be applied (a humanoid with every bone).</summary>
    public bool BonesValid => bonesValid;

    public void OnAfterAnimation()
    {
        if (!initialised)
        {
            Initialise();
        }

        if (!bonesValid)
        {
            return;
        }

        if (weight <= 0.001f)
        {
            hipDrop = 0f;
            poseWritten = false;
            return;
        }

        // The animator may not have run this frame (culled, half rate): its bones then still hold what this pass
        // wrote, and bending them again would crouch twice as deep. Put the animated pose back first.
        if (poseWritten && HoldsWrittenPose())
        {
            hips!.Position = hipsFound;
            for (var i = 0; i < BoneCount; i++)
            {
                bones[i].Rotation = found[i];
            }
        }
        else
        {
            hipsFound = hips!.Position;
            for (var i = 0; i < BoneCount; i++)
            {
                found[i] = bones[i].Rotation;
            }
        }

        var forward = Transform.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(forward);
        var side = Vector3.Cross(Vector3.UnitY, forward);
        var legLength = Vector3.Distance(bones[3].Position, bones[4].Position) + Vector3.Distance(bones[4].Position, bones[5].Position);

        // The feet's animated places are the legs' goals.
        var leftFoot = bones[2].Position;
        var rightFoot = bones[5].Position;
        var leftFootRotation = bones[2].Rotation;
        var rightFootRotation = bones[5].Rotation;
        hipDrop = drop * legLength * weight;
        hips.Position = hipsFound - (Vector3.UnitY * hipDrop);

        var knee = (forward * (legLength * kneeAhead)) + (Vector3.UnitY * (legLength * 0.2f));
        var leftHint = bones[0].Position + knee - (side * (legLength * kneeOut));
        var rightHint = bones[3].Position + knee + (side * (kneeOut * legLength));
        TwoBoneIK.Solve(bones[0], bones[1], bones[2], leftFoot, leftHint, 1f, forward);
        bones[2].Rotation = leftFootRotation;
        TwoBoneIK.Solve(bones[3], bones[4], bones[5], rightFoot, rightHint, 1f, forward);
        bones[5].Rotation = rightFootRotation;

        bones[6].Rotation = Quaternion.CreateFromAxisAngle(side, lean * weight * (MathF.PI / 180f)) * bones[6].Rotation;

        hipsWritten = hips.Position;
        for (var i = 0; i < BoneCount; i++)
        {
            written[i] = bones[i].Rotation;
        }

        poseWritten = true;
    }

    /// <summary>The puppeteer of the body, when it has one (it takes the body's other procedural poses).</summary>
    public IBodyPuppeteer? Puppeteer => puppeteer;

    private bool HoldsWrittenPose()
    {
        if (hips!.Position != hipsWritten)
        {
            return false;
        }

        for (var i = 0; i < BoneCount; i++)
        {
            if (bones[i].Rotation != written[i])
            {
                return false;
            }
        }

        return true;
    }

    private void Initialise()
    {
        initialised = true;
        animator = GetComponent<Animator>();
        puppeteer = GetComponent<IBodyPuppeteer>();
        if (animator is null || !animator.IsHuman)
        {
            return;
        }

        hips = animator.GetBoneTransform(HumanBone.Hips);
        var all = hips is not null;
        for (var i = 0; i < BoneCount && all; i++)
        {
            if (animator.GetBoneTransform(poseBones[i]) is { } bone)
            {
                bones[i] = bone;
            }
            else
            {
                all = false;
            }
        }

        bonesValid = all;
    }
}
