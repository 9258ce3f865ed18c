/*
 * Tests how texts and logos follow the game's language: lookup of keys, right-to-left shaping,
 * alignment, typed text and measuring. Most tests build a `Rig`, which sets up a data host with a
 * recording renderer and a canvas, then add a component, assign a text and read back what it
 * shows. Three forms of a text are told apart: the key or text assigned, the `DisplayedText` after
 * lookup, and the `ShapedText` with its letters joined for drawing. The rig has to exist before
 * the language is set or a component made, and disposing it ends the host.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Text;
using Engine.Ui;
using Game.Core;
using Game.Core.Localization;
using Game.Core.Shared;
using Game.Tests.Data;

namespace Game.Tests.Core;

public sealed class LocalizedTextTests
{
    /// <summary>
    /// True for code points in the two Arabic presentation blocks, which hold letters in their
    /// joined shapes. Letters as typed lie outside, U+0643 for example, so a hit proves that
    /// shaping took place.
    /// </summary>
    private static bool IsPresentationForm(int codePoint) => codePoint is >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF;

    /// <summary>
    /// Owns the `DataHost` that every object of a test lives in, so each test holds it in a
    /// `using`.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            Data = new DataHost();
            Data.Host.Renderer = new RecordingRenderer(1280, 720);
            RenderContext.For(Data.Host).SetScreenSize(1280, 720);
            // Made last, once the host, its renderer and the screen size are in place.
            Root = new GameObject("canvas").AddComponent<Canvas>().RectTransform;
        }

        public DataHost Data { get; }

        public RectTransform Root { get; }

        /// <summary>
        /// Anchors and pivot share the centre point, so `SizeDelta` is the full size, 600 by 80
        /// unless told otherwise. The rectangle is set before the component is added, so the
        /// component finds its final size.
        /// </summary>
        public T Add<T>(string name, float width = 600)
            where T : Component, new()
        {
            var obj = new GameObject(name);
            obj.Transform.SetParent(Root.Transform, false);
            var rt = obj.AddComponent<RectTransform>();
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f);
            rt.SizeDelta = new Vector2(width, 80);
            return obj.AddComponent<T>();
        }

        public void Frame() => Data.Host.Step(1 / 60.0);

        public void Dispose() => Data.Dispose();
    }

    [Fact]
    public void AKeyShowsItsPersianTextShapedAndAlignedToTheRight()
    {
        using var rig = new Rig();
        var label = rig.Add<LUIText>("label");
        label.AutoAlignment = true;
        label.text = "chest_golden_title";

        rig.Frame();

        // Displayed text and graphic both keep the letters as stored in the table; the joined
        // shapes appear in `ShapedText` and in the glyphs of the layout.
        Assert.Equal("صندوقچهٔ طلایی", label.DisplayedText);
        Assert.Equal("صندوقچهٔ طلایی", label.Graphic.Text);
        Assert.True(label.Graphic.RightToLeft);
        Assert.Equal((TextAlignment.Right, TextVerticalAlignment.Top), (label.Graphic.Alignment, label.Graphic.VerticalAlignment));
        Assert.NotEqual(label.DisplayedText, label.ShapedText);
        Assert.Contains(label.ShapedText, c => IsPresentationForm(c));
        Assert.Contains(label.Graphic.Layout.Glyphs.ToArray(), g => IsPresentationForm(g.CodePoint));
        Assert.True(label.PreferredWidth > 0);
    }

    /// <summary>
    /// The alignment follows the shown text, not just the language: "ok" left untranslated in
    /// Persian goes to the left, while its translation goes to the right. In English the label
    /// keeps the alignment it had.
    /// </summary>
    public static TheoryData<string, bool, string, string, TextAlignment, bool> Cases => new()
    {
        // language, translate, text, shown, alignment, right to left
        { "fa", false, "ok", "ok", TextAlignment.Left, true },
        { "fa", false, "سلام دوست من", "سلام دوست من", TextAlignment.Right, true },
        { "fa", true, "ok", "باشه", TextAlignment.Right, true },
        { "en", true, "ok", "OK", TextAlignment.Center, false },
        { "en", true, "no_such_key", "no_such_key", TextAlignment.Center, false },
        // A code the tables hold no text of shows the default language, not blanks.
        { "de", true, "ok", "باشه", TextAlignment.Right, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TextsFollowTheLanguageAndTheTranslateSwitch(
        string language, bool translate, string text, string shown, TextAlignment alignment, bool rightToLeft)
    {
        using var rig = new Rig();
        ShareResource.SetLanguage(language);
        var label = rig.Add<LUIText>("label");
        // Centre is a marker that automatic alignment does not choose in these rows, so finding it
        // again in the English ones shows that it was left alone.
        label.Graphic.Alignment = TextAlignment.Center;
        label.AutoAlignment = true;
        label.autoTranslate = translate;

        // Set last, with language and switch in place, and checked with no frame between: the
        // assignment itself must update the label.
        label.Text = text;

        Assert.Equal(shown, label.DisplayedText);
        Assert.Equal(rightToLeft, label.Graphic.RightToLeft);
        Assert.Equal(alignment, label.Graphic.Alignment);
        // Shaped text is expected if the language runs right to left and the shown text has
        // letters to fix; otherwise the text must come through unchanged.
        Assert.Equal(rightToLeft && RtlTextFixer.NeedsFix(shown) ? RtlTextFixer.Shape(shown) : shown, label.ShapedText);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("", "")]
    [InlineData("plain latin 123", "plain latin 123")]
    public void ShapeReturnsEmptyAndLeftToRightTextAsItCame(string? text, string? expected)
    {
        using var rig = new Rig();
        var label = rig.Add<LUIText>("label");

        // Null has to stay null and not become an empty string. The label's method and the static
        // one of the world text keep the same rule.
        Assert.Equal(expected, label.Shape(text));
        Assert.Equal(expected, LUI3DText.Shape(text));
    }

    [Fact]
    public void ShapeKeepsTagsAndDigitsAsWritten()
    {
        using var rig = new Rig();
        var label = rig.Add<LUIText>("label");

        var shaped = label.Shape("<b>قیمت</b> 1500 سکه")!;

        Assert.Contains("<b>", shaped);
        Assert.Contains("</b>", shaped);
        Assert.Contains("1500", shaped);
        Assert.Contains(shaped, c => IsPresentationForm(c));
    }

    [Fact]
    public void AWorldTextShowsItsKeyInTheCurrentLanguage()
    {
        using var rig = new Rig();
        var sign = new GameObject("sign").AddComponent<LUI3DText>();
        sign.text = null;

        rig.Frame();
        // A null text reads back as an empty string once a frame has run.
        Assert.Equal("", sign.text);
        sign.Text = "shop_fruitstall_title";

        Assert.Equal("میوه‌فروشی", sign.DisplayedText);
        Assert.Equal("میوه‌فروشی", sign.World.Text.Text);
        Assert.True(sign.World.Text.RightToLeft);
    }

    [Theory]
    // An initial kaf and a final yeh after beh: the Persian letters' shapes in a Persian text, the Arabic
    // letters' own in an Arabic one.
    [InlineData(null, 0xFB90, 0xFBFD)]
    [InlineData("fa", 0xFB90, 0xFBFD)]
    [InlineData("ar", 0xFEDB, 0xFEF2)]
    public void ArabicKafAndYehArePersianShapedExceptInAnArabicTextAndTheTextStaysAsWritten(string? textLanguage, int kaf, int yeh)
    {
        using var rig = new Rig();
        // The game's language stays Persian in all rows. A label without a language of its own
        // takes that one, so the null row expects the same shapes as "fa".
        ShareResource.SetLanguage("fa");
        var label = rig.Add<LUIText>("label");
        label.autoTranslate = false;
        label.Language = textLanguage;
        // Five Arabic letters, kaf at index 0 and yeh at index 4. Kaf joins the letter after it
        // and so takes its initial shape; yeh follows beh and takes its final one.
        const string written = "\u0643\u062A\u0627\u0628\u064A";

        label.Text = written;

        var layout = label.Graphic.Layout;
        // Glyphs stand in drawing order, which differs from the order of the text, so the glyph is
        // looked up by its source index.
        Assert.Equal(kaf, layout.Glyphs[layout.GetGlyphOfSource(0)].CodePoint);
        Assert.Equal(yeh, layout.Glyphs[layout.GetGlyphOfSource(4)].CodePoint);
        Assert.Contains((char)kaf, label.ShapedText);
        // Only the drawing changes: what the caret, hit tests, search and copy read is the text as written.
        Assert.Equal(written, label.DisplayedText);
        Assert.Equal(written, layout.Text);
        // A round trip: the caret's x position before the second letter, at half the height of the
        // first line, must hit index 1 again.
        Assert.Equal(1, layout.HitTest(layout.GetCaretX(1, out _), (layout.FirstLineAscender + layout.FirstLineDescender) / 2));
        Assert.Equal(written[0], layout.Text[layout.Glyphs[layout.GetGlyphOfSource(0)].SourceIndex]);
    }

    [Fact]
    public void TypedTextIsShownThroughItsDisplayAndNeverLookedUpAsAKey()
    {
        using var rig = new Rig();
        var display = rig.Add<LUIText>("display");
        var input = rig.Add<UiInputField>("input");
        var typed = input.GameObject.AddComponent<LUIInputText>();
        typed.rtlText = display;
        rig.Frame();

        // "ok" is also a key in the tables and would show as "باشه" if it were looked up, so
        // seeing "ok" proves that typed text is left alone.
        input.Text = "ok";
        Assert.Equal("ok", display.DisplayedText);
        input.Text = "سلام";
        Assert.Equal("سلام", display.DisplayedText);
        Assert.Equal("سلام", typed.Text);
        // Writing through the `LUIInputText` reaches the input field as well as the display, and
        // this real key is not translated either.
        typed.Text = "chest_golden_title";
        Assert.Equal("chest_golden_title", input.Text);
        Assert.Equal("chest_golden_title", display.DisplayedText);
    }

    [Fact]
    public void CalculatorsMeasureByNameAndAnUnknownNameMeasuresNothing()
    {
        using var rig = new Rig();
        var label = rig.Add<LUIText>("measured");
        label.autoTranslate = false;
        var calculator = new GameObject("price-width").AddComponent<TextSizeCalculator>();
        calculator.lUIText = label;

        // The static call finds the calculator by the name of its game object and measures with
        // the label assigned to it.
        var shortWidth = TextSizeCalculator.Measure("price-width", "۱۲");
        var longWidth = TextSizeCalculator.Measure("price-width", "۱۲۳۴۵۶ سکهٔ طلا");

        Assert.True(shortWidth > 0);
        Assert.True(longWidth > shortWidth);
        Assert.Equal(longWidth, calculator.Measure("۱۲۳۴۵۶ سکهٔ طلا"));
        Assert.Equal(0, TextSizeCalculator.Measure("no-such-calculator", "۱۲"));
        // A newer calculator takes over the name. It has no label yet and so measures 0, which
        // shows that the older one is no longer asked; given the same label, it returns the same
        // width.
        var replacement = new GameObject("price-width").AddComponent<TextSizeCalculator>();
        Assert.Equal(0, TextSizeCalculator.Measure("price-width", "x"));
        replacement.lUIText = label;
        Assert.Equal(shortWidth, TextSizeCalculator.Measure("price-width", "۱۲"));
    }

    /// <summary>
    /// A language without a model falls back to the first in the list: "de" shows "fa" in the third
    /// row, and "fa" shows "en" where that is the sole model. An empty list shows nothing.
    /// </summary>
    public static TheoryData<string[], string, string?> Logos => new()
    {
        { ["fa", "en"], "en", "en" },
        { ["fa", "en"], "fa", "fa" },
        { ["fa", "en"], "de", "fa" },
        { ["en"], "fa", "en" },
        { [], "fa", null },
    };

    [Theory]
    [MemberData(nameof(Logos))]
    public void ALogoShowsTheMeshOfTheLanguageElseTheFirst(string[] languages, string language, string? shown)
    {
        using var rig = new Rig();
        ShareResource.SetLanguage(language);
        var logo = new GameObject("logo").AddComponent<LocalizedLogo>();
        // Each mesh is named after its language, so the name of the shown mesh tells which model
        // was picked.
        logo.models.AddRange(languages.Select(l => new LocalizedLogo.Model { language = l, mesh = new Mesh(l) }));

        rig.Frame();

        Assert.Equal(shown, logo.ShownMesh?.Name);
    }

    [Fact]
    public void ALogoModelWithoutAMeshLeavesTheShownOne()
    {
        using var rig = new Rig();
        var logo = new GameObject("logo").AddComponent<LocalizedLogo>();
        logo.models.Add(new LocalizedLogo.Model { language = "fa", mesh = new Mesh("fa") });
        // This model matches "en" but has no mesh. Switching to it must neither clear the logo nor
        // fail, so the mesh of the first frame stays.
        logo.models.Add(new LocalizedLogo.Model { language = "en" });
        rig.Frame();

        logo.SetLanguage("en");

        Assert.Equal("fa", logo.ShownMesh?.Name);
    }
}
