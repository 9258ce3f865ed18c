using Engine.Core;

namespace Engine.Ui;

/// <summary>
/// Sizes its own rectangle to the minimum or preferred size its layout elements report (a text's size, a layout
/// group's content), per axis; a list whose content grows with its rows uses it. Main thread.
/// </summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    [SerializeField]
    private FitMode horizontalFit;
    [SerializeField]
    private FitMode verticalFit;

    public FitMode HorizontalFit
    {
        get => horizontalFit;
        set
        {
            horizontalFit = value;
            Dirty();
        }
    }

    public FitMode VerticalFit
    {
        get => verticalFit;
        set
        {
            verticalFit = value;
            Dirty();
        }
    }

    public void SetLayoutHorizontal() => Fit(RectAxis.Horizontal, horizontalFit);

    public void SetLayoutVertical() => Fit(RectAxis.Vertical, verticalFit);

    protected override void OnEnable() => Dirty();

    private void Fit(RectAxis axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained)
        {
            return;
        }
        var rect = UiObjects.RequireRect(GameObject);
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        rect.SetSizeWithCurrentAnchors(axis, size);
    }

    private void Dirty() => LayoutRebuilder.MarkLayoutForRebuild(UiObjects.RequireRect(GameObject));
}
