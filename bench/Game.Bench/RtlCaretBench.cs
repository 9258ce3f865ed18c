using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Core;
using Engine.Text;
using Engine.Ui;
using Game.Core;
using Game.Core.Localization;
using Game.Ui.Framework;

namespace Game.Bench;

/// <summary>
/// A right-to-left input field of 200 mixed characters (Persian, English, Persian digits). A keystroke lays the display
/// out again, rebuilds the caret's maps and places the caret: goal under 100 µs. A caret move without an edit only
/// places and redraws the caret: goal 0 B.
/// </summary>
[MemoryDiagnoser]
public class RtlCaretBench
{
    private EngineHost host = null!;
    private UiInputField field = null!;
    private RtlInputCaret caret = null!;
    private string text = string.Empty;
    private string typed = string.Empty;
    private bool edited;
    private int at;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new ManualClock());
        var root = new GameObject("canvas").AddComponent<Canvas>().RectTransform;
        var fieldObject = new GameObject("field");
        fieldObject.Transform.SetParent(root.Transform, false);
        var rt = fieldObject.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(900, 80);
        var displayObject = new GameObject("display");
        displayObject.Transform.SetParent(rt.Transform, false);
        var drt = displayObject.AddComponent<RectTransform>();
        drt.AnchorMin = Vector2.Zero;
        drt.AnchorMax = Vector2.One;
        drt.SizeDelta = Vector2.Zero;
        var display = displayObject.AddComponent<LUIText>();
        display.autoTranslate = false;
        display.Graphic.FontSize = 32;
        display.Graphic.Wrap = false;
        display.Graphic.Alignment = TextAlignment.Right;
        field = fieldObject.AddComponent<UiInputField>();
        field.TextComponent = display.Graphic;
        field.CaretBlinkRate = 0;
        var localized = fieldObject.AddComponent<LUIInputText>();
        localized.rtlText = display;
        caret = fieldObject.AddComponent<RtlInputCaret>();
        text = string.Concat(Enumerable.Repeat("سلام world ۱۲۳ ", 14))[..200];
        typed = text[..100] + "ب" + text[100..];
        localized.Text = text;
        field.ActivateInputField();
        host.Step(1 / 60.0);
        if (!caret.Maps.MapsValid || caret.Maps.CaretXs.Count != 201)
        {
            throw new InvalidOperationException("the caret's maps did not build");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One character typed in the middle, or taken out again: the display, the maps and the caret anew.</summary>
    [Benchmark(Baseline = true)]
    public float Keystroke()
    {
        edited = !edited;
        field.Text = edited ? typed : text;
        field.Select(101, 101);
        caret.FrameStep();
        return caret.CaretXAt(101);
    }

    /// <summary>The caret moved by an arrow or a tap: placed and redrawn, nothing laid out.</summary>
    [Benchmark]
    public float CaretMove()
    {
        at = at == 10 ? 150 : 10;
        field.Select(at, at);
        caret.FrameStep();
        return caret.CaretXAt(at);
    }
}
