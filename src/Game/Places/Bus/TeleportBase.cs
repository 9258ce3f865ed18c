using Engine.Core;

namespace Game.Places.Bus;

/// <summary>The base of the components that carry the local player from one place to another.</summary>
public class TeleportBase : Behaviour
{
}
