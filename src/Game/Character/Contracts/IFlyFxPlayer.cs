using System.Numerics;

namespace Game.Character.Contracts;

/// <summary>Plays a named effect that flies from one point to another, showing an amount. Main thread.</summary>
public interface IFlyFxPlayer
{
    void Play(string name, Vector3 from, Quaternion fromRotation, Vector3 to, Quaternion toRotation, int amount);

    /// <summary>
    /// The same from one character to another: a player that can follow the characters (and nudge the receiver
    /// when the pieces land) takes these; one that cannot plays between the given points.
    /// </summary>
    void Play(string name, RootCharacter from, RootCharacter to, Vector3 fromPoint, Vector3 toPoint, int amount) =>
        Play(name, fromPoint, from.Transform.Rotation, toPoint, to.Transform.Rotation, amount);
}
