using System.Numerics;
using Game.Character;
using Game.Character.Contracts;

namespace Game.Effects;

/// <summary>
/// Plays a character's fly effects with <see cref="FlyFx"/>: the pieces leave the giver's hand and land on the
/// receiver's head, following both as they move, and the first to land knocks the receiver. Holds nothing. Main thread.
/// </summary>
public sealed class CharacterFlyFx : IFlyFxPlayer
{
    public void Play(string name, Vector3 from, Quaternion fromRotation, Vector3 to, Quaternion toRotation, int amount) =>
        FlyFx.Launch(name, FlyFxEndpoint.At(from), FlyFxEndpoint.At(to), amount);

    public void Play(string name, RootCharacter from, RootCharacter to, Vector3 fromPoint, Vector3 toPoint, int amount) =>
        FlyFx.Launch(name, FlyFxEndpoint.Of(from, FlyFxEndpoint.HandPoint), FlyFxEndpoint.Of(to, FlyFxEndpoint.HeadPoint), amount);
}
