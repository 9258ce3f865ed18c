using Engine;
using Engine.Core;

namespace Game.Core;

/// <summary>An empty marker of the first scene; builds find their start-up beside it.</summary>
public sealed class Buil : Behaviour
{
}
