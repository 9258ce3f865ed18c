using System.Numerics;
using Game.Character;
using Game.Tests.Character;

namespace Game.Tests.Pets;

/// <summary>Whole host frames for pets on their owners' shoulders (<see cref="PetFixture"/>), the owner moved by hand.</summary>
internal static class PetRig
{
    public const float Frame = 0.05f;

    /// <summary>
    /// <paramref name="count"/> frames of the whole host (pets, animators, sound) in which the owner moves by
    /// <paramref name="velocity"/> metres a second.
    /// </summary>
    public static void Frames(CharacterKit kit, RootCharacter owner, int count, Vector3 velocity = default)
    {
        for (var i = 0; i < count; i++)
        {
            owner.Transform.Position += velocity * Frame;
            kit.Test.Step(Frame);
        }
    }

    public static int Seconds(float seconds) => (int)MathF.Round(seconds / Frame);
}
