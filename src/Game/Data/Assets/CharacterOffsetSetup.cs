using System.Numerics;

namespace Game.Data;

/// <summary>Per-model offsets of a character's body that the character code places seats, hands and name plates by. Main thread.</summary>
public sealed class CharacterOffsetSetup
{
    /// <summary>Named offsets from the model's root ("seat", "hand", "nameplate"), in metres.</summary>
    public Dictionary<string, Vector3> offsets { get; set; } = new(StringComparer.Ordinal);
}
