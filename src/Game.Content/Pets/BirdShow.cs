using Engine;
using Engine.Core;
using Game.Pets;

namespace Game.Content.Pets;

/// <summary>
/// Lets the demo parrot drop a dropping every few seconds while it is off the shoulder, as its owner's client would now
/// and then, so the splats land where they can be seen. Main thread.
/// </summary>
public sealed class BirdShow : Behaviour
{
    private float next = 1.5f;

    public ParrotPet? Parrot { get; set; }

    protected override void Update()
    {
        next -= Time.DeltaTime;
        if (next > 0 || Parrot is not { IsDestroyed: false, IsOffPerch: true } parrot)
        {
            return;
        }
        next = BirdDemoScene.DroppingEvery;
        parrot.SendPetEvent(ParrotPet.DroppingEvent, 0);
    }
}
