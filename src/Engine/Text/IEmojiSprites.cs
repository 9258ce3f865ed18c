namespace Engine.Text;

/// <summary>
/// A sprite atlas of emoji pictures. Texts draw an emoji code point from it when it has one; without
/// one the emoji is measured and skipped. Any thread (read-only once registered).
/// </summary>
public interface IEmojiSprites
{
    /// <summary>Whether the atlas has a picture for the code point, and its width for a height of 1.</summary>
    bool TryGetSprite(int codePoint, out float aspect);
}
