using Engine.Core;

namespace Engine.Ui;

/// <summary>
/// Clips everything below it to its own rectangle (a scroll view's viewport). Nested masks clip to the
/// overlap of their rectangles. Screen canvases clip with the backend's scissor and skip graphics wholly
/// outside; world canvases skip graphics wholly outside and trim the axis-aligned quads of the rest.
/// Main thread.
/// </summary>
public sealed class RectMask : Behaviour
{
    private RectTransform? rectTransform;

    public RectTransform RectTransform => rectTransform ??= UiObjects.RequireRect(GameObject);

    protected override void Awake() => rectTransform ??= UiObjects.RequireRect(GameObject);
}
