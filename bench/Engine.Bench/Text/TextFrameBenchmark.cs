using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Text;
using Engine.Ui;

namespace Engine.Bench.Text;

/// <summary>
/// A headless frame of a canvas with 20 Persian texts and a 200-character input field. Goals: an
/// unchanged frame allocates 0 bytes and lays nothing out again; typing one character lays out only
/// the field (<see cref="Relayouts"/> counts the texts laid out again in the last call).
/// </summary>
[MemoryDiagnoser]
public class TextFrameBenchmark
{
    private readonly List<UiText> texts = new();
    private EngineHost host = null!;
    private HeadlessInput input = null!;
    private UiInputField field = null!;
    private int[] versions = [];
    private bool grow = true;

    /// <summary>Texts laid out again during the last benchmark call.</summary>
    public int Relayouts { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new ManualClock());
        input = new HeadlessInput();
        host.Input = input;
        host.Renderer = new RecordingRenderer(1280, 720);
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        for (var i = 0; i < 20; i++)
        {
            var text = Add(canvas.RectTransform, $"text {i}", new Vector2(0, 340 - i * 34));
            text.RightToLeft = true;
            text.Alignment = TextAlignment.Right;
            text.Text = $"<color=#FFD91A>بازیکن {i}</color>: سلام! قیمت {i * 100} سکه برای Zelfon";
            texts.Add(text);
        }
        var fieldText = Add(canvas.RectTransform, "field", new Vector2(0, -330));
        fieldText.RightToLeft = true;
        fieldText.Wrap = false;
        field = fieldText.GameObject.AddComponent<UiInputField>();
        field.TextComponent = fieldText;
        field.Text = string.Concat(Enumerable.Repeat("سلام دنیا ", 20))[..200];
        field.ActivateInputField();
        host.RunFrames(10, 1.0 / 60);
        versions = new int[texts.Count + 1];
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>A frame in which no text changed.</summary>
    [Benchmark]
    public void UnchangedFrame()
    {
        Remember();
        host.Step(1.0 / 60);
        Relayouts = Count();
    }

    /// <summary>A frame in which one character is typed into the field (or taken back, to keep its length).</summary>
    [Benchmark]
    public void TypeOneCharacter()
    {
        Remember();
        if (grow)
        {
            input.Type("س");
        }
        else
        {
            input.Tap(KeyCode.Backspace);
        }
        grow = !grow;
        host.Step(1.0 / 60);
        Relayouts = Count();
    }

    private void Remember()
    {
        for (var i = 0; i < texts.Count; i++)
        {
            versions[i] = texts[i].Layout.Version;
        }
        versions[^1] = field.TextComponent!.Layout.Version;
    }

    private int Count()
    {
        var n = 0;
        for (var i = 0; i < texts.Count; i++)
        {
            n += texts[i].Layout.Version != versions[i] ? 1 : 0;
        }
        return n + (field.TextComponent!.Layout.Version != versions[^1] ? 1 : 0);
    }

    private static UiText Add(RectTransform parent, string name, Vector2 position)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        var rt = obj.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(900, 32);
        rt.AnchoredPosition = position;
        var text = obj.AddComponent<UiText>();
        text.FontSize = 22;
        return text;
    }
}
