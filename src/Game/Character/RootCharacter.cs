using System.Text.Json.Nodes;
using Engine;
using Game.Data;

namespace Game.Character;

/// <summary>
/// The root of a character in the world, as the screens see it: whose account it is (the record the account badge
/// shows) and which character data its body wears. Main thread.
/// </summary>
public sealed class RootCharacter : Behaviour
{
    /// <summary>The player's account record: "id", "nickname", "level", "r_pass", "avatar".</summary>
    public JsonObject? AccountRecord { get; set; }

    /// <summary>The character data of the body; null while the character has no body.</summary>
    public CharacterData_v2? BodyData { get; set; }

    public string PlayerId => AccountRecord?["id"] is JsonValue v && v.TryGetValue<string>(out var id) ? id : "";
}
