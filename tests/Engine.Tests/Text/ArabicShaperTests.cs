using Engine.Text;

namespace Engine.Tests.Text;

/// <summary>Joined letter forms in logical order, written out as presentation-form code points.</summary>
public sealed class ArabicShaperTests
{
    // Each letter alone, after beh (final), before beh (initial) and between two behs (medial);
    // right-joining letters have no initial or medial form and show isolated and final instead.
    [Theory]
    [InlineData(0x0627, 0xFE8D, 0xFE8E, 0xFE8D, 0xFE8E)] // alef
    [InlineData(0x0622, 0xFE81, 0xFE82, 0xFE81, 0xFE82)] // alef with madda
    [InlineData(0x0628, 0xFE8F, 0xFE90, 0xFE91, 0xFE92)] // beh
    [InlineData(0x067E, 0xFB56, 0xFB57, 0xFB58, 0xFB59)] // peh
    [InlineData(0x062A, 0xFE95, 0xFE96, 0xFE97, 0xFE98)] // teh
    [InlineData(0x062B, 0xFE99, 0xFE9A, 0xFE9B, 0xFE9C)] // theh
    [InlineData(0x062C, 0xFE9D, 0xFE9E, 0xFE9F, 0xFEA0)] // jeem
    [InlineData(0x0686, 0xFB7A, 0xFB7B, 0xFB7C, 0xFB7D)] // tcheh
    [InlineData(0x062D, 0xFEA1, 0xFEA2, 0xFEA3, 0xFEA4)] // hah
    [InlineData(0x062E, 0xFEA5, 0xFEA6, 0xFEA7, 0xFEA8)] // khah
    [InlineData(0x062F, 0xFEA9, 0xFEAA, 0xFEA9, 0xFEAA)] // dal
    [InlineData(0x0630, 0xFEAB, 0xFEAC, 0xFEAB, 0xFEAC)] // thal
    [InlineData(0x0631, 0xFEAD, 0xFEAE, 0xFEAD, 0xFEAE)] // reh
    [InlineData(0x0632, 0xFEAF, 0xFEB0, 0xFEAF, 0xFEB0)] // zain
    [InlineData(0x0698, 0xFB8A, 0xFB8B, 0xFB8A, 0xFB8B)] // jeh
    [InlineData(0x0633, 0xFEB1, 0xFEB2, 0xFEB3, 0xFEB4)] // seen
    [InlineData(0x0634, 0xFEB5, 0xFEB6, 0xFEB7, 0xFEB8)] // sheen
    [InlineData(0x0635, 0xFEB9, 0xFEBA, 0xFEBB, 0xFEBC)] // sad
    [InlineData(0x0636, 0xFEBD, 0xFEBE, 0xFEBF, 0xFEC0)] // dad
    [InlineData(0x0637, 0xFEC1, 0xFEC2, 0xFEC3, 0xFEC4)] // tah
    [InlineData(0x0638, 0xFEC5, 0xFEC6, 0xFEC7, 0xFEC8)] // zah
    [InlineData(0x0639, 0xFEC9, 0xFECA, 0xFECB, 0xFECC)] // ain
    [InlineData(0x063A, 0xFECD, 0xFECE, 0xFECF, 0xFED0)] // ghain
    [InlineData(0x0641, 0xFED1, 0xFED2, 0xFED3, 0xFED4)] // feh
    [InlineData(0x0642, 0xFED5, 0xFED6, 0xFED7, 0xFED8)] // qaf
    [InlineData(0x06A9, 0xFB8E, 0xFB8F, 0xFB90, 0xFB91)] // keheh (Persian kaf)
    [InlineData(0x06AF, 0xFB92, 0xFB93, 0xFB94, 0xFB95)] // gaf
    [InlineData(0x0644, 0xFEDD, 0xFEDE, 0xFEDF, 0xFEE0)] // lam
    [InlineData(0x0645, 0xFEE1, 0xFEE2, 0xFEE3, 0xFEE4)] // meem
    [InlineData(0x0646, 0xFEE5, 0xFEE6, 0xFEE7, 0xFEE8)] // noon
    [InlineData(0x0648, 0xFEED, 0xFEEE, 0xFEED, 0xFEEE)] // waw
    [InlineData(0x0647, 0xFEE9, 0xFEEA, 0xFEEB, 0xFEEC)] // heh
    [InlineData(0x06CC, 0xFBFC, 0xFBFD, 0xFBFE, 0xFBFF)] // Farsi yeh
    [InlineData(0x0626, 0xFE89, 0xFE8A, 0xFE8B, 0xFE8C)] // yeh with hamza
    public void EachLetterTakesItsFormInFourPositions(int letter, int isolated, int final, int initial, int medial)
    {
        const int Beh = 0x0628;
        Assert.Equal([isolated], Shape([letter]));
        Assert.Equal([0xFE91, final], Shape([Beh, letter]));
        Assert.Equal(initial, Shape([letter, Beh])[0]);
        Assert.Equal(medial, Shape([Beh, letter, Beh])[1]);
    }

    [Theory]
    // Hamza joins nothing: the letters around it stand as if at a word's edge.
    [InlineData("0628 0621 0628", "FE8F 0621 FE8F")]
    // lam-alef ligatures, isolated and after a joining letter; the alef's place holds the placeholder.
    [InlineData("0644 0627", "FEFB FFFF")]
    [InlineData("0633 0644 0627 0645", "FEB3 FEFC FFFF FEE1")]
    [InlineData("0644 0622", "FEF5 FFFF")]
    [InlineData("0644 0623", "FEF7 FFFF")]
    [InlineData("0644 0625", "FEF9 FFFF")]
    // ZWNJ breaks the join (می‌خواهم): yeh ends its word, khah starts a new one.
    [InlineData("0645 06CC 200C 062E 0648 0627 0647 0645", "FEE3 FBFD 200C FEA7 FEEE FE8D FEEB FEE2")]
    // ZWJ and tatweel make their neighbours join.
    [InlineData("0628 200D", "FE91 200D")]
    [InlineData("200D 0628", "200D FE90")]
    [InlineData("0628 0640 0628", "FE91 0640 FE90")]
    // Marks are transparent: the letters around a fatha or a shadda still join.
    [InlineData("0628 064E 0628", "FE91 064E FE90")]
    [InlineData("0645 0651 0645", "FEE3 0651 FEE2")]
    [InlineData("0644 064E 0627", "FEFB 064E FFFF")]
    // Heh with yeh above joins only on its right: with no joining letter before it (alone, or after
    // reh, dal, waw or alef, which never join forward) it keeps its own code point, whose glyph is the
    // isolated shape; after a dual-joining letter it takes its final form.
    [InlineData("06C0", "06C0")]
    [InlineData("0631 06C0", "FEAD 06C0")]
    [InlineData("062F 06C0", "FEA9 06C0")]
    [InlineData("0648 06C0", "FEED 06C0")]
    [InlineData("0627 06C0", "FE8D 06C0")]
    [InlineData("0628 06C0", "FE91 FBA5")]
    [InlineData("062E 0627 0646 06C0", "FEA7 FE8E FEE7 FBA5")]
    [InlineData("06C0 0628", "06C0 FE8F")]
    // A lone mark and Latin letters pass unchanged.
    [InlineData("064E", "064E")]
    [InlineData("0061 0628 0062", "0061 FE8F 0062")]
    public void WordsJoinAsWritten(string input, string expected)
    {
        Assert.Equal(expected, CodePoints.Hex(Shape(CodePoints.Parse(input))));
    }

    [Theory]
    // Arabic kaf and yeh read as Persian letters with Persian forms on, as themselves without.
    [InlineData("0643 062A 0627 0628", true, "FB90 FE98 FE8E FE8F")]
    [InlineData("0643 062A 0627 0628", false, "FEDB FE98 FE8E FE8F")]
    [InlineData("0639 0644 064A", true, "FECB FEE0 FBFD")]
    [InlineData("0639 0644 064A", false, "FECB FEE0 FEF2")]
    public void PersianFormsDrawArabicKafAndYehAsPersianLetters(string input, bool persian, string expected)
    {
        var cps = CodePoints.Parse(input);
        var output = new int[cps.Length];
        ArabicShaper.Shape(cps, output, persian);
        Assert.Equal(expected, CodePoints.Hex(output));
    }

    private static int[] Shape(int[] input)
    {
        var output = new int[input.Length];
        ArabicShaper.Shape(input, output, persianForms: true);
        return output;
    }
}
