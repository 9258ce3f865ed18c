using Engine.Core;
using Engine.Text;

namespace Engine.Tests.Text;

/// <summary>Emoji sequences inside right-to-left text keep their members in the order they were written.</summary>
public sealed class EmojiSequenceOrderTests
{
    private sealed class AnyEmoji : IEmojiSprites
    {
        public bool TryGetSprite(int codePoint, out EmojiSprite sprite)
        {
            sprite = new EmojiSprite(Engine.Rendering.Texture2D.White, new Rect(0, 0, 1, 1), 1);
            return UnicodeProperties.IsEmoji(codePoint);
        }
    }

    public static TheoryData<string, string> Sequences => new()
    {
        { "skin tone", "👋🏽" },
        { "ZWJ family", "👨‍👩‍👧" },
        { "ZWJ family with skin tones", "👩🏻‍🤝‍👨🏿" },
        { "keycap", "1️⃣" },
        { "keycap on a hash", "#️⃣" },
        { "flag", "🇮🇷" },
        { "two flags", "🇮🇷🇫🇷" },
        { "text presentation", "☎️" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void ASequenceInPersianTextIsDrawnInItsWrittenOrder(string name, string sequence)
    {
        var text = $"سلام {sequence} دوست";
        var start = text.IndexOf(sequence, StringComparison.Ordinal);
        var end = start + sequence.Length;
        var layout = TestFonts.Layout(text, TestFonts.Settings() with { Emoji = new AnyEmoji() });

        // The glyph buffer runs from left to right: the sequence's members must come in source order.
        var members = layout.Glyphs.ToArray().Where(g => g.SourceIndex >= start && g.SourceIndex < end).ToArray();
        Assert.NotEmpty(members);
        var sources = members.Select(g => g.SourceIndex).ToArray();
        Assert.True(sources.SequenceEqual(sources.Order()), $"{name}: drawn as {string.Join(", ", sources)}");
        Assert.True(members.Select(g => g.X).SequenceEqual(members.Select(g => g.X).Order()), $"{name}: pen goes backwards");
        // The sequence itself still stands where the right-to-left sentence puts it: between the two words.
        var hello = layout.Glyphs[layout.GetGlyphOfSource(0)];
        var friend = layout.Glyphs[layout.GetGlyphOfSource(text.Length - 1)];
        Assert.All(members, g => Assert.InRange(g.X, friend.X, hello.X));
    }

    [Theory]
    [MemberData(nameof(Sequences))]
    public void TheFixedTextKeepsASequenceInItsWrittenOrder(string name, string sequence)
    {
        var fixedText = RtlTextFixer.Shape($"سلام {sequence} دوست");
        // The shaped string drops joiners and presentation selectors; what is drawn keeps its order.
        var drawn = string.Concat(sequence.EnumerateRunes().Where(r => !ShapedText.DrawsNothing(r.Value)).Select(r => r.ToString()));
        Assert.True(fixedText.Contains(drawn, StringComparison.Ordinal), $"{name}: '{drawn}' is not in '{fixedText}'");
    }
}
