using System.Numerics;
using Engine.Rendering;
using Engine.Ui;

namespace Engine.Tests.Ui;

public sealed class TextGraphicTests
{
    /// <summary>An engine that records what it was asked and places one glyph per character 10 units apart.</summary>
    private sealed class FakeEngine : ITextLayoutEngine
    {
        public List<TextLayoutRequest> Requests { get; } = new();

        public void Layout(in TextLayoutRequest request, TextLayout result)
        {
            Requests.Add(request);
            result.Clear();
            for (var i = 0; i < request.Text.Length; i++)
            {
                result.AddGlyph(new TextGlyph(i, request.Text[i], 0, i * 10, 5, 2, 0, new Rect(i * 10, 0, 8, 8), new Rect(0, 0, 1, 1), Texture2D.White));
            }
            result.AddLine(new TextLine(0, request.Text.Length, 12, -3, 0, request.Text.Length * 10));
            result.PreferredWidth = request.Text.Length * 10;
            result.PreferredHeight = 15;
        }
    }

    [Fact]
    public void TheGraphicDrawsWhatItsEngineLaysOutAndPassesItsSettings()
    {
        using var rig = new UiRig(1920, 1080);
        var engine = new FakeEngine();
        rig.Ui.TextLayout = engine;
        var text = rig.Add<TextGraphic>("label", rig.Root, Vector2.Zero, new Vector2(200, 40));
        text.Text = "abc";
        text.FontSize = 30;
        text.Font = "title";
        text.Alignment = TextAnchor.MiddleRight;
        text.RightToLeft = true;
        var frame = rig.Frame();
        var request = engine.Requests.Last();
        Assert.Equal(new TextLayoutRequest("abc", "title", 30, new Rect(-100, -20, 200, 40), TextAnchor.MiddleRight, true, 1, true), request);
        var item = frame.Ui.Find(text)!.Value;
        Assert.Equal(3 * 4, item.VertexCount);
        Assert.Equal(new Rect(960 + 10, 540, 8, 8), Rect.MinMax(frame.Ui.VerticesOf(item)[4].Position.X, frame.Ui.VerticesOf(item)[4].Position.Y, frame.Ui.VerticesOf(item)[6].Position.X, frame.Ui.VerticesOf(item)[6].Position.Y));
        Assert.Equal(12, text.TextLayout.FirstLineAscender);
        Assert.Equal(-3, text.TextLayout.FirstLineDescender);
        Assert.Equal(20 + 2 * 5, text.TextLayout.Glyphs[2].Right);
        Assert.Equal(30, text.PreferredWidth);

        // Nothing changed: the text is not laid out again.
        var asked = engine.Requests.Count;
        rig.Frame();
        Assert.Equal(asked, engine.Requests.Count);
    }

    [Fact]
    public void ThePlainEngineWrapsAtSpacesAndKeepsSourceIndices()
    {
        var engine = new PlainTextLayoutEngine(BuiltInGlyphSource.Instance);
        var layout = new TextLayout();
        // 'a' advances 0.55 em: at size 10, "aaaa" is 22 units; a 40 wide box fits "aaaa" but not "aaaa aaaa".
        engine.Layout(new TextLayoutRequest("aaaa aaaa\naa", null, 10, new Rect(0, 0, 40, 100), TextAnchor.UpperLeft, true, 1, false), layout);
        Assert.Equal(3, layout.LineCount);
        Assert.Equal([0, 0, 0, 0, 0, 1, 1, 1, 1, 2, 2], layout.Glyphs.Select(g => g.Line));
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 8, 10, 11], layout.Glyphs.Select(g => g.SourceIndex));
        Assert.Equal(0, layout.Glyphs[5].OriginX, 4);
        Assert.Equal(22, layout.Lines[0].Width, 3);
        Assert.Equal(100 - 8, layout.Lines[0].Baseline, 3);
        Assert.Equal(100, layout.FirstLineAscender, 3);
        Assert.Equal(92 - 2, layout.FirstLineDescender, 3);
        Assert.Equal(100 - 8 - 12, layout.Lines[1].Baseline, 3);
        Assert.Equal(2 * 12 + 10, layout.PreferredHeight, 3);
        Assert.Equal(22 + 2.8f + 22, layout.PreferredWidth, 3);

        engine.Layout(new TextLayoutRequest("ab", null, 10, new Rect(0, 0, 40, 100), TextAnchor.LowerRight, false, 1, false), layout);
        Assert.Equal(40, layout.Glyphs[^1].Right, 3);
        Assert.Equal(10, layout.FirstLineAscender, 3);
    }

    [Fact]
    public void ReplacingTheHostEngineLaysTextOutAgain()
    {
        using var rig = new UiRig(1920, 1080);
        var text = rig.Add<TextGraphic>("label", rig.Root, Vector2.Zero, new Vector2(200, 40));
        text.Text = "hello";
        rig.Frame();
        Assert.Equal(5, text.GlyphCount);
        var engine = new FakeEngine();
        rig.Ui.TextLayout = engine;
        Assert.Equal(5, text.GlyphCount);
        Assert.Single(engine.Requests);
        Assert.Equal(0, text.TextLayout.Glyphs[0].OriginX);
    }

    [Fact]
    public void AFontSizeThatIsNotAPositiveNumberIsRefused()
    {
        using var rig = new UiRig(1920, 1080);
        rig.Expect("[UI]");
        var text = rig.Add<TextGraphic>("label", rig.Root, Vector2.Zero, new Vector2(200, 40));
        text.FontSize = 18;
        text.FontSize = float.NaN;
        text.FontSize = -3;
        text.FontSize = 0;
        Assert.Equal(18, text.FontSize);
        Assert.Equal(2, rig.Lines.Count(l => l.Message.StartsWith("[UI] 'label'", StringComparison.Ordinal)));
    }
}
