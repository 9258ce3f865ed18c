using Game.Character;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Character;

/// <summary>A held item that writes down the events it hears.</summary>
internal sealed class EchoItem : CharacterEquippableItem
{
    public List<string>? Heard { get; set; }

    public override void OnItemInt(NetPlayer sender, int value) => Heard?.Add($"{GameObject.Name} {value}");

    public override void OnItemString(NetPlayer sender, string value) => Heard?.Add($"{GameObject.Name} {value}");
}
