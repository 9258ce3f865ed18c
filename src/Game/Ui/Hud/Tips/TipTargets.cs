using System.Numerics;
using Game.Character;
using Game.Core.World;
using Game.Data.Catalog;

namespace Game.Ui.Hud.Tips;

/// <summary>
/// Who may be tipped and how much. A character is offered when it is the nearest other player's character within
/// <c>within</c> metres; one already offered stays offered until it leaves <c>range</c>, so the button does not
/// flicker at the edge. The key of every tip is the catalog's first tip kind; its amount is the catalog's. Main thread.
/// </summary>
public static class TipTargets
{
    /// <summary>The character to offer around <paramref name="position"/>, and the key of its tip; null when none qualifies.</summary>
    public static RootCharacter? FindTipTarget(Vector3 position, float range, float within, RootCharacter? current, out string? key)
    {
        key = null;
        if (WorldManager.Instance is not { } world)
        {
            return null;
        }
        var near = world.GetCharactersInRadius(position, Math.Max(range, within), includeAll: false);
        RootCharacter? found = null;
        foreach (var c in near)
        {
            if (c.IsOwner())
            {
                continue;
            }
            var d = Vector3.Distance(c.Position, position);
            if (ReferenceEquals(c, current) && d <= range)
            {
                found = c;
                break;
            }
            if (found is null && d <= within)
            {
                found = c;
            }
        }
        if (found is not null)
        {
            key = DefaultKey();
        }
        return found;
    }

    /// <summary>The coins a tip of <paramref name="key"/> gives; 0 for an unknown key or no catalog.</summary>
    public static int TipAmountFor(string? key)
    {
        if (string.IsNullOrEmpty(key) || CatalogStore.Catalog?.tip?.tips is not { } tips)
        {
            return 0;
        }
        foreach (var t in tips)
        {
            if (t?.kind == key)
            {
                return Math.Max(0, t.amount);
            }
        }
        return 0;
    }

    private static string? DefaultKey() => CatalogStore.Catalog?.tip?.tips is { Count: > 0 } tips ? tips[0]?.kind : null;
}
