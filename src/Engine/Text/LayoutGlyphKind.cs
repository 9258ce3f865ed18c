using Engine.Rendering;

namespace Engine.Text;

/// <summary>What a laid-out glyph is drawn from.</summary>
public enum LayoutGlyphKind : byte
{
    /// <summary>A glyph of a font face.</summary>
    Glyph,

    /// <summary>No face has the character: the fallback face's box.</summary>
    Box,

    /// <summary>An emoji drawn from a registered sprite atlas.</summary>
    Sprite,
}
