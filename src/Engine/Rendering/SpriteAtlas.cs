namespace Engine.Rendering;

/// <summary>Sprites looked up by name (icon sets, emoji pages). Main thread.</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly List<Sprite> ordered = new();

    public SpriteAtlas(string name = "atlas")
    {
        Name = name;
    }

    public string Name { get; }

    public int SpriteCount => ordered.Count;

    /// <summary>Adds a sprite under its own name; a later sprite of the same name replaces the earlier one.</summary>
    public void Add(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (sprites.TryGetValue(sprite.Name, out var old))
        {
            ordered.Remove(old);
        }
        sprites[sprite.Name] = sprite;
        ordered.Add(sprite);
    }

    /// <summary>The sprite of that name, or null (a missing name is not an error here: callers decide).</summary>
    public Sprite? GetSprite(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return sprites.GetValueOrDefault(name);
    }

    /// <summary>Every sprite in the order added.</summary>
    public IReadOnlyList<Sprite> GetSprites() => ordered;
}
