/*
 * Resizes a UI rectangle so that its width divided by its height matches a set ratio. Enabling it
 * or setting a property only queues a layout rebuild; the resizing is done by Apply, which both
 * layout callbacks run. The two parent-based modes also run it from LateUpdate, while the other
 * modes wait for a layout pass.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Ui;

/// <summary>Keeps its rectangle at <see cref="AspectRatio"/> (width / height) by <see cref="AspectMode"/>. Main thread.</summary>
public sealed class AspectRatioFitter : Behaviour, ILayoutSelfController
{
    [SerializeField]
    private AspectMode aspectMode;
    [SerializeField]
    private float aspectRatio = 1;

    public AspectMode AspectMode
    {
        get => aspectMode;
        set
        {
            aspectMode = value;
            Dirty();
        }
    }

    public float AspectRatio
    {
        get => aspectRatio;
        set
        {
            // A refused value leaves the old ratio and queues no rebuild. Zero must stay out
            // because Apply divides by the ratio.
            if (!UiLog.Accept(this, nameof(AspectRatio), value) || value <= 0)
            {
                return;
            }
            aspectRatio = value;
            Dirty();
        }
    }

    public void SetLayoutHorizontal() => Apply();

    public void SetLayoutVertical() => Apply();

    protected override void OnEnable() => Dirty();

    protected override void LateUpdate()
    {
        // The parent can change size without a layout of ours: the fit follows it.
        if (aspectMode is AspectMode.FitInParent or AspectMode.EnvelopeParent)
        {
            Apply();
        }
    }

    private void Apply()
    {
        var rect = UiObjects.RequireRect(GameObject);
        switch (aspectMode)
        {
            case AspectMode.WidthControlsHeight:
                rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, rect.Rect.Width / aspectRatio);
                break;
            case AspectMode.HeightControlsWidth:
                rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, rect.Rect.Height * aspectRatio);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
            {
                // Without a parent rectangle there is nothing to measure against, so the current
                // size and anchors stay.
                if (rect.ParentRect is not { } parent)
                {
                    return;
                }
                var p = parent.Rect.Size;
                var size = p;
                // True keeps the parent's width, false its height. With a 200x100 parent and ratio
                // 1, 100 < 200 holds: fitting flips it to false and gives 100x100, enveloping
                // leaves it true and gives 200x200.
                var widthFirst = p.Y * aspectRatio < p.X ^ aspectMode == AspectMode.FitInParent;
                if (widthFirst)
                {
                    size.Y = p.X / aspectRatio;
                }
                else
                {
                    size.X = p.Y * aspectRatio;
                }
                rect.AnchorMin = Vector2.Zero;
                rect.AnchorMax = Vector2.One;
                rect.AnchoredPosition = Vector2.Zero;
                // The anchors now span the parent, so the size is stored as a difference from it:
                // (-100, 0) for the fitted 100x100 above.
                rect.SizeDelta = size - p;
                break;
            }
        }
    }

    private void Dirty() => LayoutRebuilder.MarkLayoutForRebuild(UiObjects.RequireRect(GameObject));
}
