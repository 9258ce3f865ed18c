using System.Numerics;
using Engine;
using Engine.Core;
using Game.Character;
using Game.Data;
using Game.Pets;
using Game.Tests.Character;

namespace Game.Tests.Pets;

/// <summary>A pet made from its game template and set on a person's shoulder, with frames stepped by hand.</summary>
internal static class PetRig
{
    public const float Frame = 0.05f;

    public static (RootCharacter Owner, T Pet) OnShoulder<T>(CharacterKit kit, GameObject template, Random random, bool own = true, Vector3 at = default)
        where T : PetBase
    {
        var owner = kit.Person(own ? CharacterKit.Me : CharacterKit.Other, at);
        var shoulder = new GameObject("Shoulder");
        shoulder.Transform.SetParent(owner.Transform, false);
        shoulder.Transform.LocalPosition = new Vector3(-0.2f, 1.45f, 0);
        var made = GameObject.Instantiate(template, owner.Transform);
        var pet = made.GetComponent<T>()!;
        // Before the attach, whose draws start the pet's timers.
        pet.Random = random;
        pet.SetAnchors(made.Transform, shoulder.Transform, owner.Transform, new CharacterPetSetup { wears = true, position = new Vector3(0, 0.08f, 0), scale = 1 });
        pet.AttachTo(owner);
        return (owner, pet);
    }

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
