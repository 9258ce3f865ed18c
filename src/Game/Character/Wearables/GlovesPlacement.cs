using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Game.Data;

namespace Game.Character.Wearables;

/// <summary>
/// Gloves: a palm piece under each gloved hand and a finger sleeve under each of its five proximal finger joints, so
/// the fingers keep their own motion. The palm piece's length is scaled to the record's hand size (the sleeves to a
/// third of it); the record's turn of each hand orients its piece, and the player's height slides the cuff up the wrist.
/// </summary>
public sealed class GlovesPlacement
{
    public const string ObjectName = "wear_gloves";

    public const string BoneObjectName = "wear_gloves_bone";

    /// <summary>The cuff's reach past the wrist, as a share of the hand size.</summary>
    public const float CuffReach = 1.5f;

    /// <summary>The sleeve of a finger against a third of the hand size.</summary>
    public const float FingerFit = 1f;

    public static readonly HumanBone[] FingerBones =
    [
        HumanBone.LeftThumbProximal, HumanBone.LeftIndexProximal, HumanBone.LeftMiddleProximal, HumanBone.LeftRingProximal, HumanBone.LeftLittleProximal,
        HumanBone.RightThumbProximal, HumanBone.RightIndexProximal, HumanBone.RightMiddleProximal, HumanBone.RightRingProximal, HumanBone.RightLittleProximal,
    ];

    private readonly Transform root;
    private readonly CharacterGlovesSetup setup;
    private readonly Transform? leftHand;
    private readonly Transform? rightHand;
    private readonly Transform?[] fingers = new Transform?[FingerBones.Length];
    private readonly BonePieces boneObjects = new(BoneObjectName);

    public GlovesPlacement(Transform root, Animator? animator, CharacterGlovesSetup? setup)
    {
        this.root = root;
        this.setup = setup ?? new CharacterGlovesSetup();
        if (animator is { IsHuman: true })
        {
            leftHand = animator.GetBoneTransform(HumanBone.LeftHand);
            rightHand = animator.GetBoneTransform(HumanBone.RightHand);
            for (var i = 0; i < FingerBones.Length; i++)
            {
                fingers[i] = animator.GetBoneTransform(FingerBones[i]);
            }
        }
    }

    public bool Ready => setup.Ready && (leftHand is not null || rightHand is not null);

    public IReadOnlyList<GameObject> BoneObjects => boneObjects.Objects;

    public bool Worn => boneObjects.Count > 0;

    /// <summary>Wears <paramref name="data"/> on the hands it names (0 left, 1 right, 2 both); none takes the gloves off.</summary>
    public void Apply(GlovesData? data, WearAdjust adjust, Material? material)
    {
        Restore();
        if (data?.mesh is not { } mesh || !Ready)
        {
            return;
        }
        var own = mesh.Bounds.Size;
        var length = MathF.Max(0.001f, own.X);
        var s = setup.size / length * adjust.Scale;
        var mat = data.material ?? material;
        for (var side = 0; side < 2; side++)
        {
            if ((side == 0 && data.hand == 1) || (side == 1 && data.hand == 0))
            {
                continue;
            }
            var hand = side == 0 ? leftHand : rightHand;
            if (hand is null)
            {
                continue;
            }
            // The piece's mesh points along +x from the wrist; the left hand reaches toward -x, so it is turned half round.
            var mirror = side == 0 ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity;
            var turn = side == 0 ? setup.leftTurn : setup.rightTurn;
            var cuff = new Vector3(side == 0 ? 1 : -1, 0, 0) * (adjust.HandMove * setup.size * (CuffReach - 1f));
            var palm = Pose(hand, mesh, mat, setup.position * new Vector3(side == 0 ? -1 : 1, 1, 1) + cuff, mirror * WearAdjust.Euler(setup.rotation) * turn, new Vector3(s));
            palm.Name = ObjectName;
            for (var f = 0; f < 5; f++)
            {
                if (fingers[(side * 5) + f] is { } finger)
                {
                    // A sleeve a third of the hand long, begun at the joint and run along the finger; fuller across
                    // than the palm's proportions so it closes round the finger instead of hiding inside it.
                    var fs = setup.size / 3f / length * FingerFit;
                    var along = new Vector3(side == 0 ? -1 : 1, 0, 0) * (setup.size / 6f);
                    Pose(finger, mesh, mat, along, mirror * turn, new Vector3(fs, fs * 1.6f, fs * 0.8f));
                }
            }
        }
    }

    private GameObject Pose(Transform bone, Mesh mesh, Material? material, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var o = boneObjects.Add(bone, mesh, material);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = rotation;
        o.Transform.LocalScale = scale;
        return o;
    }

    /// <summary>Takes the gloves off.</summary>
    public void Restore() => boneObjects.Clear();

    /// <summary>The holder object that the gloves put under <paramref name="bone"/>, or none.</summary>
    public static Transform? HolderOf(Transform bone) => BonePieces.ChildNamed(bone, ObjectName, BoneObjectName);

    internal Transform Root => root;
}
