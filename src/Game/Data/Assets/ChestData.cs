using Engine.Rendering;
using Engine.Ui;
using Game.Core;
using Game.Core.Shared;

namespace Game.Data;

/// <summary>A chest kind: what is inside and how long it takes to unlock. Main thread.</summary>
public sealed class ChestData
{
    public string name { get; set; } = "";

    public Sprite? icon { get; set; }

    public string? title { get; set; }

    public float minCoin { get; set; }

    public float maxCoin { get; set; }

    public float minGem { get; set; }

    public float maxGem { get; set; }

    public float totalCards { get; set; }

    public float rareCards { get; set; }

    public float epicCards { get; set; }

    public float legendaryCards { get; set; }

    /// <summary>Seconds needed to unlock.</summary>
    public int unlockDuration { get; set; }

    public float newCharacterChance { get; set; }

    public float wearChance { get; set; }

    public float newProps { get; set; }

    public int commonDifferentCards { get; set; }

    public string chestPrefabAddress { get; set; } = "";

    /// <summary><see cref="unlockDuration"/>, halved while the player's bonus is on.</summary>
    public TimeSpan UnlockTime =>
        TimeSpan.FromSeconds(PlayerState.BonusActive ? unlockDuration / 2.0 : unlockDuration);

    /// <summary>The cards a chest can hold: the main cards of the shared characters, in their order.</summary>
    public IEnumerable<CardData> CardPool()
    {
        foreach (var character in ShareResource.Instance.characters)
        {
            if (character?.main_card is { } card)
            {
                yield return card;
            }
        }
    }
}
