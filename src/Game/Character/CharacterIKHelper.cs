using Engine;
using Engine.Animation;
using Engine.Core;
using Game.Character.Contracts;

namespace Game.Character;

/// <summary>One limb target (a hand on a wheel, a foot on a pedal); its own transform is the pose the limb takes. Main thread.</summary>
public sealed class CharacterIKHelper : Behaviour
{
    /// <summary>The priority seats submit their targets with when a target names none.</summary>
    public const int SeatPriority = 200;

    /// <summary>Which limb.</summary>
    public AvatarIKGoal iKGoal = AvatarIKGoal.LeftFoot;

    /// <summary>Overall weight.</summary>
    public float weight = 1f;

    /// <summary>Rotation weight, multiplied by <see cref="weight"/>.</summary>
    public float rotationWeight = 1f;

    /// <summary>Position weight, multiplied by <see cref="weight"/>.</summary>
    public float positionWeight = 1f;

    /// <summary>The request's priority; negative uses the caller's default.</summary>
    public int priority = -1;

    /// <summary>Sends this target to the arbiter.</summary>
    public void Submit(IHandIKArbiter arbiter, int defaultPriority)
    {
        ArgumentNullException.ThrowIfNull(arbiter);
        arbiter.Request(iKGoal, priority >= 0 ? priority : defaultPriority, Transform.Position, weight * positionWeight, Transform.Rotation, weight * rotationWeight);
    }

    /// <summary>Sends every target of the list that still exists, in list order.</summary>
    public static void SubmitAll(IReadOnlyList<CharacterIKHelper?>? helpers, IHandIKArbiter arbiter, int defaultPriority)
    {
        if (helpers is null)
        {
            return;
        }

        foreach (var helper in helpers)
        {
            if (helper is not null && EngineObject.IsAlive(helper))
            {
                helper.Submit(arbiter, defaultPriority);
            }
        }
    }
}
