using System.Numerics;

namespace Game.Character.Modules;

/// <summary>What the player does while hanging: the stick (x along the edge, y up/down), the jump and the drop buttons.</summary>
internal readonly record struct LedgeInput(Vector2 Stick, bool Jump, bool Drop);
