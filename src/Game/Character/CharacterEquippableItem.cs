using Engine;
using Engine.Core;
using Zyvel.GameNetwork.General;

namespace Game.Character;

/// <summary>
/// A held item the character carries, made from its content object by name. The root sets who holds it and the
/// item's id (the hash of its name); the item events of the character reach it by that id. Main thread.
/// </summary>
public class CharacterEquippableItem : Behaviour
{
    /// <summary>The hash of the item's name; item events are addressed by it.</summary>
    public int itemId;

    /// <summary>The character holding the item.</summary>
    public RootCharacter? rootCharacter;

    /// <summary>The holder's networked object.</summary>
    public NetworkObject? networkObject;

    /// <summary>Where the holder's hands go on the item.</summary>
    public List<CharacterIKHelper> ikHelpers = new();

    /// <summary>The default priority of the item's hand targets (over the character's own at 300).</summary>
    public int ikPriority = 400;

    /// <summary>An int event of this item from another client.</summary>
    public virtual void OnItemInt(NetPlayer sender, int value)
    {
    }

    /// <summary>A text event of this item from another client.</summary>
    public virtual void OnItemString(NetPlayer sender, string value)
    {
    }
}
