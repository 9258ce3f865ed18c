using System.Collections.Concurrent;
using Engine.Diagnostics;

namespace Engine.Text;

/// <summary>
/// A font as texts name it: a regular and a bold face and the fallback faces tried, in order, for
/// a character the main face lacks. A character no face has is drawn as the last fallback's box,
/// logged once per character. Safe to share between threads.
/// </summary>
public sealed class TextFont
{
    private static readonly object DefaultGate = new();
    private static TextFont? defaultFont;
    private static bool defaultSearched;

    private readonly FontFace[] fallbacks;
    private readonly ConcurrentDictionary<int, bool> reportedMissing = new();

    public TextFont(FontFace regular, FontFace? bold, params FontFace[] fallbackFaces)
    {
        ArgumentNullException.ThrowIfNull(regular);
        ArgumentNullException.ThrowIfNull(fallbackFaces);
        Regular = regular;
        Bold = bold ?? regular;
        fallbacks = fallbackFaces;
    }

    public FontFace Regular { get; }

    /// <summary>The bold face (the regular one when the font has no bold).</summary>
    public FontFace Bold { get; }

    /// <summary>The faces tried after the main one.</summary>
    public IReadOnlyList<FontFace> Fallbacks => fallbacks;

    /// <summary>
    /// The game's font: Vazirmatn from the set-up's font folder, DejaVu Sans as its fallback (or as
    /// the font itself when Vazirmatn is missing). Null, after one logged error, when neither is found.
    /// Any thread.
    /// </summary>
    public static TextFont? Default
    {
        get
        {
            lock (DefaultGate)
            {
                if (!defaultSearched)
                {
                    defaultSearched = true;
                    defaultFont = FontLibrary.LoadDefault();
                }
                return defaultFont;
            }
        }
        set
        {
            lock (DefaultGate)
            {
                defaultSearched = true;
                defaultFont = value;
            }
        }
    }

    /// <summary>True when one of the faces (main, bold or a fallback) has a glyph for the code point. Any thread.</summary>
    public bool HasGlyph(int codePoint)
    {
        if (Regular.GetGlyph(codePoint) != 0 || Bold.GetGlyph(codePoint) != 0)
        {
            return true;
        }
        foreach (var face in fallbacks)
        {
            if (face.GetGlyph(codePoint) != 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The face and glyph that draw a code point: the main face (bold or regular), else the first
    /// fallback that has it, else the box (glyph 0) of the last face, with <paramref name="missing"/> set.
    /// </summary>
    public FontFace Resolve(int codePoint, bool bold, out int glyph, out bool missing)
    {
        var main = bold ? Bold : Regular;
        missing = false;
        glyph = main.GetGlyph(codePoint);
        if (glyph != 0)
        {
            return main;
        }
        if (bold && Regular != Bold)
        {
            glyph = Regular.GetGlyph(codePoint);
            if (glyph != 0)
            {
                return Regular;
            }
        }
        foreach (var face in fallbacks)
        {
            glyph = face.GetGlyph(codePoint);
            if (glyph != 0)
            {
                return face;
            }
        }
        missing = true;
        if (reportedMissing.TryAdd(codePoint, true))
        {
            Log.Warning($"[Text] no font has U+{codePoint:X4}; it is drawn as a box");
        }
        return fallbacks.Length > 0 ? fallbacks[^1] : main;
    }
}
