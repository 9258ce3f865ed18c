using System.Numerics;
using Engine.Animation;
using Game.Character.Contracts;

namespace Game.Character.Body;

/// <summary>One limb request of an IK pass, kept by <see cref="HandIKArbiter"/>.</summary>
public struct IKRequest
{
    public int priority;
    public int sequence;
    public Vector3 position;
    public float positionWeight;
    public Quaternion rotation;
    public float rotationWeight;

    /// <summary>The request carries a position and a rotation (a weight-only request has none).</summary>
    public bool hasPose;
    public Vector3 hint;
    public float hintWeight;
    public bool hasHint;
}

/// <summary>
/// Collects the limb requests of one IK pass per goal (seat helpers, the character's own hand targets, held items,
/// the body's look hands) and lays them over each other from the lowest priority to the highest, so a higher
/// request wins where its weight is full and blends where it is not. The lists are reused from pass to pass.
/// Main thread.
/// </summary>
public sealed class HandIKArbiter : IHandIKArbiter
{
    public const int GoalCount = 4;

    private readonly List<IKRequest>[] requests = [new(8), new(8), new(8), new(8)];
    private int sequence;

    private static readonly Comparison<IKRequest> byPriority = static (a, b) =>
        a.priority != b.priority ? a.priority.CompareTo(b.priority) : a.sequence.CompareTo(b.sequence);

    /// <summary>The requests of a goal waiting for <see cref="Apply"/>.</summary>
    public int Count(AvatarIKGoal goal) => Valid(goal) ? requests[(int)goal].Count : 0;

    public void Request(AvatarIKGoal goal, int priority, Vector3 position, float positionWeight, Quaternion rotation, float rotationWeight)
    {
        if (!Valid(goal) || !(positionWeight > 0f || rotationWeight > 0f) || !Finite(position) || !Finite(rotation))
        {
            return;
        }

        requests[(int)goal].Add(new IKRequest
        {
            priority = priority,
            sequence = sequence++,
            position = position,
            positionWeight = positionWeight,
            rotation = rotation,
            rotationWeight = rotationWeight,
            hasPose = true,
        });
    }

    /// <summary>A request that only raises the goal's weight: the place comes from the requests under it.</summary>
    public void RequestWeight(AvatarIKGoal goal, int priority, float weight)
    {
        if (!Valid(goal) || !(weight > 0f))
        {
            return;
        }

        requests[(int)goal].Add(new IKRequest
        {
            priority = priority,
            sequence = sequence++,
            positionWeight = weight,
            rotation = Quaternion.Identity,
            rotationWeight = weight,
        });
    }

    /// <summary>A knee or elbow direction for the goal's limb.</summary>
    public void RequestHint(AvatarIKGoal goal, int priority, Vector3 hint, float weight)
    {
        if (!Valid(goal) || !(weight > 0f) || !Finite(hint))
        {
            return;
        }

        requests[(int)goal].Add(new IKRequest
        {
            priority = priority,
            sequence = sequence++,
            rotation = Quaternion.Identity,
            hint = hint,
            hintWeight = weight,
            hasHint = true,
        });
    }

    /// <summary>Resolves every goal and hands the result to the animator's IK (when there is one), then clears the lists.</summary>
    public void Apply(Animator? animator)
    {
        for (var g = 0; g < GoalCount; g++)
        {
            var list = requests[g];
            if (list.Count == 0)
            {
                continue;
            }

            var goal = (AvatarIKGoal)g;
            var result = Resolve(list, animator?.GetIKPosition(goal) ?? Vector3.Zero, animator?.GetIKRotation(goal) ?? Quaternion.Identity);
            // Weight alone, with no place under it, would pull the limb toward a stale goal: such a goal is left to the animation.
            if (animator is not null && result.hasPose)
            {
                animator.SetIKPosition(goal, result.position);
                animator.SetIKPositionWeight(goal, result.positionWeight);
                animator.SetIKRotation(goal, result.rotation);
                animator.SetIKRotationWeight(goal, result.rotationWeight);
            }

            if (animator is not null && result.hasHint)
            {
                var hint = (AvatarIKHint)g;
                animator.SetIKHintPosition(hint, result.hint);
                animator.SetIKHintPositionWeight(hint, result.hintWeight);
            }

            list.Clear();
        }

        sequence = 0;
    }

    /// <summary>The laid-over result of one goal's requests; <paramref name="position"/> and <paramref name="rotation"/> are the animated pose weight-only requests start from.</summary>
    public static IKRequest Resolve(List<IKRequest> list, Vector3 position, Quaternion rotation)
    {
        list.Sort(byPriority);
        float wp = 0f, wr = 0f, wh = 0f;
        var placed = false;
        var hint = Vector3.Zero;
        foreach (var r in list)
        {
            if (r.hasHint)
            {
                Lay(ref wh, Math.Clamp(r.hintWeight, 0f, 1f), out var k);
                hint = k >= 1f ? r.hint : Vector3.Lerp(hint, r.hint, k);
                continue;
            }

            var w = Math.Clamp(r.positionWeight, 0f, 1f);
            if (w > 0f)
            {
                Lay(ref wp, w, out var k);
                if (r.hasPose)
                {
                    position = k >= 1f ? r.position : Vector3.Lerp(position, r.position, k);
                    placed = true;
                }
            }

            w = Math.Clamp(r.rotationWeight, 0f, 1f);
            if (w > 0f)
            {
                Lay(ref wr, w, out var k);
                if (r.hasPose)
                {
                    rotation = k >= 1f ? r.rotation : Quaternion.Slerp(rotation, r.rotation, k);
                    placed = true;
                }
            }
        }

        return new IKRequest
        {
            position = position,
            positionWeight = wp,
            rotation = rotation,
            rotationWeight = wr,
            hasPose = placed,
            hint = hint,
            hintWeight = wh,
            hasHint = wh > 0f,
        };
    }

    void IHandIKArbiter.Request(AvatarIKGoal goal, int priority, Vector3 position, float positionWeight, Quaternion rotation, float rotationWeight) =>
        Request(goal, priority, position, positionWeight, rotation, rotationWeight);

    /// <summary>W' = w + (1 − w)·W; the value moves by w / W' (all the way when nothing lay under it).</summary>
    private static void Lay(ref float accumulated, float w, out float factor)
    {
        var next = w + ((1f - w) * accumulated);
        factor = accumulated <= 0f ? 1f : w / next;
        accumulated = next;
    }

    private static bool Valid(AvatarIKGoal goal) => (uint)goal < GoalCount;

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
