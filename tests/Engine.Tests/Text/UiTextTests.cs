/*
 * Checks how a string becomes glyphs and then drawn quads, mostly with right-to-left Persian. The
 * tests add a graphic to a rig, set its properties and compare two views of the same text: its
 * Layout, whose glyphs run from left to right as seen, and its draw item in a rendered frame. A
 * glyph gives four vertices, while a space gives none. Vertices belong to a frame, so a test that
 * changes a property renders again before it looks at them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Text;
using Engine.Ui;
using Tests.Shared.Frames;

namespace Engine.Tests.Text;

/// <summary>The text graphic and the shaping engine behind the UI's text seam, on a headless canvas.</summary>
public sealed class UiTextTests
{
    [Fact]
    public void PersianTextIsDrawnShapedAndRightAligned()
    {
        using var rig = new TextRig();
        var text = rig.Add<UiText>("label", new Vector2(600, 80));
        text.RightToLeft = true;
        text.Alignment = TextAlignment.Right;
        text.FontSize = 32;
        text.Text = "سلام دنیا";
        var frame = rig.Frame();
        var item = frame.Ui.Find(text) ?? throw new InvalidOperationException("the text was not drawn");
        var vertices = frame.Ui.VerticesOf(item);
        Assert.Equal(7 * 4, vertices.Length); // 9 characters: lam-alef is one glyph, the space has no quad
        // U+FEFC is the final form of the lam-alef ligature. It can only appear if lam and alef
        // were merged and also joined to the seen before them, so one glyph proves both steps.
        Assert.Contains(text.Layout.Glyphs.ToArray(), g => g.CodePoint == 0xFEFC);
        var right = vertices.ToArray().Max(v => v.Position.X);
        var left = vertices.ToArray().Min(v => v.Position.X);
        var rect = UiGeometry.ScreenBounds(text.RectTransform, null);
        // The ink may overhang the right edge by 2 pixels or stop up to 6 short of it, since a
        // glyph's shape need not end exactly where its advance does.
        Assert.InRange(rect.XMax - right, -2, 6);
        Assert.True(left > rect.XMin + 100, "the ink stands at the right");
    }

    [Fact]
    public void EmojiFromTheHostsAtlasAreDrawnWhereTheLayoutMadeRoomForThem()
    {
        using var rig = new TextRig();
        TextSystem.For(rig.Host).Emoji = new WaveOnly();
        var text = rig.Add<UiText>("label", new Vector2(600, 80));
        text.RightToLeft = true;
        text.Text = "سلام 👋 دوست";
        var frame = rig.Frame();
        Assert.Contains(text.Layout.Glyphs.ToArray(), g => g.Kind == LayoutGlyphKind.Sprite);
        var item = frame.Ui.Find(text) ?? throw new InvalidOperationException("the text was not drawn");
        // One quad per glyph but the spaces: the sprite's too.
        Assert.Equal(4 * text.Layout.Glyphs.ToArray().Count(g => g.CodePoint != ' '), item.VertexCount);
    }

    private sealed class WaveOnly : IEmojiSprites
    {
        public bool TryGetSprite(int codePoint, out EmojiSprite sprite)
        {
            // An out parameter has to be assigned on each path, so the sprite is filled in for
            // other code points too; the returned bool alone says whether it counts.
            sprite = new EmojiSprite(Engine.Rendering.Texture2D.White, new Rect(0, 0, 1, 1), 1);
            // U+1F44B takes two chars in a string, so the pair must be joined into one code point
            // before this lookup can match.
            return codePoint == 0x1F44B;
        }
    }

    [Fact]
    public void AnUnchangedTextIsNotLaidOutAgain()
    {
        using var rig = new TextRig();
        var text = rig.Add<UiText>("label", new Vector2(400, 80));
        text.Text = "قیمت 1500 سکه";
        rig.Frame();
        var version = text.Layout.Version;
        for (var i = 0; i < 10; i++)
        {
            rig.Frame();
        }
        // Ten idle frames leave the version alone, and the edit below raises it by exactly one: a
        // changed string costs one layout, not one per frame or per property read.
        Assert.Equal(version, text.Layout.Version);
        text.Text = "قیمت 1600 سکه";
        rig.Frame();
        Assert.Equal(version + 1, text.Layout.Version);
    }

    [Fact]
    public void ColourTagsColourTheirQuadsUnlessRichTextIsOff()
    {
        using var rig = new TextRig();
        var text = rig.Add<UiText>("chat", new Vector2(600, 80));
        text.RightToLeft = true;
        text.Text = "<color=#FF9CF2>علی</color>: سلام";
        var frame = rig.Frame();
        var colours = frame.Ui.VerticesOf(frame.Ui.Find(text)!.Value).ToArray().Select(v => v.Color).Distinct().ToArray();
        // The green channel tells the tag's colour from the default: 0x9C / 255 is about 0.61,
        // against 1 for white. The name takes the tag's colour and the rest stays white.
        Assert.Contains(colours, c => MathF.Abs(c.G - 0x9C / 255f) < 0.01f);
        Assert.Contains(colours, c => c == Color.White);

        text.RichText = false;
        frame = rig.Frame();
        // With markup off the tag is ordinary text, so its angle brackets become glyphs and no
        // vertex keeps the tag's colour.
        Assert.Contains(text.Layout.Glyphs.ToArray(), g => g.CodePoint == '<' || g.CodePoint == '>');
        Assert.All(frame.Ui.VerticesOf(frame.Ui.Find(text)!.Value).ToArray(), v => Assert.Equal(Color.White, v.Color));
    }

    [Fact]
    public void OutlineAndUnderlayDrawBehindTheGlyphs()
    {
        using var rig = new TextRig();
        var text = rig.Add<UiText>("sign", new Vector2(400, 80));
        text.Text = "abc";
        var plain = rig.Frame().Ui.Find(text)!.Value.VertexCount;
        text.OutlineWidth = 2;
        text.OutlineColor = Color.Black;
        text.Underlay = true;
        text.UnderlayOffset = new Vector2(2, -2);
        var frame = rig.Frame();
        var vertices = frame.Ui.VerticesOf(frame.Ui.Find(text)!.Value).ToArray();
        // Both effects add whole copies of the glyph quads to the same draw item, nine on top of
        // the plain one: three letters go from 12 vertices to 120.
        Assert.Equal(plain * 10, vertices.Length);
        Assert.Equal(Color.White, vertices[^1].Color); // the glyphs themselves come last, on top
    }

    [Fact]
    public void TextsWithoutMarkupAreShapedAsWell()
    {
        using var rig = new TextRig();
        var graphic = rig.Add<UiText>("plain", new Vector2(400, 60));
        graphic.RichText = false;
        graphic.RightToLeft = true;
        graphic.Anchor = TextAnchor.UpperRight;
        graphic.Text = "سلام";
        // No frame is rendered here; reading Layout is enough to get the glyphs for the properties
        // set above.
        var layout = graphic.Layout;
        // Glyphs are listed from left to right, so the word's last letter comes first: isolated
        // meem, final lam-alef, initial seen. Meem stands isolated because alef does not join to
        // the letter after it.
        Assert.Equal([0xFEE1, 0xFEFC, 0xFEB3], layout.Glyphs.ToArray().Select(g => g.CodePoint).ToArray());
        // The ligature keeps the index of its lam, 1, and the alef's index 2 is missing. Code that
        // maps glyphs back to characters must expect such gaps.
        Assert.Equal([3, 1, 0], layout.Glyphs.ToArray().Select(g => g.SourceIndex).ToArray());
        Assert.True(layout.Glyphs.ToArray().All(g => g.Face is not null));
        Assert.Equal(graphic.RectTransform.Rect.XMax, graphic.ToLocalX(layout.Glyphs[^1].Right), 1);
        Assert.True(graphic.FirstLineAscender > graphic.FirstLineDescender);
    }

    // A recycled row: disabled, enabled again and given another of the texts the game made beforehand, each frame.
    // The digits and brackets reach the mirroring, bracket and digit tables as well as the joined forms.
    [Theory]
    [InlineData("row ", false, false)]
    [InlineData("row ", false, true)]
    [InlineData("سلام دنیا (", true, false)]
    [InlineData("سلام دنیا (", true, true)]
    public void AWarmTextTakesAFreshStringEachFrameWithoutAllocating(string stem, bool rightToLeft, bool rich)
    {
        // The strings are built up front so that their own allocation stays out of the measured
        // frames.
        var texts = Enumerable.Range(0, 400).Select(i => stem + i + (rightToLeft ? ")" : "")).ToArray();
        _ = TestFonts.Default; // loaded before the rig: the fallback font's one notice is no error of this test
        using var rig = new TextRig();
        TextSystem.For(rig.Host);
        var label = Label.Add(rig, "label", rich, rightToLeft);
        // Runs on across all calls of Frames, so the measured frames start at text 60 and do not
        // replay the warm-up's strings.
        var next = 0;
        void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                label.Graphic.GameObject.SetActive(false);
                label.Graphic.GameObject.SetActive(true);
                label.SetText(texts[next++ % texts.Length]);
                rig.Frame();
            }
        }

        // The warm-up lets buffers and caches grow to their working size; without it their first
        // growth would count as allocation.
        Frames(60);
        Assert.Equal(0, AllocationRounds.Fewest(() => Frames(30)));

        // The reused buffers give what a text laid out from nothing gives.
        var fresh = Label.Add(rig, "fresh", rich, rightToLeft);
        // The counter already points past the last text shown: after 90 frames it is 90 and the
        // label holds text 89, hence the step back.
        fresh.SetText(texts[(next - 1) % texts.Length]);
        var frame = rig.Frame();
        // Two empty lists would compare equal, so the fresh label must be seen to hold glyphs
        // first.
        Assert.NotEmpty(fresh.Glyphs());
        Assert.Equal(fresh.Glyphs(), label.Glyphs());
        Assert.Equal(frame.Ui.Find(fresh.Graphic)!.Value.VertexCount, frame.Ui.Find(label.Graphic)!.Value.VertexCount);
    }

    /// <summary>A text graphic with or without markup: set its text, read its glyphs (source index, code point).</summary>
    private sealed record Label(Graphic Graphic, Action<string> SetText, Func<(int, int)[]> Glyphs)
    {
        public static Label Add(TextRig rig, string name, bool rich, bool rightToLeft)
        {
            var text = rig.Add<UiText>(name, new Vector2(300, 40));
            text.RichText = rich;
            text.RightToLeft = rightToLeft;
            // Both delegates are made once, so calling SetText in the measured loop creates none.
            // Glyphs reads the layout at the time of the call and allocates arrays, so it belongs
            // outside that loop.
            return new(text, t => text.Text = t, () => text.Layout.Glyphs.ToArray().Select(g => (g.SourceIndex, g.CodePoint)).ToArray());
        }
    }
}
