using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Game.Data;

namespace Game.Character.Wearables;

/// <summary>
/// Shoes: a heel piece under each foot bone and a toe cap under each toe bone, so the shoe bends with the toes. The
/// heel piece is scaled to the record's foot size times its foot scale (a shoe that covers the whole foot a quarter
/// larger); each side is turned by its turn, the toe caps sit at the toe positions with the toe rotations.
/// </summary>
public sealed class ShoesPlacement
{
    public const string ObjectName = "wear_shoes";

    public const string BoneObjectName = "wear_shoes_bone";

    /// <summary>A shoe that replaces the foot is this much larger than the foot; one worn over it is its size.</summary>
    public const float CoverFit = 1.25f;

    public const float OverFit = 1f;

    /// <summary>The share of the foot's length the toe cap takes.</summary>
    public const float ToeShare = 0.3f;

    private readonly CharacterShoesSetup setup;
    private readonly Transform? leftFoot;
    private readonly Transform? rightFoot;
    private readonly Transform? leftToes;
    private readonly Transform? rightToes;
    private readonly BonePieces boneObjects = new(BoneObjectName);

    public ShoesPlacement(Transform root, Animator? animator, CharacterShoesSetup? setup)
    {
        this.setup = setup ?? new CharacterShoesSetup();
        if (animator is { IsHuman: true })
        {
            leftFoot = animator.GetBoneTransform(HumanBone.LeftFoot);
            rightFoot = animator.GetBoneTransform(HumanBone.RightFoot);
            leftToes = animator.GetBoneTransform(HumanBone.LeftToes);
            rightToes = animator.GetBoneTransform(HumanBone.RightToes);
        }
    }

    public bool Ready => setup.Ready && leftFoot is not null && rightFoot is not null;

    public IReadOnlyList<GameObject> BoneObjects => boneObjects.Objects;

    public bool Worn => boneObjects.Count > 0;

    public void Apply(ShoesData? data, WearAdjust adjust, Material? material)
    {
        Restore();
        if (data?.mesh is not { } mesh || !Ready)
        {
            return;
        }
        var own = mesh.Bounds.Size;
        var fit = (data.hasFoot ? CoverFit : OverFit) * setup.footScale * adjust.Scale;
        var size = setup.size * fit;
        var heel = new Vector3(
            size.X / MathF.Max(0.001f, own.X),
            size.Y / MathF.Max(0.001f, own.Y),
            size.Z * (1 - ToeShare) / MathF.Max(0.001f, own.Z));
        var toe = new Vector3(heel.X, heel.Y * 0.8f, size.Z * ToeShare / MathF.Max(0.001f, own.Z));
        var mat = data.material ?? material;
        PoseFoot(0, leftFoot!, leftToes, mesh, mat, heel, toe, setup.leftTurn, setup.leftToePosition, setup.leftToeRotation);
        PoseFoot(1, rightFoot!, rightToes, mesh, mat, heel, toe, setup.rightTurn, setup.rightToePosition, setup.rightToeRotation);
    }

    private void PoseFoot(int side, Transform foot, Transform? toes, Mesh mesh, Material? material, Vector3 heel, Vector3 toe, Quaternion turn, Vector3 toePosition, Quaternion toeRotation)
    {
        var mirror = new Vector3(side == 0 ? -1 : 1, 1, 1);
        var piece = Make(foot, mesh, material);
        piece.Name = ObjectName;
        piece.Transform.LocalPosition = setup.position * mirror;
        piece.Transform.LocalRotation = WearAdjust.Euler(setup.rotation) * turn;
        piece.Transform.LocalScale = heel;
        if (toes is not null)
        {
            var cap = Make(toes, mesh, material);
            cap.Transform.LocalPosition = toePosition;
            cap.Transform.LocalRotation = toeRotation;
            cap.Transform.LocalScale = toe;
        }
    }

    private GameObject Make(Transform bone, Mesh mesh, Material? material) => boneObjects.Add(bone, mesh, material);

    public void Restore() => boneObjects.Clear();

    public static Transform? HolderOf(Transform bone) => BonePieces.ChildNamed(bone, ObjectName, BoneObjectName);
}
