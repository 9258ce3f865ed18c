using Engine;
using Engine.Core;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>
/// The right-to-left caret's overlay: selection spans and the caret as flat quads over the display text, in its
/// local space. Rebuilt only when asked. Receives no pointer hits. Main thread.
/// </summary>
public sealed class RtlCaretGraphic : Graphic
{
    private readonly List<float> spans = new(64);

    public RtlCaretGraphic() => RaycastTarget = false;

    public Color caretColor { get; set; } = new(0.1f, 0.1f, 0.1f);

    public Color selectionColor { get; set; } = new(0.66f, 0.81f, 1f, 0.75f);

    public float caretWidth { get; set; } = 3;

    /// <summary>Vertical extent of caret and selection quads.</summary>
    public float yMin { get; set; }

    public float yMax { get; set; }

    public bool caretOn { get; set; }

    /// <summary>Caret centre x.</summary>
    public float caretX { get; set; }

    /// <summary>Selection spans as pairs (left, right).</summary>
    public IReadOnlyList<float> Spans => spans;

    public void ClearSpans() => spans.Clear();

    /// <summary>Appends the span between two x values (the smaller first).</summary>
    public void AddSpan(float a, float b)
    {
        spans.Add(Math.Min(a, b));
        spans.Add(Math.Max(a, b));
    }

    /// <summary>Asks for the quads to be made again before the next draw.</summary>
    public void Rebuild() => SetVerticesDirty();

    protected override void OnPopulateMesh(UiMesh into)
    {
        // Selection first, so the caret stands on top of it.
        var uv = new Rect(0, 0, 1, 1);
        for (var i = 0; i + 1 < spans.Count; i += 2)
        {
            into.AddRect(Rect.MinMax(spans[i], yMin, spans[i + 1], yMax), uv, selectionColor);
        }
        if (caretOn)
        {
            into.AddRect(Rect.MinMax(caretX - caretWidth / 2, yMin, caretX + caretWidth / 2, yMax), uv, caretColor);
        }
    }
}
