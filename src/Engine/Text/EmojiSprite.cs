using Engine.Core;
using Engine.Rendering;

namespace Engine.Text;

/// <summary>One emoji picture: its page, its texture coordinates (0..1, y up) and its width for a height of 1.</summary>
public readonly record struct EmojiSprite(ITexture Texture, Rect Uv, float Aspect);
