/*
 * Lays out the text demo on a host with a recording renderer and checks the placed glyphs rather
 * than pixels. The constructor runs two frames, so the layouts are there before a test reads them.
 * Tests pick a text by its exact content through Line and walk its glyphs; Ink turns a glyph into
 * the rectangle it covers.
 */
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Text;
using Engine.Ui;
using Game.Content.TextDemo;

namespace Engine.Raylib.Tests;

/// <summary>The text demo on the headless host: its Persian lines with marks, heh with yeh and emoji sequences.</summary>
public sealed class TextSceneHeadlessTests : IDisposable
{
    private readonly EngineHost host = new(new ManualClock());
    private readonly TextDemoScene scene;

    public TextSceneHeadlessTests()
    {
        host.Renderer = new RecordingRenderer(1280, 720);
        host.Input = new HeadlessInput();
        scene = TextDemoScene.Build();
        host.RunFrames(2, 0.02);
        host.MakeCurrent();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Single throws unless exactly one text in the scene has this content, so the demo lines must
    /// stay distinct.
    /// </summary>
    private UiText Line(string text) => scene.Texts.Single(t => t.Text == text);

    [Fact]
    public void TheDemoLinesDrawEveryLetterAndEveryEmojiOfTheirSequences()
    {
        foreach (var text in new[] { TextDemoScene.MarksLine, TextDemoScene.HehWithYehLine, TextDemoScene.EmojiLine })
        {
            var layout = Line(text).Layout;
            Assert.Equal(1, layout.LineCount);
            // A box stands for a character that no font has, so one box means a letter or emoji
            // was lost.
            Assert.DoesNotContain(layout.Glyphs.ToArray(), g => g.Kind == LayoutGlyphKind.Box);
        }
        var emoji = Line(TextDemoScene.EmojiLine).Layout;
        var sprites = emoji.Glyphs.ToArray().Where(g => g.Kind == LayoutGlyphKind.Sprite).ToArray();
        // Hand and tone, three faces, the keycap, two flag halves.
        Assert.Equal(8, sprites.Length);
        // Each sequence reads left to right in its written order inside the right-to-left sentence.
        var family = sprites.Where(g => g.CodePoint is 0x1F468 or 0x1F469 or 0x1F467).ToArray();
        Assert.Equal([0x1F468, 0x1F469, 0x1F467], family.OrderBy(g => g.X).Select(g => g.CodePoint));
        var wave = sprites.Single(g => g.CodePoint == 0x1F44B);
        Assert.True(sprites.Single(g => g.CodePoint == 0x1F3FD).X > wave.X, "the skin tone stands before its hand");
    }

    [Fact]
    public void TheMarksOfTheMarksLineClearTheirLetters()
    {
        var layout = Line(TextDemoScene.MarksLine).Layout;
        var glyphs = layout.Glyphs.ToArray();
        for (var g = 0; g < glyphs.Length; g++)
        {
            if (!glyphs[g].IsMark)
            {
                continue;
            }
            // Steps back over stacked marks to the letter that carries them: with a letter at 4
            // and marks at 5 and 6, both marks are compared with 4. The line must therefore not
            // begin with a mark.
            var letter = g - 1;
            while (glyphs[letter].IsMark)
            {
                letter--;
            }
            var mark = Ink(glyphs[g]);
            var ink = Ink(glyphs[letter]);
            // The comparisons are strict, so rectangles that merely share an edge do not overlap.
            var overlaps = mark.Left < ink.Right && ink.Left < mark.Right && mark.Top < ink.Bottom && ink.Top < mark.Bottom;
            Assert.False(overlaps, $"the mark at {glyphs[g].SourceIndex} touches its letter at {glyphs[letter].SourceIndex}");
        }
    }

    [Fact]
    public void TheMixedLineNamesAnInventedPhone()
    {
        Assert.Contains("Zelfon", TextDemoScene.MixedLine, StringComparison.Ordinal);
    }

    /// <summary>
    /// Scales font units to layout units: size 48 at 1000 units per em gives 0.048, so a YMax of
    /// 500 rises 24 above the baseline. Font Y grows upwards and layout Y downwards, hence the
    /// subtraction.
    /// </summary>
    private static (float Left, float Top, float Right, float Bottom) Ink(in LayoutGlyph glyph)
    {
        var b = glyph.Face!.GetBounds(glyph.GlyphIndex);
        var unit = glyph.Size / glyph.Face.UnitsPerEm;
        return (glyph.X + b.XMin * unit, glyph.Baseline - b.YMax * unit, glyph.X + b.XMax * unit, glyph.Baseline - b.YMin * unit);
    }
}
