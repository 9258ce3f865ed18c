using System.Buffers.Binary;

namespace Engine.Text;

/// <summary>
/// Where a font puts its marks: the anchors of its glyph positioning table's mark-to-base,
/// mark-to-ligature and mark-to-mark attachments (the lookups of its "mark" and "mkmk" features).
/// A mark is moved so that its anchor meets the anchor its base (a letter, one component of a
/// ligature, or the mark below it) has for the mark's class. Read in place from the font's bytes;
/// immutable, safe to share between threads; a query allocates nothing.
/// </summary>
internal sealed class MarkAttachment
{
    private const int MarkToBase = 4;
    private const int MarkToLigature = 5;
    private const int MarkToMark = 6;
    private const int Extension = 9;

    private readonly byte[] data;
    private readonly int[] toBase;
    private readonly int[] toLigature;
    private readonly int[] toMark;

    private MarkAttachment(byte[] data, int[] toBase, int[] toLigature, int[] toMark)
    {
        this.data = data;
        this.toBase = toBase;
        this.toLigature = toLigature;
        this.toMark = toMark;
    }

    /// <summary>The attachments of a font's positioning table at <paramref name="gpos"/>; null when it has none (or they cannot be read).</summary>
    public static MarkAttachment? Read(byte[] data, int gpos)
    {
        if (gpos < 0)
        {
            return null;
        }
        try
        {
            return ReadTable(data, gpos);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            // A damaged table only costs the font's own mark placement: marks then clear their letter's ink.
            return null;
        }
    }

    /// <summary>
    /// The offset (font units) that moves <paramref name="mark"/> from its own origin onto the base
    /// glyph drawn at the same origin; <paramref name="component"/> picks a ligature's component
    /// (0 the first in logical order), -1 for a glyph that is no ligature.
    /// </summary>
    public bool TryGetBaseOffset(int baseGlyph, int component, int mark, out int dx, out int dy)
    {
        try
        {
            return FindBaseOffset(baseGlyph, component, mark, out dx, out dy);
        }
        catch (ArgumentOutOfRangeException)
        {
            dx = dy = 0;
            return false;
        }
    }

    /// <summary>The offset that moves <paramref name="mark"/> onto <paramref name="markBelow"/> drawn at the same origin.</summary>
    public bool TryGetMarkOffset(int markBelow, int mark, out int dx, out int dy)
    {
        try
        {
            return FindMarkOffset(markBelow, mark, out dx, out dy);
        }
        catch (ArgumentOutOfRangeException)
        {
            dx = dy = 0;
            return false;
        }
    }

    private bool FindBaseOffset(int baseGlyph, int component, int mark, out int dx, out int dy)
    {
        if (component >= 0)
        {
            foreach (var subtable in toLigature)
            {
                if (TryAttach(subtable, baseGlyph, mark, component, out dx, out dy))
                {
                    return true;
                }
            }
        }
        foreach (var subtable in toBase)
        {
            if (TryAttach(subtable, baseGlyph, mark, -1, out dx, out dy))
            {
                return true;
            }
        }
        dx = dy = 0;
        return false;
    }

    private bool FindMarkOffset(int markBelow, int mark, out int dx, out int dy)
    {
        foreach (var subtable in toMark)
        {
            if (TryAttach(subtable, markBelow, mark, -1, out dx, out dy))
            {
                return true;
            }
        }
        dx = dy = 0;
        return false;
    }

    // The three attachment subtables share one layout: format, mark coverage, base coverage, class
    // count, mark array, base array. Only the base array's records differ for ligatures.
    private bool TryAttach(int subtable, int baseGlyph, int mark, int component, out int dx, out int dy)
    {
        dx = dy = 0;
        if (U16(subtable) != 1)
        {
            return false;
        }
        var markIndex = CoverageIndex(subtable + U16(subtable + 2), mark);
        var baseIndex = markIndex < 0 ? -1 : CoverageIndex(subtable + U16(subtable + 4), baseGlyph);
        if (baseIndex < 0)
        {
            return false;
        }
        var classCount = U16(subtable + 6);
        var markArray = subtable + U16(subtable + 8);
        var baseArray = subtable + U16(subtable + 10);
        if (markIndex >= U16(markArray) || baseIndex >= U16(baseArray))
        {
            return false;
        }
        var markClass = U16(markArray + 2 + markIndex * 4);
        var markAnchor = markArray + U16(markArray + 4 + markIndex * 4);
        if (markClass >= classCount)
        {
            return false;
        }
        int anchorOffset;
        int anchorBase;
        if (component >= 0)
        {
            var attach = baseArray + U16(baseArray + 2 + baseIndex * 2);
            var components = U16(attach);
            if (components == 0)
            {
                return false;
            }
            var c = Math.Min(component, components - 1);
            anchorOffset = U16(attach + 2 + (c * classCount + markClass) * 2);
            anchorBase = attach;
        }
        else
        {
            anchorOffset = U16(baseArray + 2 + (baseIndex * classCount + markClass) * 2);
            anchorBase = baseArray;
        }
        if (anchorOffset == 0)
        {
            return false;
        }
        var baseAnchor = anchorBase + anchorOffset;
        dx = I16(baseAnchor + 2) - I16(markAnchor + 2);
        dy = I16(baseAnchor + 4) - I16(markAnchor + 4);
        return true;
    }

    private int CoverageIndex(int coverage, int glyph)
    {
        var format = U16(coverage);
        var count = U16(coverage + 2);
        int lo = 0, hi = count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            if (format == 1)
            {
                var g = U16(coverage + 4 + mid * 2);
                if (g == glyph)
                {
                    return mid;
                }
                if (g < glyph)
                {
                    lo = mid + 1;
                }
                else
                {
                    hi = mid - 1;
                }
            }
            else if (format == 2)
            {
                var range = coverage + 4 + mid * 6;
                var start = U16(range);
                var end = U16(range + 2);
                if (glyph < start)
                {
                    hi = mid - 1;
                }
                else if (glyph > end)
                {
                    lo = mid + 1;
                }
                else
                {
                    return U16(range + 4) + glyph - start;
                }
            }
            else
            {
                return -1;
            }
        }
        return -1;
    }

    private static MarkAttachment? ReadTable(byte[] data, int gpos)
    {
        var reader = new MarkAttachment(data, [], [], []);
        var features = gpos + reader.U16(gpos + 6);
        var lookups = gpos + reader.U16(gpos + 8);
        var lookupCount = reader.U16(lookups);
        var wanted = new bool[lookupCount];
        var featureCount = reader.U16(features);
        for (var f = 0; f < featureCount; f++)
        {
            var record = features + 2 + f * 6;
            var tag = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record, 4));
            if (tag is not (0x6D61726B or 0x6D6B6D6B)) // "mark", "mkmk"
            {
                continue;
            }
            var feature = features + reader.U16(record + 4);
            var indices = reader.U16(feature + 2);
            for (var k = 0; k < indices; k++)
            {
                var index = reader.U16(feature + 4 + k * 2);
                if (index < lookupCount)
                {
                    wanted[index] = true;
                }
            }
        }
        List<int> toBase = [], toLigature = [], toMark = [];
        for (var l = 0; l < lookupCount; l++)
        {
            if (!wanted[l])
            {
                continue;
            }
            var lookup = lookups + reader.U16(lookups + 2 + l * 2);
            var type = reader.U16(lookup);
            var subtables = reader.U16(lookup + 4);
            for (var s = 0; s < subtables; s++)
            {
                var subtable = lookup + reader.U16(lookup + 6 + s * 2);
                var subtableType = type;
                if (type == Extension)
                {
                    subtableType = reader.U16(subtable + 2);
                    subtable += (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(subtable + 4, 4));
                }
                var list = subtableType switch
                {
                    MarkToBase => toBase,
                    MarkToLigature => toLigature,
                    MarkToMark => toMark,
                    _ => null,
                };
                list?.Add(subtable);
            }
        }
        if (toBase.Count + toLigature.Count + toMark.Count == 0)
        {
            return null;
        }
        return new MarkAttachment(data, [.. toBase], [.. toLigature], [.. toMark]);
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at, 2));

    private int I16(int at) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at, 2));
}
