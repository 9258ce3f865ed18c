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
    public InteractionBase? Interaction { get; private set; }

    public virtual void OpenPage(InteractionBase interaction)
    {
        Interaction = interaction;
        EventManager.Instance.Raise("ui.interactionPage.open", this);
    }

    public virtual void ClosePage() => EventManager.Instance.Raise("ui.interactionPage.close");

    /// <summary>Bound to the page's exit button: ends the local player's use of the place.</summary>
    public void Exit() => Interaction?.Exit();
}
