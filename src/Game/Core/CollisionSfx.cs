namespace Game.Core;

/// <summary>A collision sound rule: two tags ("*" matches any) and the sound records to draw from.</summary>
[Serializable]
public sealed class CollisionSfx
{
    public string tag1 = "*";

    public string tag2 = "*";

    public string[] sfxDataNames = [];

    /// <summary>The two tags match the rule's tags in either order.</summary>
    public bool Matches(string? a, string? b) => (Tag(tag1, a) && Tag(tag2, b)) || (Tag(tag1, b) && Tag(tag2, a));

    private static bool Tag(string rule, string? tag) => rule == "*" || string.Equals(rule, tag, StringComparison.Ordinal);
}
