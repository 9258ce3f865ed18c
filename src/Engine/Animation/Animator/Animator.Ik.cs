using System.Numerics;
using Engine.Core;

namespace Engine.Animation;

public sealed partial class Animator
{
    private readonly IkGoal[] goals = new IkGoal[4];
    private readonly LimbPose[] limbPoses = new LimbPose[4];
    // Whether this evaluation's compute step took the limbs' poses relative to the animator's own transform.
    private bool limbPosesTaken;
    private readonly List<IAnimatorIKHandler> ikHandlers = new();
    private readonly Vector3[] lookAxes = new Vector3[HumanBones.Count];
    private Vector3 lookAtPosition;
    private float lookWeight;
    private float lookBodyWeight;
    private float lookHeadWeight = 1f;
    private float lookEyesWeight;
    private float lookClampWeight = 0.5f;
    private Vector3 bodyPosition;
    private bool bodyPositionSet;

    /// <summary>
    /// The hips' world position. Read in the IK callback it is the animated one; set there it moves the body
    /// before the limbs are solved (the feet and hands then reach for their goals from the new place).
    /// </summary>
    public Vector3 BodyPosition
    {
        get => bodyPositionSet ? bodyPosition : GetBoneTransform(HumanBone.Hips)?.Position ?? Transform.Position;
        set
        {
            if (!IsFinite(value))
            {
                AnimationLog.ErrorOnce($"'{Name}' was given the body position {value}; nothing changed");
                return;
            }
            bodyPosition = value;
            bodyPositionSet = true;
        }
    }

    /// <summary>The goal's position: the animated one until this frame's IK callback sets another.</summary>
    public Vector3 GetIKPosition(AvatarIKGoal goal) => ValidGoal(goal) ? goals[(int)goal].Position : Vector3.Zero;

    public Quaternion GetIKRotation(AvatarIKGoal goal) => ValidGoal(goal) ? goals[(int)goal].Rotation : Quaternion.Identity;

    public float GetIKPositionWeight(AvatarIKGoal goal) => ValidGoal(goal) ? goals[(int)goal].PositionWeight : 0f;

    public float GetIKRotationWeight(AvatarIKGoal goal) => ValidGoal(goal) ? goals[(int)goal].RotationWeight : 0f;

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position)
    {
        if (ValidGoal(goal) && CheckFinite(position, "an IK position"))
        {
            goals[(int)goal].Position = position;
        }
    }

    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation)
    {
        if (ValidGoal(goal) && CheckFinite(new Vector4(rotation.X, rotation.Y, rotation.Z, rotation.W), "an IK rotation") && rotation.LengthSquared() > 1e-8f)
        {
            goals[(int)goal].Rotation = Quaternion.Normalize(rotation);
        }
    }

    /// <summary>How far the limb's end goes from its animated place to the goal (0..1). Reset to 0 every frame.</summary>
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight)
    {
        if (ValidGoal(goal) && CheckFinite(weight, "an IK weight"))
        {
            goals[(int)goal].PositionWeight = Math.Clamp(weight, 0f, 1f);
        }
    }

    public void SetIKRotationWeight(AvatarIKGoal goal, float weight)
    {
        if (ValidGoal(goal) && CheckFinite(weight, "an IK weight"))
        {
            goals[(int)goal].RotationWeight = Math.Clamp(weight, 0f, 1f);
        }
    }

    /// <summary>A point the knee or elbow should point toward.</summary>
    public void SetIKHintPosition(AvatarIKHint hint, Vector3 position)
    {
        if (ValidHint(hint) && CheckFinite(position, "an IK hint"))
        {
            goals[(int)hint].HintPosition = position;
        }
    }

    public void SetIKHintPositionWeight(AvatarIKHint hint, float weight)
    {
        if (ValidHint(hint) && CheckFinite(weight, "an IK hint weight"))
        {
            goals[(int)hint].HintWeight = Math.Clamp(weight, 0f, 1f);
        }
    }

    public Vector3 GetIKHintPosition(AvatarIKHint hint) => ValidHint(hint) ? goals[(int)hint].HintPosition : Vector3.Zero;

    public void SetLookAtPosition(Vector3 position)
    {
        if (CheckFinite(position, "a look-at position"))
        {
            lookAtPosition = position;
        }
    }

    /// <summary>
    /// How much the character looks at the look-at position (0..1) and how the turn is shared: the body (spine
    /// and chest), the head and the eyes. The clamp limits the turn away from the body's forward: 0 leaves it
    /// free, 0.5 allows 90 degrees, 1 allows none. Reset to no look every frame.
    /// </summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        if (!float.IsFinite(weight) || !float.IsFinite(bodyWeight) || !float.IsFinite(headWeight) || !float.IsFinite(eyesWeight) || !float.IsFinite(clampWeight))
        {
            AnimationLog.ErrorOnce($"'{Name}' was given look-at weights that are not numbers; nothing changed");
            return;
        }
        lookWeight = Math.Clamp(weight, 0f, 1f);
        lookBodyWeight = Math.Clamp(bodyWeight, 0f, 1f);
        lookHeadWeight = Math.Clamp(headWeight, 0f, 1f);
        lookEyesWeight = Math.Clamp(eyesWeight, 0f, 1f);
        lookClampWeight = Math.Clamp(clampWeight, 0f, 1f);
    }

    /// <summary>Each bone's look direction in its own axes, from the bind pose (where the model faces its forward).</summary>
    private void BuildIK()
    {
        Array.Clear(lookAxes);
        var b = binding!;
        if (!b.IsHuman)
        {
            return;
        }
        var forward = Transform.Forward;
        foreach (var bone in LookBones)
        {
            if (b.HumanTransform(bone) is { } t)
            {
                lookAxes[(int)bone] = Vector3.Normalize(Vector3.Transform(forward, Quaternion.Inverse(t.Rotation)));
            }
        }
        foreach (var eye in Eyes)
        {
            if (b.HumanTransform(eye) is { } t)
            {
                lookAxes[(int)eye] = Vector3.Normalize(Vector3.Transform(forward, Quaternion.Inverse(t.Rotation)));
            }
        }
    }

    private static readonly HumanBone[] LookBones = [HumanBone.Spine, HumanBone.Chest, HumanBone.UpperChest, HumanBone.Neck, HumanBone.Head];
    private static readonly HumanBone[] Eyes = [HumanBone.LeftEye, HumanBone.RightEye];

    private static readonly (HumanBone Upper, HumanBone Middle, HumanBone End)[] Limbs =
    [
        (HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot),
        (HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot),
        (HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand),
        (HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand),
    ];

    /// <summary>Resets the goals to the animated pose, asks the IK handlers for each IK layer, then solves.</summary>
    private void RunIK()
    {
        var b = binding!;
        if (!b.IsHuman)
        {
            return;
        }
        if (!AnyIKPass())
        {
            limbPosesTaken = false;
            return;
        }
        ResetGoals(b);
        lookWeight = 0f;
        bodyPositionSet = false;
        GameObject.GetComponents(ikHandlers);
        for (var l = 0; l < layers.Length; l++)
        {
            if (!layers[l].Layer.IKPass)
            {
                continue;
            }
            for (var i = 0; i < ikHandlers.Count; i++)
            {
                if (ikHandlers[i] is Behaviour { IsActiveAndEnabled: true } behaviour)
                {
                    try
                    {
                        ikHandlers[i].OnAnimatorIK(l);
                    }
                    catch (Exception e)
                    {
                        LogException(e, $"the IK handler {behaviour.GetType().Name}");
                    }
                }
            }
        }
        ikHandlers.Clear();
        // A body left where it is (feet on level ground) is not set again: going back through the parent's inverse
        // would only add rounding, and would mark the whole skeleton changed once more.
        if (bodyPositionSet && b.HumanTransform(HumanBone.Hips) is { } hips && hips.Position != bodyPosition)
        {
            hips.Position = bodyPosition;
        }
        var forward = Transform.Forward;
        SolveLimb(0, forward);
        SolveLimb(1, forward);
        LookAt();
        SolveLimb(2, -forward);
        SolveLimb(3, -forward);
        bodyPositionSet = false;
    }

    /// <summary>
    /// On the pass's worker, right after the pose was written: the limbs' end and middle joints relative to the
    /// animator's own transform, from the bones' local values alone. Reading their world values instead would walk
    /// (and fill) the caches of the parents above, which other jobs of the pass may share; the root motion still
    /// to come would make them stale anyway.
    /// </summary>
    private void TakeLimbPoses()
    {
        limbPosesTaken = false;
        var b = binding!;
        if (!b.IsHuman || !AnyIKPass())
        {
            return;
        }
        var root = Transform;
        for (var g = 0; g < limbPoses.Length; g++)
        {
            var (_, middleBone, endBone) = Limbs[g];
            var e = b.HumanTransform(endBone)!;
            var m = b.HumanTransform(middleBone)!;
            if (!Relative(m, root, out var middle, out var middleRotation, out var middleVersion))
            {
                return;
            }
            // An end right below its middle joint (as limbs are) goes on from the middle's walk, and its count of
            // changes then covers the middle's too.
            var chained = ReferenceEquals(e.Parent, m);
            Matrix4x4 end;
            Quaternion endRotation;
            int endVersion;
            if (chained)
            {
                end = Transform.LocalMatrix(e.LocalPosition, e.LocalRotation, e.LocalScale) * middle;
                endRotation = middleRotation * e.LocalRotation;
                endVersion = unchecked(middleVersion + e.OwnVersion);
            }
            else if (!Relative(e, root, out end, out endRotation, out endVersion))
            {
                return;
            }
            limbPoses[g] = new LimbPose
            {
                End = end.Translation,
                EndRotation = endRotation,
                Middle = middle.Translation,
                EndVersion = endVersion,
                MiddleVersion = middleVersion,
                Chained = chained,
            };
        }
        limbPosesTaken = true;
    }

    /// <summary>
    /// The bone's matrix and rotation in the space of <paramref name="root"/> (an ancestor), and the sum of the
    /// changes counted between them; false when the bone is not below it.
    /// </summary>
    private static bool Relative(Transform bone, Transform root, out Matrix4x4 matrix, out Quaternion rotation, out int version)
    {
        matrix = Transform.LocalMatrix(bone.LocalPosition, bone.LocalRotation, bone.LocalScale);
        rotation = bone.LocalRotation;
        version = bone.OwnVersion;
        for (var t = bone.Parent; !ReferenceEquals(t, root); t = t.Parent)
        {
            if (t is null)
            {
                return false;
            }
            matrix *= Transform.LocalMatrix(t.LocalPosition, t.LocalRotation, t.LocalScale);
            rotation = t.LocalRotation * rotation;
            version = unchecked(version + t.OwnVersion);
        }
        return true;
    }

    /// <summary>
    /// The goals back at the animated pose: from the poses the compute step took, turned to world by the animator's
    /// transform as it is after root motion, unless a bone between has changed since (a move handler posing it);
    /// else from the bones' world values.
    /// </summary>
    private void ResetGoals(AnimatorBinding b)
    {
        var taken = limbPosesTaken;
        limbPosesTaken = false;
        var root = Transform;
        var toWorld = root.LocalToWorldMatrix;
        var turn = root.Rotation;
        var rootVersion = root.Version;
        for (var g = 0; g < goals.Length; g++)
        {
            var (_, middleBone, endBone) = Limbs[g];
            var e = b.HumanTransform(endBone)!;
            var m = b.HumanTransform(middleBone)!;
            ref readonly var pose = ref limbPoses[g];
            if (taken && unchecked(e.Version - rootVersion) == pose.EndVersion && (pose.Chained || unchecked(m.Version - rootVersion) == pose.MiddleVersion))
            {
                goals[g] = new IkGoal
                {
                    Position = Vector3.Transform(pose.End, toWorld),
                    Rotation = Quaternion.Normalize(turn * pose.EndRotation),
                    HintPosition = Vector3.Transform(pose.Middle, toWorld),
                };
            }
            else
            {
                goals[g] = new IkGoal { Position = e.Position, Rotation = e.Rotation, HintPosition = m.Position };
            }
        }
    }

    private bool AnyIKPass()
    {
        foreach (var layer in layers)
        {
            if (layer.Layer.IKPass)
            {
                return true;
            }
        }
        return false;
    }

    private void SolveLimb(int g, Vector3 fallbackBend)
    {
        var goal = goals[g];
        var b = binding!;
        var (upperBone, middleBone, endBone) = Limbs[g];
        var end = b.HumanTransform(endBone)!;
        if (goal.PositionWeight > 0f)
        {
            var target = Vector3.Lerp(end.Position, goal.Position, goal.PositionWeight);
            TwoBoneIK.Solve(b.HumanTransform(upperBone)!, b.HumanTransform(middleBone)!, end, target, goal.HintPosition, goal.HintWeight, fallbackBend);
        }
        if (goal.RotationWeight > 0f)
        {
            end.Rotation = Quaternion.Normalize(Quaternion.Slerp(end.Rotation, goal.Rotation, goal.RotationWeight));
        }
    }

    /// <summary>Turns the spine bones by shares of the body weight, then the head and the eyes, toward the clamped look direction.</summary>
    private void LookAt()
    {
        if (lookWeight <= 0f)
        {
            return;
        }
        var b = binding!;
        var head = b.HumanTransform(HumanBone.Head)!;
        var direction = lookAtPosition - head.Position;
        if (direction.LengthSquared() < 1e-10f)
        {
            return;
        }
        direction = Vector3.Normalize(direction);
        var forward = Transform.Forward;
        var limit = (1f - lookClampWeight) * MathF.PI;
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(forward, direction), -1f, 1f));
        if (angle > limit)
        {
            var turn = TwoBoneIK.FromTo(forward, direction);
            direction = Vector3.Transform(forward, Quaternion.Slerp(Quaternion.Identity, turn, angle > 1e-6f ? limit / angle : 0f));
        }
        var bodyBones = 0;
        for (var i = 0; i < 3; i++)
        {
            bodyBones += b.HumanTransform(LookBones[i]) is null ? 0 : 1;
        }
        if (lookBodyWeight > 0f && bodyBones > 0)
        {
            // Each spine bone takes an equal part of what is left, so together they turn the body weight's share.
            var share = lookWeight * lookBodyWeight * 0.5f / bodyBones;
            for (var i = 0; i < 3; i++)
            {
                if (b.HumanTransform(LookBones[i]) is { } bone)
                {
                    TurnToward(bone, lookAxes[(int)LookBones[i]], direction, share);
                }
            }
        }
        if (lookHeadWeight > 0f)
        {
            TurnToward(head, lookAxes[(int)HumanBone.Head], direction, lookWeight * lookHeadWeight);
        }
        if (lookEyesWeight > 0f)
        {
            foreach (var eye in Eyes)
            {
                if (b.HumanTransform(eye) is { } t)
                {
                    var target = lookAtPosition - t.Position;
                    TurnToward(t, lookAxes[(int)eye], target.LengthSquared() > 1e-10f ? Vector3.Normalize(target) : direction, lookWeight * lookEyesWeight);
                }
            }
        }
    }

    private static void TurnToward(Transform bone, Vector3 axis, Vector3 direction, float fraction)
    {
        if (axis == Vector3.Zero)
        {
            return;
        }
        var rotation = bone.Rotation;
        var now = Vector3.Transform(axis, rotation);
        var turn = TwoBoneIK.FromTo(now, direction);
        bone.Rotation = Quaternion.Normalize(Quaternion.Slerp(Quaternion.Identity, turn, fraction) * rotation);
    }

    private bool ValidGoal(AvatarIKGoal goal)
    {
        if ((uint)goal < 4u)
        {
            return true;
        }
        AnimationLog.ErrorOnce($"'{Name}' was asked about the IK goal {(int)goal}, which does not exist; nothing changed");
        return false;
    }

    private bool ValidHint(AvatarIKHint hint)
    {
        if ((uint)hint < 4u)
        {
            return true;
        }
        AnimationLog.ErrorOnce($"'{Name}' was asked about the IK hint {(int)hint}, which does not exist; nothing changed");
        return false;
    }

    private bool CheckFinite(Vector3 v, string what) => CheckFinite(new Vector4(v, 0f), what);

    private bool CheckFinite(float v, string what) => CheckFinite(new Vector4(v), what);

    private bool CheckFinite(Vector4 v, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && float.IsFinite(v.W))
        {
            return true;
        }
        AnimationLog.ErrorOnce($"'{Name}' was given {what} that is not a number; nothing changed");
        return false;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>A limb's end and middle joint in the animator's space, and the changes counted between them and it.</summary>
    private struct LimbPose
    {
        public Vector3 End;
        public Quaternion EndRotation;
        public Vector3 Middle;
        public int EndVersion;
        public int MiddleVersion;
        public bool Chained;
    }

    private struct IkGoal
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float PositionWeight;
        public float RotationWeight;
        public Vector3 HintPosition;
        public float HintWeight;
    }
}
