using Game.Data;

namespace Game.Ui.Framework;

/// <summary>What a card tile shows: the card, how many (as in a reward), its level (0 hides it) and its upgrade progress.</summary>
public sealed record CardView(CardData? card, int amount, int level, int have, int need);
