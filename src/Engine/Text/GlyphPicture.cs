using Engine.Core;
using Engine.Rendering;

namespace Engine.Text;

/// <summary>
/// Where a rasterized glyph is: its rectangle in pixels relative to the pen on the baseline (y up),
/// its texture coordinates (0..1, y up) and the atlas page holding it.
/// </summary>
public readonly record struct GlyphPicture(Rect Bounds, Rect Uv, ITexture Texture);
