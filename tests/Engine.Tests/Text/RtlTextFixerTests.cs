using Engine.Diagnostics;
using Engine.Tests.Diagnostics;
using Engine.Text;
using Tests.Shared.Frames;

namespace Engine.Tests.Text;

/// <summary>
/// The right-to-left fix on real Persian: input as typed, expected output as drawn from left to
/// right, both as code point sequences.
/// </summary>
public sealed class RtlTextFixerTests
{
    [Theory]
    // سلام: seen, lam-alef, meem; drawn meem first from the left.
    [InlineData("0633 0644 0627 0645", "FEE1 FEFC FEB3")]
    // لا alone is the isolated ligature.
    [InlineData("0644 0627", "FEFB")]
    // می‌خواهم: the ZWNJ breaks the join and takes no room.
    [InlineData("0645 06CC 200C 062E 0648 0627 0647 0645", "FEE2 FEEB FE8D FEEE FEA7 FBFD FEE3")]
    // کتاب with the Persian kaf, and with the Arabic kaf drawn in the Persian form.
    [InlineData("06A9 062A 0627 0628", "FE8F FE8E FE98 FB90")]
    [InlineData("0643 062A 0627 0628", "FE8F FE8E FE98 FB90")]
    // گل and علی (Arabic yeh drawn as the Persian final yeh).
    [InlineData("06AF 0644", "FEDE FB94")]
    [InlineData("0639 0644 064A", "FBFD FEE0 FECB")]
    // Diacritics stay after the letter they sit on: بَرادَر
    [InlineData("0628 064E 0631 0627 062F 064E 0631", "FEAD FEA9 064E FE8D FEAE FE91 064E")]
    // "قیمت 1500 سکه برای Zelfon": the number and the English word keep their own order.
    [InlineData("0642 06CC 0645 062A 0020 0031 0035 0030 0030 0020 0633 06A9 0647 0020 0628 0631 0627 06CC 0020 0069 0050 0068 006F 006E 0065",
        "0069 0050 0068 006F 006E 0065 0020 FBFC FE8D FEAE FE91 0020 FEEA FB91 FEB3 0020 0031 0035 0030 0030 0020 FE96 FEE4 FBFF FED7")]
    // Punctuation at both ends: the full stop and the question mark end the line on the left.
    [InlineData("0633 0644 0627 0645 002E", "002E FEE1 FEFC FEB3")]
    [InlineData("0686 0637 0648 0631 06CC 061F", "061F FBFC FEAD FEEE FEC4 FB7C")]
    [InlineData("0021 0633 0644 0627 0645", "FEE1 FEFC FEB3 0021")]
    // Brackets and guillemets mirror, so they still open before the word for the reader.
    [InlineData("0028 0633 0644 0627 0645 0029", "0028 FEE1 FEFC FEB3 0029")]
    [InlineData("00AB 0633 0644 0627 0645 00BB", "00AB FEE1 FEFC FEB3 00BB")]
    // Persian digits keep their written order: سال ۱۴۰۳
    [InlineData("0633 0627 0644 0020 06F1 06F4 06F0 06F3", "06F1 06F4 06F0 06F3 0020 FEDD FE8E FEB3")]
    // Two lines are ordered one by one, the break kept.
    [InlineData("0628 0020 0061 000A 0062 0020 0628", "0061 0020 FE8F 000A FE8F 0020 0062")]
    public void PersianIsDrawnAsAReaderExpects(string input, string expected)
    {
        Assert.Equal(expected, CodePoints.Hex(new RtlTextFixer().Fix(CodePoints.Text(input))));
    }

    [Theory]
    // A chat line: the name's colour tag stays whole around the name, unreversed.
    [InlineData("<color=#FF9CF2>علی</color>: سلام", "FEE1 FEFC FEB3 0020 003A 003C 0063 006F 006C 006F 0072 003D 0023 0046 0046 0039 0043 0046 0032 003E FBFD FEE0 FECB 003C 002F 0063 006F 006C 006F 0072 003E")]
    public void RichTextTagsAreKeptIntactAroundTheirCharacters(string input, string expected)
    {
        var output = new RtlTextFixer().Fix(input);
        Assert.Equal(expected, CodePoints.Hex(output));
        Assert.Equal(CodePoints.Text("FEE1 FEFC FEB3") + " :<color=#FF9CF2>" + CodePoints.Text("FBFD FEE0 FECB") + "</color>", output);
    }

    [Theory]
    [InlineData("<b>سلام <size=20>دوست</size></b>", "<b><size=20>" + "\uFE96\uFEB3\uFEED\uFEA9" + "</size> " + "\uFEE1\uFEFC\uFEB3" + "</b>")]
    [InlineData("سلام <b>Zelfon</b>", "<b>Zelfon</b> \uFEE1\uFEFC\uFEB3")]
    public void NestedTagsAreReopenedInVisualOrder(string input, string expected)
    {
        Assert.Equal(expected, new RtlTextFixer().Fix(input));
    }

    [Fact]
    public void WithTagsOffTheMarkupIsJustText()
    {
        var fixer = new RtlTextFixer { Options = RtlFixOptions.PersianForms | RtlFixOptions.PreserveNumbers };
        var output = fixer.Fix("<b>سلام</b>");
        // The brackets stand as characters (mirrored, as right-to-left neutrals between letters are).
        Assert.Contains("b", output, StringComparison.Ordinal);
        Assert.Equal(2, output.Count(c => c == 'b'));
        Assert.Contains("\uFEE1\uFEFC\uFEB3", output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(RtlFixOptions.Default, "0031 0035 0030 0030 0020 FEA9 FEAE FEE3")]
    [InlineData(RtlFixOptions.PersianForms | RtlFixOptions.PreserveTags, "06F1 06F5 06F0 06F0 0020 FEA9 FEAE FEE3")]
    [InlineData(RtlFixOptions.PreserveTags, "0661 0665 0660 0660 0020 FEA9 FEAE FEE3")]
    public void DigitsAreKeptOrWrittenInTheScriptAsAsked(RtlFixOptions options, string expected)
    {
        // مرد 1500
        var fixer = new RtlTextFixer { Options = options };
        Assert.Equal(expected, CodePoints.Hex(fixer.Fix(CodePoints.Text("0645 0631 062F 0020 0031 0035 0030 0030"))));
    }

    [Fact]
    public void LeftToRightTextPassesThroughUntouchedWithoutAllocating()
    {
        var fixer = new RtlTextFixer();
        const string text = "Hello, world (1500 coins) <b>bold</b>";
        Assert.Same(text, fixer.Fix(text));
        Assert.Equal(0, AllocationRounds.Fewest(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                _ = fixer.Fix(text);
            }
        }));
    }

    [Theory]
    [InlineData(3000, false, 2048)]
    [InlineData(3000, true, 2047)]
    public void TextsLongerThanTheBufferAreCutAtACharacterBoundaryWithOneLine(int length, bool pairAtTheCut, int kept)
    {
        var chars = Enumerable.Repeat('\u0633', length).ToArray();
        if (pairAtTheCut)
        {
            chars[2047] = '\uD83D';
            chars[2048] = '\uDE00';
        }
        using var log = LogCapture.ForThisTest();
        var output = new RtlTextFixer().Fix(new string(chars));
        var lines = log.LinesContaining("right-to-left fix");
        Assert.Single(lines);
        Assert.Equal(LogLevel.Warning, lines[0].Level);
        Assert.Contains($"cut to {kept}", lines[0].Message, StringComparison.Ordinal);
        Assert.Equal(kept, output.Length);
        Assert.DoesNotContain(output, char.IsSurrogate);
    }

    [Theory]
    [InlineData("\uD800\u0633\u0644\u0627\u0645")]          // unpaired high surrogate
    [InlineData("\u0633\uDC00")]                            // unpaired low surrogate
    [InlineData("\u064E")]                                  // a lone mark
    [InlineData("\u0001\u0633\u0007\u0644\u001B")]           // control characters
    [InlineData("<unknown>\u0633</unknown> <color=#zz>x")]   // unknown and broken tags
    [InlineData("</b></color>\u0633<b>")]                   // closing tags with nothing open, a tag never closed
    [InlineData("\u202E\u0633\u202B\u2067abc")]              // unbalanced explicit controls
    public void BadInputIsDrawnOrSkippedWithoutAnException(string input)
    {
        using var log = LogCapture.ForThisTest();
        var output = new RtlTextFixer().Fix(input);
        Assert.NotNull(output);
        Assert.DoesNotContain(output, c => c < 0x20 && c != '\n');
        Assert.False(HasLoneSurrogate(output));
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void TenThousandCharactersOfMixedTextAreFixedWithoutAnException()
    {
        var text = string.Concat(Enumerable.Repeat("سلام world ۱۲۳ (تست) ", 500));
        var output = new RtlTextFixer().Fix(text);
        Assert.InRange(output.Length, 1, RtlTextFixer.BufferSize);
    }

    private static bool HasLoneSurrogate(string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(s[i]))
            {
                return true;
            }
        }
        return false;
    }
}
