using Engine;
using Engine.Core;
using Game.Data;

namespace Game.Ui.Framework;

/// <summary>
/// The attribute rows of a character or card, cloned from <see cref="sourceSlot"/> and named "#" so that the next call
/// finds and removes them while the hidden template stays. Main thread.
/// </summary>
public sealed class UICharacterAttributeViewer : Behaviour
{
    public const string RowName = "#";

    public UICharacterAttributeItem? sourceSlot;

    public void ShowCharacter(CharacterData_v2? character) => ShowRows(character?.main_card?.AttributeValues());

    public void ShowCard(CardData? card) => ShowRows(card?.AttributeValues());

    protected override void Awake() => sourceSlot?.GameObject.SetActive(false);

    private void ShowRows(List<CardAttributeValue>? values)
    {
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child.Name == RowName && (sourceSlot is null || child != sourceSlot.GameObject))
            {
                // Gone at once, so a second call in the same frame does not count the old rows.
                GameObject.DestroyImmediate(child);
            }
        }
        if (sourceSlot is null || values is null)
        {
            return;
        }
        foreach (var value in values)
        {
            var row = GameObject.Instantiate(sourceSlot.GameObject, Transform);
            row.Name = RowName;
            row.SetActive(true);
            row.GetComponent<UICharacterAttributeItem>()?.Show(value);
        }
    }
}
