using Engine.Diagnostics;

namespace Game.Character.Wearables;

/// <summary>
/// Item and variant names from character data: other players' data is not trusted, and a name becomes part of a content
/// path, so a name that could leave its folder is refused.
/// </summary>
public static class WearNames
{
    public const string Tag = "[Wear]";

    public const int MaxLength = 64;

    /// <summary>A plain name: not empty, no separators, no "..", no control characters, not too long.</summary>
    public static bool IsSafe(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= MaxLength
        && name.IndexOfAny(['/', '\\', ':']) < 0 && !name.Contains("..", StringComparison.Ordinal)
        && !name.Any(char.IsControl);

    /// <summary>The content path of an item, or null (with a logged line) when the slot or name is unsafe.</summary>
    public static string? PathOf(string slot, string name)
    {
        if (!IsSafe(slot) || !IsSafe(name))
        {
            Log.Warning($"{Tag} refused the item name \"{Printable(name)}\" for slot \"{Printable(slot)}\": names may not contain \"/\", \"\\\" or \"..\".");
            return null;
        }
        return "props/" + slot + "/" + name;
    }

    private static string Printable(string? s) =>
        s is null ? "" : new string([.. s.Take(MaxLength).Select(c => char.IsControl(c) ? '?' : c)]);
}
