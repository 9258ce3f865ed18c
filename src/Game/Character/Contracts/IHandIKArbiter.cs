using System.Numerics;
using Engine.Animation;

namespace Game.Character.Contracts;

/// <summary>Takes limb requests of one animation pass and lets the highest priority per limb win. Main thread.</summary>
public interface IHandIKArbiter
{
    void Request(AvatarIKGoal goal, int priority, Vector3 position, float positionWeight, Quaternion rotation, float rotationWeight);
}
