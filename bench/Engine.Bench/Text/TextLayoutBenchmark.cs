using BenchmarkDotNet.Attributes;
using Engine.Text;

namespace Engine.Bench.Text;

/// <summary>
/// The right-to-left fix and the layout of a 300-character mixed Persian paragraph. Goal: the fix
/// plus layout under 50 µs; layout allocates nothing once warm.
/// </summary>
[MemoryDiagnoser]
public class TextLayoutBenchmark
{
    private const string Sentence = "قیمت 1500 سکه برای Zelfon در فروشگاه «مرکزی» است، ولی امروز ۲۰٪ تخفیف دارد! ";

    private readonly TextLayoutEngine engine = new();
    private readonly TextLayout layout = new();
    private readonly RtlTextFixer fixer = new();
    private string paragraph = string.Empty;
    private TextLayoutSettings settings;

    [GlobalSetup]
    public void Setup()
    {
        paragraph = string.Concat(Enumerable.Repeat(Sentence, 5))[..300];
        settings = new TextLayoutSettings
        {
            Font = TextFont.Default ?? throw new InvalidOperationException("no font: run scripts/setup.sh"),
            FontSize = 24,
            Width = 600,
            Height = 400,
            RightToLeft = true,
            Alignment = TextAlignment.Right,
        };
        engine.Layout(paragraph, settings, layout);
    }

    /// <summary>Shaping, bidi order, wrapping and glyph positions of the paragraph, as a text graphic does it.</summary>
    [Benchmark]
    public int Layout()
    {
        engine.Layout(paragraph, settings, layout);
        return layout.GlyphCount;
    }

    /// <summary>The string-level fix (joined forms in visual order) that a caller without a layout uses.</summary>
    [Benchmark]
    public int Fix() => fixer.Fix(paragraph).Length;
}
