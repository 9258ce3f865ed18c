using Engine;
using Engine.Physics;
using Game.Core.Scene;

namespace Game.Core;

/// <summary>
/// A trigger volume in which the local player's position is not saved (inside buildings, on rides): the world
/// manager is told when the player's own character enters and leaves it. Other colliders are ignored. Main thread.
/// </summary>
public sealed class IgnoreSavePosition : Behaviour, ITriggerReceiver
{
    public void OnTriggerEnter(Collider other)
    {
        if (IsOwnCharacter(other))
        {
            GameScenePorts.Current.SaveZones?.AddIgnoreSavePosition(this);
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (IsOwnCharacter(other))
        {
            GameScenePorts.Current.SaveZones?.RemoveIgnoreSavePosition(this);
        }
    }

    private static bool IsOwnCharacter(Collider other)
    {
        var holder = other.AttachedRigidbody?.GameObject ?? other.GameObject;
        return GameScenePorts.Current.IsOwnCharacter(holder);
    }
}
