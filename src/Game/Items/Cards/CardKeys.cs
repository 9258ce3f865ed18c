using Engine;
using Engine.Core;
using Engine.Input;
using Game.Character;
using Game.Core.Shared;
using Game.Core.World;
using Game.Data;
using Game.Ui.Framework;

namespace Game.Items.Cards;

/// <summary>
/// Ability cards from the keyboard: 3 uses the selected card of the local character on the nearest other player,
/// Shift+3 selects the next card. The card itself says why it cannot be used (too far, full energy...). Main thread.
/// </summary>
public sealed class CardKeys : Behaviour
{
    public const KeyCode UseKey = KeyCode.Alpha3;

    private int selected;

    /// <summary>How cards are spent; tests give their own server.</summary>
    public CardUse Use { get; set; } = new();

    /// <summary>The card 3 uses now, or null when the local character carries none.</summary>
    public InteractiveCardAbility? Selected => Cards() is { Count: > 0 } cards ? cards[selected % cards.Count] : null;

    protected override void Update()
    {
        if (!Input.GetKeyDown(UseKey))
        {
            return;
        }
        if (Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift))
        {
            SelectNext();
        }
        else
        {
            UseSelected();
        }
    }

    public void SelectNext()
    {
        if (Cards() is not { Count: > 0 } cards)
        {
            Toast("cards_no_card");
            return;
        }
        selected = (selected + 1) % cards.Count;
        var card = cards[selected];
        Toast(card.title ?? card.name);
    }

    /// <summary>Uses the selected card on the nearest other player; false when nothing was started.</summary>
    public bool UseSelected()
    {
        var world = WorldManager.Instance;
        if (world?.LocalCharacter is not { } local || local.CharacterData is not { } data || Selected is not { } card)
        {
            Toast("cards_no_card");
            return false;
        }
        if (NearestOther(world.Characters, local) is not { } target)
        {
            Toast("cards_no_player_near");
            return false;
        }
        return Use.Use(data, card, target);
    }

    /// <summary>The live character nearest to <paramref name="local"/> other than itself, or null.</summary>
    public static RootCharacter? NearestOther(IReadOnlyList<RootCharacter> characters, RootCharacter local)
    {
        RootCharacter? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var character in characters)
        {
            if (character is null || ReferenceEquals(character, local) || !EngineObject.IsAlive(character) || character.NetworkObject is null)
            {
                continue;
            }
            var d = System.Numerics.Vector3.DistanceSquared(character.Transform.Position, local.Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = character;
            }
        }
        return best;
    }

    private static List<InteractiveCardAbility>? Cards() => WorldManager.Instance?.LocalCharacter?.CharacterData?.interactiveCardAbilities;

    private static void Toast(string key) => UIToast.ShowToast(ShareResource.IfPresent is null ? key : ShareResource.Localize(key));
}
