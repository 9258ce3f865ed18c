using System.Buffers.Binary;
using System.Text;

namespace Engine.Text;

/// <summary>
/// One TrueType/OpenType font file read for its metrics: the character map, advances, line metrics
/// and glyph boxes. Layout measures with it without a window, and the window draws the same file, so
/// both agree on every advance. Immutable after loading; safe to share between threads.
/// </summary>
public sealed class FontFace
{
    private readonly byte[] data;
    private readonly int hmtx;
    private readonly int numberOfHMetrics;
    private readonly int loca;
    private readonly int glyf;
    private readonly bool longLoca;
    private readonly int numGlyphs;
    private readonly int cmap4;
    private readonly int cmap12;
    private readonly MarkAttachment? marks;

    private FontFace(string path, string name, byte[] bytes)
    {
        Path = path;
        Name = name;
        data = bytes;
        var head = Table("head");
        var hhea = Table("hhea");
        var maxp = Table("maxp");
        hmtx = Table("hmtx");
        var cmap = Table("cmap");
        if (head < 0 || hhea < 0 || maxp < 0 || hmtx < 0 || cmap < 0)
        {
            throw new InvalidDataException("a table the text engine needs is missing");
        }
        UnitsPerEm = U16(head + 18);
        longLoca = I16(head + 50) == 1;
        Ascender = HheaAscender = I16(hhea + 4);
        Descender = HheaDescender = I16(hhea + 6);
        LineGap = I16(hhea + 8);
        numberOfHMetrics = U16(hhea + 34);
        numGlyphs = U16(maxp + 4);
        loca = Table("loca");
        glyf = Table("glyf");
        var os2 = Table("OS/2");
        // The typographic line metrics when the font asks for them (fsSelection bit 7).
        if (os2 >= 0 && U16(os2) >= 4 && (U16(os2 + 62) & 0x80) != 0)
        {
            Ascender = I16(os2 + 68);
            Descender = I16(os2 + 70);
            LineGap = I16(os2 + 72);
        }
        marks = MarkAttachment.Read(bytes, Table("GPOS"));
        cmap4 = cmap12 = -1;
        var subtables = U16(cmap + 2);
        for (var i = 0; i < subtables; i++)
        {
            var platform = U16(cmap + 4 + i * 8);
            var encoding = U16(cmap + 6 + i * 8);
            var offset = cmap + (int)U32(cmap + 8 + i * 8);
            var format = U16(offset);
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode)
            {
                continue;
            }
            if (format == 4 && cmap4 < 0)
            {
                cmap4 = offset;
            }
            else if (format == 12 && cmap12 < 0)
            {
                cmap12 = offset;
            }
        }
        if (UnitsPerEm == 0 || (cmap4 < 0 && cmap12 < 0))
        {
            throw new InvalidDataException("the font has no Unicode character map");
        }
    }

    /// <summary>The file the face was read from (the window rasterizes the same file).</summary>
    public string Path { get; }

    /// <summary>The face's file name without its extension, for logs.</summary>
    public string Name { get; }

    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline of a line, in font units.</summary>
    public int Ascender { get; }

    /// <summary>Depth below the baseline of a line, in font units (negative).</summary>
    public int Descender { get; }

    public int LineGap { get; }

    /// <summary>The horizontal header's ascender and descender (font units), which rasterizers scale pixel heights by.</summary>
    public int HheaAscender { get; }

    public int HheaDescender { get; }

    /// <summary>Reads a font file. Throws <see cref="IOException"/> or <see cref="InvalidDataException"/> when it cannot.</summary>
    public static FontFace Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        try
        {
            return new FontFace(path, System.IO.Path.GetFileNameWithoutExtension(path), bytes);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            throw new InvalidDataException($"{path} is not a font the text engine can read", e);
        }
    }

    /// <summary>The glyph of a code point, 0 when the face has none.</summary>
    public int GetGlyph(int codePoint)
    {
        if (cmap12 >= 0)
        {
            return Format12(codePoint);
        }
        return codePoint > 0xFFFF ? 0 : Format4(codePoint);
    }

    /// <summary>Horizontal advance of a glyph in font units.</summary>
    public int GetAdvance(int glyph)
    {
        if ((uint)glyph >= (uint)numGlyphs)
        {
            glyph = 0;
        }
        var index = Math.Min(glyph, numberOfHMetrics - 1);
        return U16(hmtx + index * 4);
    }

    /// <summary>The outline's box of a glyph in font units (empty for a glyph with no outline).</summary>
    public (int XMin, int YMin, int XMax, int YMax) GetBounds(int glyph)
    {
        if (loca < 0 || glyf < 0 || (uint)glyph >= (uint)numGlyphs)
        {
            return default;
        }
        int start, end;
        if (longLoca)
        {
            start = (int)U32(loca + glyph * 4);
            end = (int)U32(loca + glyph * 4 + 4);
        }
        else
        {
            start = U16(loca + glyph * 2) * 2;
            end = U16(loca + glyph * 2 + 2) * 2;
        }
        if (end <= start)
        {
            return default;
        }
        var g = glyf + start;
        return (I16(g + 2), I16(g + 4), I16(g + 6), I16(g + 8));
    }

    /// <summary>
    /// Where the font attaches a mark glyph to a base glyph drawn at the same origin, from its positioning
    /// table: the offset in font units that moves the mark there. <paramref name="component"/> is the
    /// ligature component the mark belongs to (0 the first in logical order), -1 for a plain letter.
    /// False when the font says nothing for the pair.
    /// </summary>
    public bool TryGetMarkOffset(int baseGlyph, int component, int markGlyph, out int dx, out int dy)
    {
        if (marks is null)
        {
            dx = dy = 0;
            return false;
        }
        return marks.TryGetBaseOffset(baseGlyph, component, markGlyph, out dx, out dy);
    }

    /// <summary>Where the font stacks a mark glyph on another mark drawn at the same origin (font units); false when it does not say.</summary>
    public bool TryGetMarkOnMarkOffset(int markBelow, int markGlyph, out int dx, out int dy)
    {
        if (marks is null)
        {
            dx = dy = 0;
            return false;
        }
        return marks.TryGetMarkOffset(markBelow, markGlyph, out dx, out dy);
    }

    public override string ToString() => Name;

    private int Format4(int c)
    {
        var segX2 = U16(cmap4 + 6);
        var ends = cmap4 + 14;
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var offsets = deltas + segX2;
        int lo = 0, hi = segX2 / 2 - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var end = U16(ends + mid * 2);
            if (c > end)
            {
                lo = mid + 1;
                continue;
            }
            var start = U16(starts + mid * 2);
            if (c < start)
            {
                hi = mid - 1;
                continue;
            }
            var delta = U16(deltas + mid * 2);
            var rangeOffset = U16(offsets + mid * 2);
            if (rangeOffset == 0)
            {
                return (c + delta) & 0xFFFF;
            }
            var at = offsets + mid * 2 + rangeOffset + (c - start) * 2;
            var glyph = U16(at);
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    private int Format12(int c)
    {
        var groups = (int)U32(cmap12 + 12);
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var g = cmap12 + 16 + mid * 12;
            var start = (int)U32(g);
            var end = (int)U32(g + 4);
            if (c < start)
            {
                hi = mid - 1;
            }
            else if (c > end)
            {
                lo = mid + 1;
            }
            else
            {
                return (int)U32(g + 8) + (c - start);
            }
        }
        return 0;
    }

    private int Table(string tag)
    {
        var count = U16(4);
        var wanted = BinaryPrimitives.ReadUInt32BigEndian(Encoding.ASCII.GetBytes(tag));
        for (var i = 0; i < count; i++)
        {
            var record = 12 + i * 16;
            if (U32(record) == wanted)
            {
                return (int)U32(record + 8);
            }
        }
        return -1;
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at, 2));

    private int I16(int at) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at, 2));

    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at, 4));
}
