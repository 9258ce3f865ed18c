using Engine;
using Engine.Core;
using Engine.Input;
using Game.Pets;

namespace Game.Content.Pets;

/// <summary>
/// Runs the pets of the demo scene, which have no owner to decide for them: every few seconds the chameleon gets a
/// new hunt and the dragon a fire, as their owners' clients would send; Y sends both at once. Main thread.
/// </summary>
public sealed class PetShow : Behaviour
{
    public const float Every = 3.2f;

    private float next = 0.8f;
    private int seed = 1;

    public IReadOnlyList<PetBase> Pets { get; set; } = [];

    protected override void Update()
    {
        next -= Time.DeltaTime;
        if (next > 0f && !Input.GetKeyDown(PetKeys.AskKey))
        {
            return;
        }

        next = Every;
        foreach (var pet in Pets)
        {
            if (pet.IsDestroyed)
            {
                continue;
            }

            // Event id 1 is the hunt of the chameleon and the fire of the dragon; the target 0 is no one.
            pet.ReceivePetEvent(null, 1, pet is ChameleonPet ? seed++ : 0);
        }
    }
}
