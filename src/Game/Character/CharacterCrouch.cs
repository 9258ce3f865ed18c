using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Game.Character.Body;

namespace Game.Character;

/// <summary>
/// Bends the animated body into a crouch: the hips drop by a share of the leg length and the spine leans forward;
/// one weight fades the whole pose. The drop is the puppeteer's to lay on (it lowers the pelvis in the IK pass and
/// holds the feet where they stand, so the knees bend); the body gets a puppeteer with the crouch when it has none.
/// A body without a humanoid skeleton is left alone. Main thread.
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

    private float hipDrop;
    private float legLength;
    private Animator? animator;
    private IBodyPuppeteer? puppeteer;
    private Transform? hips;
    private readonly Transform[] bones = new Transform[BoneCount];
    private Quaternion spineFound;
    private Quaternion spineWritten;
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

    protected override void Awake()
    {
        // The drop needs the feet held on the ground, which is the puppeteer's work.
        if (GetComponent<IBodyPuppeteer>() is null && GetComponent<Animator>() is { IsHuman: true })
        {
            GameObject.AddComponent<Morik.Animate.Puppeteer>();
        }
    }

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
            if (puppeteer is not null)
            {
                puppeteer.PelvisDrop = 0f;
                puppeteer.SpineLean = 0f;
            }

            return;
        }

        hipDrop = drop * legLength * weight;
        if (puppeteer is not null)
        {
            // Both laid on by the puppeteer: the drop in the next IK pass, the lean with its own after this frame's animation.
            puppeteer.PelvisDrop = hipDrop;
            puppeteer.SpineLean = lean * weight;
            return;
        }

        // Without a puppeteer nothing holds the feet, so the hips stay; the spine still leans. The animator may not
        // have run this frame (culled, half rate): the spine then still holds what this pass wrote, and leaning it
        // again would bend it twice as far. Put the animated pose back first.
        var spine = bones[6];
        if (poseWritten && spine.Rotation == spineWritten)
        {
            spine.Rotation = spineFound;
        }
        else
        {
            spineFound = spine.Rotation;
        }

        var forward = Transform.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(forward);
        var side = Vector3.Cross(Vector3.UnitY, forward);
        spine.Rotation = Quaternion.CreateFromAxisAngle(side, lean * weight * (MathF.PI / 180f)) * spine.Rotation;
        spineWritten = spine.Rotation;
        poseWritten = true;
    }

    /// <summary>The puppeteer of the body, when it has one (it takes the body's other procedural poses).</summary>
    public IBodyPuppeteer? Puppeteer => puppeteer;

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
        if (all)
        {
            // Measured once on the pose the body was built in: the animation bends the knees, not the bones' lengths.
            legLength = Vector3.Distance(bones[3].Position, bones[4].Position) + Vector3.Distance(bones[4].Position, bones[5].Position);
        }
    }
}
