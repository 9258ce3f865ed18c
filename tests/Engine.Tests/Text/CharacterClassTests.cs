/*
 * Pins two lookups that work on raw text: the class of a single code point, and whether a string
 * reads right to left. The second depends on the first strong letter, so the samples mix scripts,
 * digits, punctuation and markup before it.
 */
using Engine.Text;

namespace Engine.Tests.Text;

/// <summary>Character classes and the reading direction of a text, as a caret and an aligned text ask for them.</summary>
public sealed class CharacterClassTests
{
    [Theory]
    [InlineData(0x0633, TextCharacterClass.RightToLeftLetter)] // seen
    [InlineData(0xFEB3, TextCharacterClass.RightToLeftLetter)] // seen, initial form
    [InlineData(0x05D0, TextCharacterClass.RightToLeftLetter)] // alef (Hebrew)
    [InlineData('a', TextCharacterClass.EnglishLetter)]
    [InlineData(0x00E9, TextCharacterClass.EnglishLetter)]
    [InlineData('7', TextCharacterClass.Number)]
    [InlineData(0x06F7, TextCharacterClass.Number)]
    [InlineData(0x0667, TextCharacterClass.Number)]
    [InlineData('.', TextCharacterClass.Punctuation)]
    [InlineData(0x060C, TextCharacterClass.Punctuation)] // Arabic comma
    [InlineData(0x061F, TextCharacterClass.Punctuation)] // Arabic question mark
    [InlineData(0x00AB, TextCharacterClass.Punctuation)]
    [InlineData('$', TextCharacterClass.Symbol)]
    [InlineData('+', TextCharacterClass.Symbol)]
    [InlineData(' ', TextCharacterClass.WhiteSpace)]
    [InlineData('\t', TextCharacterClass.WhiteSpace)]
    [InlineData(0x064E, TextCharacterClass.Other)] // fatha
    [InlineData(0x200C, TextCharacterClass.Other)] // ZWNJ
    [InlineData(0xD800, TextCharacterClass.Other)] // a lone surrogate
    public void CharactersFallInTheirClass(int codePoint, TextCharacterClass expected)
    {
        // The argument is an int rather than a char or Rune, so even half of a surrogate pair can
        // be asked about; it must yield Other.
        Assert.Equal(expected, UnicodeProperties.Classify(codePoint));
    }

    [Theory]
    [InlineData("سلام world", true)]
    [InlineData("world سلام", false)]
    [InlineData("123 سلام", true)]
    [InlineData("<color=#FF9CF2>علی</color>: hi", true)]
    [InlineData("<b>hi</b> سلام", false)]
    [InlineData("(!) ...", false)]
    [InlineData("", false)]
    public void ATextReadsRightToLeftWhenItsFirstStrongLetterDoes(string text, bool expected)
    {
        // Digits are not strong, so "123 سلام" is decided by its first Arabic letter. Tags are
        // passed over too: the Latin letters of "color" would otherwise make that sample left to
        // right. With no strong letter at all the answer is false.
        Assert.Equal(expected, RtlTextFixer.IsRightToLeftInput(text));
    }
}
