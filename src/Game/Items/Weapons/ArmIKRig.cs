/*
 * Poses a humanoid's arms toward world-space targets, using bone transforms that Bind takes from
 * an animator. Bind must succeed before SolveRight or SolveLeft has an effect; both go through
 * Solve, which picks the arm by the index of its first bone. Solve turns the lower arm, then the
 * upper arm, then the hand, since the later steps read what the earlier turns have moved. Dispose
 * drops the bones, after which Bind can be called again.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;

namespace Game.Items.Weapons;

/// <summary>
/// The six arm bones of a humanoid and a two-bone solve per arm: the upper and lower arm turn so that the hand
/// reaches its target and the elbow bends toward a hint, blended by a weight. Main thread.
/// </summary>
public sealed class ArmIKRig
{
    /// <summary>
    /// Upper arm, lower arm, hand: slots 0 to 2 hold the right arm and 3 to 5 the left, the order
    /// Bind fills and Solve indexes.
    /// </summary>
    private readonly Transform?[] bones = new Transform?[6];
    private readonly Quaternion[] bindLocal = new Quaternion[6];
    private readonly Quaternion[] bindWorld = new Quaternion[6];
    private Transform? hips;
    private Transform? rightFingerBase;
    private bool bound;
    private float rightLength;
    private float leftLength;

    public bool IsBound => bound;
    public Transform? Hips => hips;
    public Transform? RightFingerBase => rightFingerBase;

    /// <summary>Takes the arm bones of the animator; false when one is missing.</summary>
    public bool Bind(Animator? animator)
    {
        bound = false;
        if (animator is null)
        {
            return false;
        }

        HumanBone[] order = [HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand];
        for (var i = 0; i < 6; i++)
        {
            bones[i] = animator.GetBoneTransform(order[i]);
            if (bones[i] is null)
            {
                // Slots filled so far stay filled, but bound is still false, so Solve ignores
                // them.
                return false;
            }

            bindLocal[i] = bones[i]!.LocalRotation;
            bindWorld[i] = bones[i]!.Rotation;
        }

        // These two are optional: a null here does not make Bind fail.
        hips = animator.GetBoneTransform(HumanBone.Hips);
        rightFingerBase = animator.GetBoneTransform(HumanBone.RightMiddleProximal);
        rightLength = Vector3.Distance(bones[0]!.Position, bones[1]!.Position) + Vector3.Distance(bones[1]!.Position, bones[2]!.Position);
        leftLength = Vector3.Distance(bones[3]!.Position, bones[4]!.Position) + Vector3.Distance(bones[4]!.Position, bones[5]!.Position);
        bound = true;
        return true;
    }

    /// <summary>The right arm's reach (shoulder to wrist); 0 until bound.</summary>
    public float ArmLength => bound ? rightLength : 0f;

    public float LeftArmLength => bound ? leftLength : 0f;

    public void SolveRight(Vector3 target, Quaternion rotation, Vector3 hint, float weight) => Solve(0, target, rotation, hint, weight);

    public void SolveLeft(Vector3 target, Quaternion rotation, Vector3 hint, float weight) => Solve(3, target, rotation, hint, weight);

    /// <summary>Lets go of the bones.</summary>
    public void Dispose()
    {
        Array.Clear(bones);
        bound = false;
    }

    private void Solve(int first, Vector3 target, Quaternion rotation, Vector3 hint, float weight)
    {
        if (!bound || weight <= 0.001f || bones[first] is not { } upper || bones[first + 1] is not { } lower || bones[first + 2] is not { } hand)
        {
            return;
        }

        if (!EngineObject.IsAlive(upper) || !float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            return;
        }

        weight = MathX.Clamp01(weight);
        var a = upper.Position;
        var b = lower.Position;
        var c = hand.Position;
        // The weight shortens the way to the target: at 0.5 the goal lies halfway between the
        // present hand and the target.
        var goal = Vector3.Lerp(c, target, weight);
        var lab = Vector3.Distance(a, b);
        var lcb = Vector3.Distance(b, c);
        // Kept just under the full arm length, so an out-of-reach goal never asks for a completely
        // straight elbow.
        var lat = Math.Clamp(Vector3.Distance(a, goal), 1e-4f, (lab + lcb) * 0.999f);
        var ac = c - a;
        // Bones that coincide have no direction, and normalizing a zero vector would write NaN
        // into the pose.
        if (ac.LengthSquared() < 1e-10f || lab < 1e-5f || lcb < 1e-5f)
        {
            return;
        }

        // Elbow angle first: bend the lower arm so the chain has the goal's length.
        var currentElbow = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a - b), Vector3.Normalize(c - b)), -1f, 1f));
        // Law of cosines: with bones of 0.3 and 0.25 and a distance of 0.4 the cosine is -0.0075 /
        // 0.15 = -0.05, an elbow of about 93 degrees.
        var wantedElbow = MathF.Acos(Math.Clamp(((lab * lab) + (lcb * lcb) - (lat * lat)) / (2f * lab * lcb), -1f, 1f));
        var bendAxis = Vector3.Cross(c - a, hint - a);
        // A hint on the shoulder-to-hand line spans no plane, so the plane the arm is already bent
        // in serves; a straight arm has neither and skips the elbow turn.
        if (bendAxis.LengthSquared() < 1e-10f)
        {
            bendAxis = Vector3.Cross(b - a, c - b);
        }

        if (bendAxis.LengthSquared() > 1e-10f)
        {
            bendAxis = Vector3.Normalize(bendAxis);
            var elbowTurn = Quaternion.CreateFromAxisAngle(bendAxis, currentElbow - wantedElbow);
            lower.Rotation = Quaternion.Normalize(elbowTurn * lower.Rotation);
        }

        // Then swing the whole arm so the hand lies on the goal.
        c = hand.Position;
        var from = c - a;
        var to = goal - a;
        if (from.LengthSquared() > 1e-10f && to.LengthSquared() > 1e-10f)
        {
            upper.Rotation = Quaternion.Normalize(FromTo(Vector3.Normalize(from), Vector3.Normalize(to)) * upper.Rotation);
        }

        // Last, because turning the arm bones above has carried the hand along with them.
        hand.Rotation = Quaternion.Slerp(hand.Rotation, rotation, weight);
    }

    /// <summary>
    /// The shortest turn between two unit vectors; both arguments must be normalized.
    /// </summary>
    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var d = Vector3.Dot(from, to);
        if (d > 0.99999f)
        {
            return Quaternion.Identity;
        }

        var axis = Vector3.Cross(from, to);
        // Opposite vectors have no cross product, so any perpendicular axis will do for the half
        // turn; the test on X avoids crossing with a nearly parallel axis.
        if (axis.LengthSquared() < 1e-10f)
        {
            axis = MathF.Abs(from.X) < 0.9f ? Vector3.Cross(from, Vector3.UnitX) : Vector3.Cross(from, Vector3.UnitY);
        }

        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(d, -1f, 1f)));
    }
}
