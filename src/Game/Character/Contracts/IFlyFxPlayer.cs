using System.Numerics;

namespace Game.Character.Contracts;

/// <summary>Plays a named effect that flies from one point to another, showing an amount. Main thread.</summary>
public interface IFlyFxPlayer
{
    void Play(string name, Vector3 from, Quaternion fromRotation, Vector3 to, Quaternion toRotation, int amount);
}
