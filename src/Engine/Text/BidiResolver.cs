/*
 * Turns a paragraph's code points into embedding levels, and those levels into a left-to-right
 * drawing order for one line at a time. Resolve fills the shared buffers in a fixed order:
 * classes, isolate pairs, paragraph level, explicit levels, then implicit levels sequence by
 * sequence. ReorderLine only reads what the last Resolve left behind, so it must come after it and
 * may then run for as many lines as the paragraph is broken into. NeedsReordering is static and
 * touches no state, which lets a caller test a text before using an instance. In the buffers just
 * the first length entries are meaningful; the rest is left over from longer paragraphs.
 */
namespace Engine.Text;

/// <summary>
/// The Unicode Bidirectional Algorithm (UAX #9): embedding levels of one paragraph (rules P2 to I2,
/// explicit embeddings, overrides and isolates, paired brackets included) and the visual order of a
/// line of it (rules L1 and L2). Buffers are kept between calls, so a warm resolver allocates nothing.
/// One instance per thread; not thread-safe.
/// </summary>
public sealed class BidiResolver
{
    /// <summary>Level given to characters the algorithm removes (explicit formatting codes and BN).</summary>
    public const byte Removed = 0xFF;

    /// <summary>
    /// Highest level an explicit code may open. The implicit rules can still add one to it, or two
    /// to 124, so a resolved level reaches 126 at most and cannot collide with Removed.
    /// </summary>
    private const int MaxDepth = 125;
    /// <summary>
    /// Number of opening brackets that can wait for their closer at the same time within one
    /// sequence.
    /// </summary>
    private const int MaxBracketPairs = 63;

    /// <summary>
    /// Classes as looked up, not modified after Resolve fills them. Rule L1, isolate matching and
    /// the search for marks behind brackets need the class from before any override or weak rule.
    /// </summary>
    private BidiClass[] initial = new BidiClass[64];
    /// <summary>
    /// Working copy of the classes. Overrides and then the W, N0, N1 and N2 rules rewrite it in
    /// place, each step reading what the previous one left.
    /// </summary>
    private BidiClass[] types = new BidiClass[64];
    /// <summary>
    /// Explicit levels first, final levels once each sequence has been resolved. The Levels
    /// property is a view of this array, so a span taken from it shows different content after the
    /// next Resolve.
    /// </summary>
    private byte[] levels = new byte[64];
    private byte[] explicitLevels = new byte[64];
    /// <summary>
    /// For an isolate initiator, the index of the PDI that closes it; -1 when there is none and for
    /// characters of other classes.
    /// </summary>
    private int[] matchingPdi = new int[64];
    /// <summary>
    /// Text indices of the sequence being resolved, in logical order. No index occurs twice in a
    /// sequence, so room for the whole paragraph is enough.
    /// </summary>
    private int[] sequence = new int[64];
    /// <summary>
    /// First and last kept character of each level run, both inclusive. Removed characters may lie
    /// between them.
    /// </summary>
    private int[] runStarts = new int[16];
    private int[] runEnds = new int[16];
    /// <summary>
    /// Level run each character belongs to, -1 for removed ones; used to jump from an isolate
    /// initiator to the run holding its PDI.
    /// </summary>
    private int[] runOfIndex = new int[64];
    private bool[] runUsed = new bool[16];
    private int[] codePoints = new int[64];
    private bool[] matchedPdi = new bool[64];
    private byte[] scratch = new byte[64];
    /// <summary>
    /// The directional status stack, split over three arrays that share one index. Entry 0 is the
    /// paragraph itself; levels strictly rise from there to at most 125, so no more than 126
    /// entries are ever in use.
    /// </summary>
    private readonly int[] stackLevel = new int[MaxDepth + 2];
    private readonly BidiClass[] stackOverride = new BidiClass[MaxDepth + 2];
    private readonly bool[] stackIsolate = new bool[MaxDepth + 2];
    private readonly int[] bracketStackPair = new int[MaxBracketPairs];
    private readonly int[] bracketStackPos = new int[MaxBracketPairs];
    /// <summary>
    /// Bracket pairs as positions within the current sequence, not as text indices.
    /// </summary>
    private (int Open, int Close)[] pairs = new (int, int)[16];
    private int length;
    private byte paragraphLevel;

    /// <summary>The paragraph level of the last <see cref="Resolve"/> (0 left to right, 1 right to left).</summary>
    public byte ParagraphLevel => paragraphLevel;

    /// <summary>Number of characters of the last resolved paragraph.</summary>
    public int Length => length;

    /// <summary>Resolved level of each character of the last paragraph; <see cref="Removed"/> for removed ones.</summary>
    public ReadOnlySpan<byte> Levels => levels.AsSpan(0, length);

    /// <summary>
    /// Resolves the embedding levels of one paragraph of code points (no paragraph separator inside,
    /// except possibly at its end). Returns the paragraph level.
    /// </summary>
    public byte Resolve(ReadOnlySpan<int> text, BidiDirection direction)
    {
        // An empty paragraph passes through without special handling: the loops do nothing and the
        // result is 0, or 1 when right to left was asked for.
        length = text.Length;
        EnsureCapacity(length);
        text.CopyTo(codePoints);
        for (var i = 0; i < length; i++)
        {
            initial[i] = UnicodeProperties.GetBidiClass(text[i]);
        }
        // Has to precede the choice of paragraph level, because FirstStrongLevel jumps over
        // isolates by means of matchingPdi.
        FindMatchingPdis();
        paragraphLevel = direction switch
        {
            BidiDirection.LeftToRight => 0,
            BidiDirection.RightToLeft => 1,
            _ => (byte)FirstStrongLevel(0, length, 0),
        };
        // The rules from here on overwrite types, while initial keeps the looked-up classes for
        // ReorderLine and the isolate checks.
        initial.AsSpan(0, length).CopyTo(types);
        ResolveExplicit();
        // Sequences look at their neighbours' explicit levels, which resolving a sequence must not change.
        levels.AsSpan(0, length).CopyTo(explicitLevels);
        // Raises the levels in place, one sequence after another, hence the copy made just before.
        ResolveSequences();
        return paragraphLevel;
    }

    /// <summary>
    /// Writes the visual order of the characters [start, end) of the last paragraph into
    /// <paramref name="visualToLogical"/> (logical indices, removed characters left out) and the
    /// line's levels after rule L1 into <paramref name="lineLevels"/> (by logical position, counted
    /// from start; <see cref="Removed"/> for removed characters). Returns
    /// the number of indices written.
    /// </summary>
    public int ReorderLine(int start, int end, Span<int> visualToLogical, Span<byte> lineLevels)
    {
        // An empty range is accepted, also at the paragraph's end, and writes nothing.
        if (start < 0 || end > length || start > end)
        {
            throw new ArgumentOutOfRangeException(nameof(end));
        }
        var count = end - start;
        if (visualToLogical.Length < count || lineLevels.Length < count)
        {
            throw new ArgumentException("the buffers are shorter than the line");
        }
        // L1: separators, and whitespace before them and at the line's end, go back to the paragraph level.
        var trailing = true;
        // Goes backwards so that trailing tells whether only whitespace, isolate codes and removed
        // characters lie between here and the line's end or the next separator. In "a, space, tab,
        // space" both spaces and the tab drop to the paragraph level. The stored levels are not
        // changed, so another line break can be tried on the same paragraph.
        for (var i = end - 1; i >= start; i--)
        {
            var t = initial[i];
            var level = levels[i];
            if (t is BidiClass.S or BidiClass.B)
            {
                level = paragraphLevel;
                trailing = true;
            }
            else if (t is BidiClass.WS or BidiClass.FSI or BidiClass.LRI or BidiClass.RLI or BidiClass.PDI)
            {
                if (trailing)
                {
                    level = paragraphLevel;
                }
            }
            else if (level != Removed)
            {
                // A visible character ends the stretch. Removed ones do not get here, so a
                // formatting code between a space and the line's end does not keep the space from
                // being reset.
                trailing = false;
            }
            lineLevels[i - start] = level;
        }

        if (scratch.Length < count)
        {
            scratch = new byte[Math.Max(count, scratch.Length * 2)];
        }
        var written = 0;
        // 0xFE lies above every level that can occur. With no odd level on the line it stays
        // there, the reversal loop is skipped and the logical order stands.
        byte highest = 0, lowestOdd = 0xFE;
        for (var i = 0; i < count; i++)
        {
            var level = lineLevels[i];
            if (level == Removed)
            {
                continue;
            }
            // Indices count from the paragraph's start, not the line's. From here on scratch holds
            // the level of the character at the same visual position.
            visualToLogical[written] = start + i;
            scratch[written] = level;
            written++;
            highest = Math.Max(highest, level);
            if ((level & 1) == 1)
            {
                lowestOdd = Math.Min(lowestOdd, level);
            }
        }
        // L2: from the highest level down to the lowest odd one, reverse every run at that level or above.
        for (int level = highest; level >= lowestOdd && level > 0; level--)
        {
            var i = 0;
            while (i < written)
            {
                if (scratch[i] < level)
                {
                    i++;
                    continue;
                }
                var runStart = i;
                while (i < written && scratch[i] >= level)
                {
                    i++;
                }
                visualToLogical[runStart..i].Reverse();
                // The levels move with their characters, so entry i of both buffers keeps
                // describing the same one.
                scratch.AsSpan(runStart, i - runStart).Reverse();
            }
        }
        return written;
    }

    /// <summary>True when the text holds a character that can make any of it right to left.</summary>
    public static bool NeedsReordering(ReadOnlySpan<char> text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            // The Hebrew block starts at U+0590 and nothing before it runs right to left, so
            // Latin, Greek or Cyrillic text is passed over without a table lookup.
            if (c < 0x0590)
            {
                continue;
            }
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                var cls = UnicodeProperties.GetBidiClass(char.ConvertToUtf32(c, text[i + 1]));
                // The low surrogate was consumed with the high one and must not be looked up
                // alone.
                i++;
                if (cls is BidiClass.R or BidiClass.AL or BidiClass.RLE or BidiClass.RLO or BidiClass.RLI)
                {
                    return true;
                }
                continue;
            }
            // A surrogate without its partner also ends up here and is looked up by its own value.
            var k = UnicodeProperties.GetBidiClass(c);
            if (k is BidiClass.R or BidiClass.AL or BidiClass.AN or BidiClass.RLE or BidiClass.RLO or BidiClass.RLI or BidiClass.FSI)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Makes the per-character buffers hold at least n entries. Old content is dropped instead of
    /// copied, since Resolve rewrites the entries it uses; calling this between Resolve and
    /// ReorderLine would lose the result. Doubling keeps slowly growing paragraphs from
    /// reallocating each time. The run, pair and scratch buffers grow where they are filled.
    /// </summary>
    private void EnsureCapacity(int n)
    {
        if (initial.Length >= n)
        {
            return;
        }
        var size = Math.Max(n, initial.Length * 2);
        initial = new BidiClass[size];
        types = new BidiClass[size];
        levels = new byte[size];
        explicitLevels = new byte[size];
        matchingPdi = new int[size];
        sequence = new int[size];
        runOfIndex = new int[size];
        codePoints = new int[size];
        matchedPdi = new bool[size];
    }

    /// <summary>
    /// Fills matchingPdi and matchedPdi from the looked-up classes. Both are cleared first because
    /// they still hold the previous paragraph's pairs.
    /// </summary>
    private void FindMatchingPdis()
    {
        // BD9: each isolate initiator's matching PDI, found with a depth count per initiator.
        for (var i = 0; i < length; i++)
        {
            matchingPdi[i] = -1;
            matchedPdi[i] = false;
        }
        for (var i = 0; i < length; i++)
        {
            if (initial[i] is not (BidiClass.LRI or BidiClass.RLI or BidiClass.FSI))
            {
                continue;
            }
            // For RLI LRI PDI PDI the outer initiator counts 1, 2, 1, 0 and gets the last PDI,
            // while the inner one gets the first. A paragraph separator ends the search, leaving
            // the initiator at -1.
            var depth = 1;
            for (var j = i + 1; j < length; j++)
            {
                var t = initial[j];
                if (t is BidiClass.LRI or BidiClass.RLI or BidiClass.FSI)
                {
                    depth++;
                }
                else if (t == BidiClass.PDI && --depth == 0)
                {
                    matchingPdi[i] = j;
                    matchedPdi[j] = true;
                    break;
                }
                else if (t == BidiClass.B)
                {
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Returns 0 for L, 1 for R or AL, and fallback when no strong character turns up in [start,
    /// end). Resolve uses it for the whole paragraph and ResolveExplicit for the content of an FSI,
    /// so it depends on matchingPdi being filled.
    /// </summary>
    private int FirstStrongLevel(int start, int end, int fallback)
    {
        // P2, P3: the first L, R or AL, skipping what lies inside isolates.
        for (var i = start; i < end; i++)
        {
            var t = initial[i];
            if (t == BidiClass.L)
            {
                return 0;
            }
            if (t is BidiClass.R or BidiClass.AL)
            {
                return 1;
            }
            if (t is BidiClass.LRI or BidiClass.RLI or BidiClass.FSI)
            {
                var pdi = matchingPdi[i];
                if (pdi < 0)
                {
                    // An isolate that is not closed swallows the rest of the text, so nothing
                    // after it can count.
                    break;
                }
                i = pdi;
            }
            else if (t == BidiClass.B)
            {
                break;
            }
        }
        return fallback;
    }

    /// <summary>
    /// Gives each character its explicit level and applies overrides to types, walking the text
    /// once with the status stack. Codes that would nest too deep are counted rather than pushed,
    /// so that their closing codes can be matched to them and do not pop an entry that belongs to
    /// an outer code.
    /// </summary>
    private void ResolveExplicit()
    {
        // X1 to X8.
        var depth = 0;
        stackLevel[0] = paragraphLevel;
        stackOverride[0] = BidiClass.ON;
        stackIsolate[0] = false;
        int overflowIsolates = 0, overflowEmbeddings = 0, validIsolates = 0;
        for (var i = 0; i < length; i++)
        {
            var t = types[i];
            switch (t)
            {
                case BidiClass.RLE or BidiClass.LRE or BidiClass.RLO or BidiClass.LRO:
                {
                    var rtl = t is BidiClass.RLE or BidiClass.RLO;
                    var current = stackLevel[depth];
                    // The next odd level for right to left (0 to 1, 1 to 3, 2 to 3), or the next
                    // even one for left to right (0 to 2, 1 to 2, 2 to 4).
                    var next = rtl ? (current + 1) | 1 : (current + 2) & ~1;
                    if (next <= MaxDepth && overflowIsolates == 0 && overflowEmbeddings == 0)
                    {
                        depth++;
                        stackLevel[depth] = next;
                        stackOverride[depth] = t == BidiClass.RLO ? BidiClass.R : t == BidiClass.LRO ? BidiClass.L : BidiClass.ON;
                        stackIsolate[depth] = false;
                    }
                    else if (overflowIsolates == 0)
                    {
                        // Counted only outside an overflowing isolate: the PDI of that isolate
                        // ends whatever was opened within it, so there is nothing to track.
                        overflowEmbeddings++;
                    }
                    levels[i] = Removed;
                    break;
                }
                case BidiClass.RLI or BidiClass.LRI or BidiClass.FSI:
                {
                    // The initiator belongs to the surrounding text and takes its level before the
                    // push. Its PDI reads the level after the pop, so both ends sit at the same
                    // level and can be chained into one sequence.
                    levels[i] = (byte)stackLevel[depth];
                    if (stackOverride[depth] != BidiClass.ON)
                    {
                        types[i] = stackOverride[depth];
                    }
                    var rtl = t == BidiClass.RLI;
                    if (t == BidiClass.FSI)
                    {
                        // An FSI looks at its own content, up to its PDI or the text's end, and
                        // acts as RLI when the first strong character there is R or AL, otherwise
                        // as LRI.
                        var end = matchingPdi[i] < 0 ? length : matchingPdi[i];
                        rtl = FirstStrongLevel(i + 1, end, 0) == 1;
                    }
                    var current = stackLevel[depth];
                    var next = rtl ? (current + 1) | 1 : (current + 2) & ~1;
                    if (next <= MaxDepth && overflowIsolates == 0 && overflowEmbeddings == 0)
                    {
                        validIsolates++;
                        depth++;
                        stackLevel[depth] = next;
                        stackOverride[depth] = BidiClass.ON;
                        stackIsolate[depth] = true;
                    }
                    else
                    {
                        overflowIsolates++;
                    }
                    break;
                }
                case BidiClass.PDI:
                    if (overflowIsolates > 0)
                    {
                        // This PDI closes an isolate that was not pushed, so the stack stays as it
                        // is.
                        overflowIsolates--;
                    }
                    else if (validIsolates > 0)
                    {
                        // Closing an isolate also ends the embeddings left open inside it. For RLI
                        // LRE a PDI the embedding's entry is popped first, then the isolate's own.
                        // A nonzero validIsolates guarantees that the loop meets an isolate entry
                        // before it runs below the stack.
                        overflowEmbeddings = 0;
                        while (!stackIsolate[depth])
                        {
                            depth--;
                        }
                        depth--;
                        validIsolates--;
                    }
                    levels[i] = (byte)stackLevel[depth];
                    if (stackOverride[depth] != BidiClass.ON)
                    {
                        types[i] = stackOverride[depth];
                    }
                    break;
                case BidiClass.PDF:
                    // A PDF undoes the latest embedding or override only. It has no effect inside
                    // an overflowing isolate, first uses up embeddings that overflowed, and pops
                    // neither an isolate's entry nor the paragraph's.
                    if (overflowIsolates > 0)
                    {
                    }
                    else if (overflowEmbeddings > 0)
                    {
                        overflowEmbeddings--;
                    }
                    else if (!stackIsolate[depth] && depth > 0)
                    {
                        depth--;
                    }
                    levels[i] = Removed;
                    break;
                case BidiClass.B:
                    levels[i] = paragraphLevel;
                    break;
                case BidiClass.BN:
                    levels[i] = Removed;
                    break;
                default:
                    levels[i] = (byte)stackLevel[depth];
                    if (stackOverride[depth] != BidiClass.ON)
                    {
                        types[i] = stackOverride[depth];
                    }
                    break;
            }
        }
    }

    /// <summary>
    /// Splits the text into runs of equal explicit level, joins those that an isolate separates,
    /// and hands each resulting sequence to ResolveSequence. This way the text before and after an
    /// isolate is resolved as if adjacent, and the isolate's content does not influence it.
    /// </summary>
    private void ResolveSequences()
    {
        // X10: level runs of the characters left after X9, chained into isolating run sequences.
        var runCount = 0;
        var i = 0;
        while (i < length)
        {
            if (levels[i] == Removed)
            {
                runOfIndex[i] = -1;
                i++;
                continue;
            }
            // Removed characters do not break a run: levels 0 0 Removed 0 1 Removed 1 give the
            // runs 0 to 3 and 4 to 6.
            var level = levels[i];
            var start = i;
            var last = i;
            while (i < length && (levels[i] == Removed || levels[i] == level))
            {
                runOfIndex[i] = levels[i] == Removed ? -1 : runCount;
                if (levels[i] != Removed)
                {
                    last = i;
                }
                i++;
            }
            if (runCount == runStarts.Length)
            {
                Array.Resize(ref runStarts, runCount * 2);
                Array.Resize(ref runEnds, runCount * 2);
                Array.Resize(ref runUsed, runCount * 2);
            }
            runStarts[runCount] = start;
            runEnds[runCount] = last;
            runUsed[runCount] = false;
            runCount++;
            // Steps back to just behind the last kept character. Removed ones trailing the run are
            // visited again and marked -1, and progress is certain because last is at least start.
            i = last + 1;
        }

        for (var r = 0; r < runCount; r++)
        {
            if (runUsed[r])
            {
                continue;
            }
            // Runs are visited in text order, so the run with the initiator comes before the one
            // that its PDI starts.
            var first = runStarts[r];
            if (initial[first] == BidiClass.PDI && matchedPdi[first])
            {
                // This run continues an isolate's sequence and was taken with it.
                continue;
            }
            var count = 0;
            var run = r;
            while (true)
            {
                runUsed[run] = true;
                for (var k = runStarts[run]; k <= runEnds[run]; k++)
                {
                    if (levels[k] != Removed)
                    {
                        sequence[count++] = k;
                    }
                }
                // A run ending in a closed isolate initiator continues at the run of the matching
                // PDI. In "a RLI b PDI c", with b one level up, the sequence becomes a, RLI, PDI,
                // c, and b forms one of its own.
                var lastIndex = runEnds[run];
                var t = initial[lastIndex];
                if (t is BidiClass.LRI or BidiClass.RLI or BidiClass.FSI && matchingPdi[lastIndex] >= 0)
                {
                    run = runOfIndex[matchingPdi[lastIndex]];
                    if (run < 0)
                    {
                        break;
                    }
                    continue;
                }
                break;
            }
            ResolveSequence(sequence.AsSpan(0, count));
        }
    }

    /// <summary>
    /// Applies the weak, bracket, neutral and implicit rules to one sequence, given as text indices
    /// that share one explicit level. The sequence must not be empty. The passes depend on their
    /// order: each reads classes already rewritten by the one before, and only the last writes
    /// levels.
    /// </summary>
    private void ResolveSequence(Span<int> seq)
    {
        var level = levels[seq[0]];
        var firstIndex = seq[0];
        var lastIndex = seq[^1];
        // The level next to the sequence is that of the nearest kept character, or the paragraph's
        // when the text ends first.
        var before = paragraphLevel;
        for (var k = firstIndex - 1; k >= 0; k--)
        {
            if (explicitLevels[k] != Removed)
            {
                before = explicitLevels[k];
                break;
            }
        }
        var after = paragraphLevel;
        // A sequence can end in an initiator only if its isolate is not closed. The text after it
        // is then the isolate's content, so the paragraph level is used in place of that
        // neighbour's.
        if (!(initial[lastIndex] is BidiClass.LRI or BidiClass.RLI or BidiClass.FSI))
        {
            for (var k = lastIndex + 1; k < length; k++)
            {
                if (explicitLevels[k] != Removed)
                {
                    after = explicitLevels[k];
                    break;
                }
            }
        }
        // Stand for the strong direction just outside each end, taken from the higher of the two
        // levels. A sequence at level 0 next to level 1 gets R on that side.
        var sos = (Math.Max(level, before) & 1) == 1 ? BidiClass.R : BidiClass.L;
        var eos = (Math.Max(level, after) & 1) == 1 ? BidiClass.R : BidiClass.L;
        var n = seq.Length;

        // W1: marks take the type of what they follow (ON after an isolate initiator or PDI).
        var previous = sos;
        for (var k = 0; k < n; k++)
        {
            var t = types[seq[k]];
            if (t == BidiClass.NSM)
            {
                types[seq[k]] = previous is BidiClass.LRI or BidiClass.RLI or BidiClass.FSI or BidiClass.PDI ? BidiClass.ON : previous;
            }
            // Read back after the change, so a second mark in a row inherits the same type as the
            // first.
            previous = types[seq[k]];
        }
        // W2, W3: European numbers after Arabic letters are Arabic numbers; AL becomes R.
        var lastStrong = sos;
        for (var k = 0; k < n; k++)
        {
            var t = types[seq[k]];
            if (t is BidiClass.L or BidiClass.R or BidiClass.AL)
            {
                lastStrong = t;
            }
            else if (t == BidiClass.EN && lastStrong == BidiClass.AL)
            {
                types[seq[k]] = BidiClass.AN;
            }
        }
        // A pass of its own, since the one above must still tell AL from R to decide what a number
        // becomes.
        for (var k = 0; k < n; k++)
        {
            if (types[seq[k]] == BidiClass.AL)
            {
                types[seq[k]] = BidiClass.R;
            }
        }
        // W4: one separator between two numbers of a kind joins them.
        for (var k = 1; k < n - 1; k++)
        {
            var t = types[seq[k]];
            if (t is not (BidiClass.ES or BidiClass.CS))
            {
                continue;
            }
            var p = types[seq[k - 1]];
            var q = types[seq[k + 1]];
            if (p == BidiClass.EN && q == BidiClass.EN)
            {
                types[seq[k]] = BidiClass.EN;
            }
            else if (t == BidiClass.CS && p == BidiClass.AN && q == BidiClass.AN)
            {
                types[seq[k]] = BidiClass.AN;
            }
        }
        // W5: terminators next to European numbers become numbers.
        for (var k = 0; k < n; k++)
        {
            if (types[seq[k]] != BidiClass.ET)
            {
                continue;
            }
            var end = k;
            while (end < n && types[seq[end]] == BidiClass.ET)
            {
                end++;
            }
            // One number at either end converts the whole stretch: ET ET EN becomes EN EN EN.
            var touches = (k > 0 && types[seq[k - 1]] == BidiClass.EN) || (end < n && types[seq[end]] == BidiClass.EN);
            if (touches)
            {
                for (var m = k; m < end; m++)
                {
                    types[seq[m]] = BidiClass.EN;
                }
            }
            // Continues behind the stretch once the loop adds one; end is at least k + 1, so k
            // does not move back.
            k = end - 1;
        }
        // W6: remaining separators and terminators are neutral.
        for (var k = 0; k < n; k++)
        {
            if (types[seq[k]] is BidiClass.ES or BidiClass.ET or BidiClass.CS)
            {
                types[seq[k]] = BidiClass.ON;
            }
        }
        // W7: European numbers after left-to-right text are left to right.
        lastStrong = sos;
        for (var k = 0; k < n; k++)
        {
            var t = types[seq[k]];
            if (t is BidiClass.L or BidiClass.R)
            {
                lastStrong = t;
            }
            else if (t == BidiClass.EN && lastStrong == BidiClass.L)
            {
                types[seq[k]] = BidiClass.L;
            }
        }

        // Comes after the weak rules, because numbers inside brackets count as R, and before the
        // neutral rules, because a resolved bracket acts as strong text for the neutrals beside
        // it.
        ResolvePairedBrackets(seq, level, sos);

        // N1, N2: neutrals between two strong types of one direction take it; the rest the embedding's.
        var embedding = (level & 1) == 1 ? BidiClass.R : BidiClass.L;
        for (var k = 0; k < n; k++)
        {
            if (!IsNeutral(types[seq[k]]))
            {
                continue;
            }
            var end = k;
            while (end < n && IsNeutral(types[seq[end]]))
            {
                end++;
            }
            // Neighbours outside the stretch are L, R, EN or AN by now, so StrongOf yields L or R.
            // At level 0, R WS EN makes the space R, while L WS R makes it L, the embedding's
            // direction.
            var leading = k == 0 ? sos : StrongOf(types[seq[k - 1]]);
            var trailing = end == n ? eos : StrongOf(types[seq[end]]);
            var resolved = leading == trailing ? leading : embedding;
            for (var m = k; m < end; m++)
            {
                types[seq[m]] = resolved;
            }
            k = end - 1;
        }

        // I1, I2.
        for (var k = 0; k < n; k++)
        {
            var index = seq[k];
            var t = types[index];
            var l = levels[index];
            // From level 0, R goes to 1 and numbers to 2; from level 1, L and numbers go to 2 and
            // R stays. Right-to-left text thus ends on an odd level and the rest on an even one.
            if ((l & 1) == 0)
            {
                if (t == BidiClass.R)
                {
                    levels[index] = (byte)(l + 1);
                }
                else if (t is BidiClass.AN or BidiClass.EN)
                {
                    levels[index] = (byte)(l + 2);
                }
            }
            else if (t is BidiClass.L or BidiClass.EN or BidiClass.AN)
            {
                levels[index] = (byte)(l + 1);
            }
        }
    }

    /// <summary>
    /// Includes the isolate codes, which act as neutral characters in the sequence around the
    /// isolate.
    /// </summary>
    private static bool IsNeutral(BidiClass t) =>
        t is BidiClass.B or BidiClass.S or BidiClass.WS or BidiClass.ON or BidiClass.LRI or BidiClass.RLI or BidiClass.FSI or BidiClass.PDI;

    /// <summary>
    /// Numbers count as R when neutrals and brackets look for a direction; other classes pass
    /// through unchanged, so the result is not necessarily strong.
    /// </summary>
    private static BidiClass StrongOf(BidiClass t) => t is BidiClass.EN or BidiClass.AN ? BidiClass.R : t;

    /// <summary>
    /// Finds the bracket pairs of a sequence and sets both ends of a pair to one direction, so that
    /// an opening bracket and its closer are not torn apart. Pairs holding no strong text keep ON
    /// and are left to the neutral rules.
    /// </summary>
    private void ResolvePairedBrackets(Span<int> seq, byte level, BidiClass sos)
    {
        // BD16: pairs of brackets, at most 63 open at once; an overflow stops the search for this sequence.
        var pairCount = 0;
        var top = 0;
        for (var k = 0; k < seq.Length; k++)
        {
            var index = seq[k];
            // A bracket under an override has become L or R already and takes no part in pairing.
            if (types[index] != BidiClass.ON)
            {
                continue;
            }
            var kind = UnicodeProperties.GetBracket(codePoints[index], out var pair);
            if (kind == 1)
            {
                if (top == MaxBracketPairs)
                {
                    // Leaves the scan only; pairs completed up to here are still resolved below.
                    break;
                }
                // Stores the closer to wait for, so a closing bracket needs just one comparison
                // per open entry.
                bracketStackPair[top] = Canonical(pair);
                bracketStackPos[top] = k;
                top++;
            }
            else if (kind == 2)
            {
                var self = Canonical(codePoints[index]);
                for (var s = top - 1; s >= 0; s--)
                {
                    if (bracketStackPair[s] == self)
                    {
                        if (pairCount == pairs.Length)
                        {
                            Array.Resize(ref pairs, pairCount * 2);
                        }
                        pairs[pairCount++] = (bracketStackPos[s], k);
                        // Drops the matched opener and those opened after it. In "( [ ) ]" the
                        // round pair is found and the square opener discarded, so the last bracket
                        // matches nothing.
                        top = s;
                        break;
                    }
                }
            }
        }
        if (pairCount == 0)
        {
            return;
        }
        // Pairs are recorded as they close, inner before outer. Opening order matters because a
        // bracket resolved earlier is strong context for the pairs after it.
        pairs.AsSpan(0, pairCount).Sort(static (a, b) => a.Open.CompareTo(b.Open));

        // N0: each pair, in order of its opening bracket, takes a direction from what it holds.
        var embedding = (level & 1) == 1 ? BidiClass.R : BidiClass.L;
        var opposite = embedding == BidiClass.R ? BidiClass.L : BidiClass.R;
        for (var p = 0; p < pairCount; p++)
        {
            var (open, close) = pairs[p];
            var foundEmbedding = false;
            var foundOpposite = false;
            for (var k = open + 1; k < close; k++)
            {
                var t = StrongOf(types[seq[k]]);
                if (t == embedding)
                {
                    foundEmbedding = true;
                    break;
                }
                // Only remembered, not decided: a later character in the embedding's direction
                // still wins.
                if (t == opposite)
                {
                    foundOpposite = true;
                }
            }
            BidiClass resolved;
            if (foundEmbedding)
            {
                resolved = embedding;
            }
            else if (foundOpposite)
            {
                // Content running only against the embedding needs support from the text before
                // it. At level 0, "R ( R )" resolves the brackets to R, but "L ( R )" gives them
                // L. With nothing strong before the bracket, sos decides.
                var context = sos;
                for (var k = open - 1; k >= 0; k--)
                {
                    var t = StrongOf(types[seq[k]]);
                    if (t is BidiClass.L or BidiClass.R)
                    {
                        context = t;
                        break;
                    }
                }
                resolved = context == opposite ? opposite : embedding;
            }
            else
            {
                continue;
            }
            SetBracket(seq, open, resolved);
            SetBracket(seq, close, resolved);
        }
    }

    /// <summary>
    /// Writes a bracket's direction to types at sequence position k. The marks behind it are
    /// recognised by their looked-up class, since W1 has already turned them into ON like the
    /// bracket.
    /// </summary>
    private void SetBracket(Span<int> seq, int k, BidiClass resolved)
    {
        types[seq[k]] = resolved;
        // Marks that followed the bracket follow its new direction too.
        for (var m = k + 1; m < seq.Length && initial[seq[m]] == BidiClass.NSM; m++)
        {
            types[seq[m]] = resolved;
        }
    }

    /// <summary>
    /// Maps the two angle brackets that have a canonical equivalent onto it. Stored closers and
    /// encountered ones both pass through here, so an opening U+2329 also pairs with a closing
    /// U+3009.
    /// </summary>
    private static int Canonical(int bracket) => bracket switch
    {
        0x2329 => 0x3008,
        0x232A => 0x3009,
        _ => bracket,
    };
}
