using Engine;
using Engine.Core;
using Game.Core;
using Game.Places;

namespace Game.Ui.Framework;

/// <summary>
/// Base of the pages that interactive places show: announced on the bus ("ui.interactionPage.open" with the page,
/// "ui.interactionPage.close"), never on the back stack. Main thread.
/// </summary>
public class UIInteractionPageBase : Behaviour
{
    // Collaborators, resolved once (again only if the one found has gone).
    private EventManager? events;

    public InteractionBase? Interaction { get; private set; }

    private EventManager Events => events is { } found && EngineObject.IsAlive(found) ? found : events = EventManager.Instance;

    public virtual void OpenPage(InteractionBase interaction)
    {
        Interaction = interaction;
        Events.Raise("ui.interactionPage.open", this);
    }

    public virtual void ClosePage() => Events.Raise("ui.interactionPage.close");

    /// <summary>Bound to the page's exit button: ends the local player's use of the place.</summary>
    public void Exit() => Interaction?.Exit();
}
