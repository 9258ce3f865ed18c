using System.Numerics;
using Engine;
using Engine.Core;
using Game.Character;
using Game.Data;
using Game.Pets;
using Game.Tests.Character;

namespace Game.Tests.Pets;

/// <summary>Pets on a kit character's shoulder, made from a template as the wearables make them.</summary>
internal static class PetFixture
{
    public static readonly Vector3 Shoulder = new(-0.2f, 1.45f, 0);

    public static CharacterPetSetup Setup() => new() { wears = true, position = new Vector3(0, 0.1f, 0), scale = 1 };

    /// <summary>The pet on <paramref name="owner"/>'s shoulder, drawing from <paramref name="random"/> (a seeded one unless given) from its attach on.</summary>
    public static T OnShoulder<T>(RootCharacter owner, GameObject template, Random? random = null)
        where T : PetBase
    {
        var shoulder = new GameObject("Shoulder");
        shoulder.Transform.SetParent(owner.Transform, false);
        shoulder.Transform.LocalPosition = Shoulder;
        var pet = GameObject.Instantiate(template, owner.Transform).GetComponent<T>()!;
        pet.Random = random ?? new Random(7);
        pet.SetAnchors(pet.Transform, shoulder.Transform, owner.Transform, Setup());
        pet.AttachTo(owner);
        return pet;
    }

    /// <summary>Runs the pet's frame and late steps <paramref name="count"/> times without moving the clock.</summary>
    public static void Frames(PetBase pet, float dt, int count)
    {
        for (var i = 0; i < count; i++)
        {
            pet.Tick(dt);
            pet.LateTick(dt);
        }
    }
}
