using System.Text;
using Engine.Text;
using Game.Content.Shared;

namespace Game.Tests.Core;

/// <summary>Every text the game ships can be drawn with the fonts it ships: a normal start has no box to warn of.</summary>
[Trait("Group", "city")]
public sealed class ShippedTextGlyphTests
{
    [Fact]
    public void EveryShippedTextInEveryLanguageHasAGlyphForEachOfItsCharactersOnceShaped()
    {
        var font = TextFont.Default ?? throw new InvalidOperationException("no font: run scripts/setup.sh");
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        var texts = 0;
        foreach (var record in GameContent.LoadLocalization().items)
        {
            foreach (var entry in record.items)
            {
                texts++;
                // Shaped as a right-to-left text is drawn: the joining forms are other code points than the letters.
                foreach (var text in new[] { entry.value, RtlTextFixer.Shape(entry.value) })
                {
                    foreach (var rune in text.EnumerateRunes())
                    {
                        if (Rune.IsControl(rune) || rune.Value is 0x200C or 0x200D or (>= 0x2066 and <= 0x2069) or 0x200E or 0x200F)
                        {
                            continue;
                        }
                        font.Resolve(rune.Value, bold: false, out _, out var none);
                        if (none)
                        {
                            missing.Add($"U+{rune.Value:X4} in {record.key} ({entry.lang})");
                        }
                    }
                }
            }
        }
        Assert.True(texts > 100, $"{texts} texts");
        Assert.Empty(missing);
    }
}
