using Engine.Core;
using Engine.Text;

namespace Engine.Ui;

/// <summary>
/// Draws an input field's selection spans and caret over its text, in the text's own space. Rebuilt
/// only when the drawn state changes. Main thread.
/// </summary>
public sealed class InputCaretGraphic : Graphic
{
    private readonly List<float> spans = new(64);

    public Color CaretColor { get; set; } = new(0.1f, 0.1f, 0.1f);

    public Color SelectionColor { get; set; } = new(0.66f, 0.81f, 1f, 0.75f);

    public float CaretWidth { get; set; } = 2;

    /// <summary>Vertical extent of caret and selection.</summary>
    public float YMin { get; private set; }
    public float YMax { get; private set; }

    public bool CaretOn { get; private set; }

    /// <summary>Caret centre x.</summary>
    public float CaretX { get; private set; }

    /// <summary>Selection spans as pairs (left, right).</summary>
    public IReadOnlyList<float> Spans => spans;

    public InputCaretGraphic() => RaycastTarget = false;

    /// <summary>Sets what is drawn and rebuilds the quads.</summary>
    public void Set(float yMin, float yMax, bool caretOn, float caretX, ReadOnlySpan<float> selection)
    {
        YMin = yMin;
        YMax = yMax;
        CaretOn = caretOn;
        CaretX = caretX;
        spans.Clear();
        for (var i = 0; i + 1 < selection.Length; i += 2)
        {
            spans.Add(Math.Min(selection[i], selection[i + 1]));
            spans.Add(Math.Max(selection[i], selection[i + 1]));
        }
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(UiMesh into)
    {
        // Selection first, so the caret stands on top of it.
        for (var i = 0; i + 1 < spans.Count; i += 2)
        {
            into.AddRect(Rect.MinMax(spans[i], YMin, spans[i + 1], YMax), new Rect(0, 0, 1, 1), SelectionColor);
        }
        if (CaretOn)
        {
            into.AddRect(Rect.MinMax(CaretX - CaretWidth / 2, YMin, CaretX + CaretWidth / 2, YMax), new Rect(0, 0, 1, 1), CaretColor);
        }
    }
}
