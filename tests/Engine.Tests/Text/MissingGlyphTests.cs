/*
 * Lays out a private-use character the test font does not cover and checks that it becomes box
 * glyphs and one log line.
 */
using Engine.Tests.Diagnostics;
using Engine.Text;

namespace Engine.Tests.Text;

public sealed class MissingGlyphTests
{
    [Fact]
    public void ACharacterNoFontHasIsABoxLoggedOnce()
    {
        using var log = LogCapture.ForThisTest();
        var text = char.ConvertFromUtf32(0x10FFFD);
        var layout = TestFonts.Layout(text + text, TestFonts.Settings());
        // This call runs on a new engine, so the once-only logging must outlast a single engine.
        TestFonts.Layout(text, TestFonts.Settings());
        Assert.All(layout.Glyphs.ToArray(), g => Assert.Equal(LayoutGlyphKind.Box, g.Kind));
        Assert.Equal(2, layout.GlyphCount);
        Assert.Single(log.Containing("U+10FFFD"));
    }
}
