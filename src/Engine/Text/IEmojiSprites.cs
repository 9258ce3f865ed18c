namespace Engine.Text;

/// <summary>
/// A sprite atlas of emoji pictures. Texts draw an emoji code point from it when it has one; without
/// one the emoji is measured and skipped. Main thread.
/// </summary>
public interface IEmojiSprites
{
    /// <summary>The picture of a code point, false when the atlas has none.</summary>
    bool TryGetSprite(int codePoint, out EmojiSprite sprite);
}
