using Engine;
using Engine.Core;

namespace Game.Places.Workshops;

/// <summary>Keeps a workshop's started craft going while the player is away from its page, so it completes when due. Main thread.</summary>
public sealed class WorkshopCraftWatch : Behaviour
{
    public Workshop? workshop;

    protected override void Update()
    {
        if (workshop is { Engaged: false, Crafting: true } w)
        {
            w.Step();
        }
    }
}
