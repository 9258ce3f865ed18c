using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Character;

namespace Morik.StateMachine;

/// <summary>
/// A trigger volume that runs its configured actions when something passes: for anything, or only for the character
/// this client controls (a character's copies on other clients pass too, and must not act twice). Main thread.
/// </summary>
public sealed class AdvanceTrigger : Behaviour, ITriggerReceiver
{
    public AdvanceTriggerType type;
    public Action? OnTriggerEnterAction;
    public Action? OnTriggerExitAction;

    void ITriggerReceiver.OnTriggerEnter(Collider other) => Run(other, OnTriggerEnterAction);

    void ITriggerReceiver.OnTriggerExit(Collider other) => Run(other, OnTriggerExitAction);

    private void Run(Collider other, Action? action)
    {
        if (type == AdvanceTriggerType.LocalCharacter)
        {
            var character = other.AttachedRigidbody?.GetComponent<RootCharacter>();
            if (character?.NetworkObject is not { IsMine: true })
            {
                return;
            }
        }
        action?.Invoke();
    }
}
