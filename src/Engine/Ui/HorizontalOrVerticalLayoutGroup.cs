/*
 * Shared measuring and placing for rows and columns, where isVertical picks the direction and axis
 * 0 or 1 picks width or height. CalcAlongAxis combines the children's sizes into the group's own
 * minimum, preferred and flexible totals. SetChildrenAlongAxis reads those totals back to divide
 * the real space, so it must run after CalcAlongAxis for the same axis. Both take child sizes from
 * GetChildSizes, which keeps measuring and placing in agreement.
 */
using Engine.Core;

namespace Engine.Ui;

/// <summary>
/// Places children in a row or a column with <see cref="Spacing"/> between them. With child control on an axis
/// it sizes them from their minimum, preferred and flexible sizes (preferred sizes shrink towards the minimum
/// when space is short; flexible ones share what is left); force-expand gives every child a flexible share.
/// Main thread.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [SerializeField]
    private float spacing;
    [SerializeField]
    private bool childForceExpandWidth = true;
    [SerializeField]
    private bool childForceExpandHeight = true;
    [SerializeField]
    private bool childControlWidth = true;
    [SerializeField]
    private bool childControlHeight = true;

    public float Spacing
    {
        get => spacing;
        set
        {
            if (UiLog.Accept(this, nameof(Spacing), value))
            {
                Set(ref spacing, value);
            }
        }
    }

    public bool ChildForceExpandWidth
    {
        get => childForceExpandWidth;
        set => Set(ref childForceExpandWidth, value);
    }

    public bool ChildForceExpandHeight
    {
        get => childForceExpandHeight;
        set => Set(ref childForceExpandHeight, value);
    }

    public bool ChildControlWidth
    {
        get => childControlWidth;
        set => Set(ref childControlWidth, value);
    }

    public bool ChildControlHeight
    {
        get => childControlHeight;
        set => Set(ref childControlHeight, value);
    }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var combinedPadding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var controlSize = axis == 0 ? childControlWidth : childControlHeight;
        var forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0;
        // True when the axis runs across the direction of the group: height for a row, width for a
        // column. Sizes then combine by maximum; along the direction they add up.
        var alongOtherAxis = isVertical ^ (axis == 1);
        var children = RectChildren;
        for (var i = 0; i < children.Count; i++)
        {
            GetChildSizes(children[i], axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            if (alongOtherAxis)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        // The loop adds a gap after each child, so the last one is removed: preferred sizes 50 and
        // 70 with spacing 10 total 130 before padding. An empty group has no gap to remove.
        if (!alongOtherAxis && children.Count > 0)
        {
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        // Holds the preferred total at or above the minimum, so the interpolation range in
        // SetChildrenAlongAxis is not negative.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var rect = RectTransform.Rect;
        var size = axis == 0 ? rect.Width : rect.Height;
        var controlSize = axis == 0 ? childControlWidth : childControlHeight;
        var forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        var alignment = GetAlignmentOnAxis(axis);
        var alongOtherAxis = isVertical ^ (axis == 1);
        var children = RectChildren;
        if (alongOtherAxis)
        {
            var innerSize = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
                // Across the direction each child is fitted on its own. With 100 inside the
                // padding, a child of minimum 20 and preferred 60 gets 60, or the full 100 if it
                // is flexible.
                var requiredSpace = Math.Clamp(innerSize, min, flexible > 0 ? size : preferred);
                var startOffset = GetStartOffset(axis, requiredSpace);
                if (controlSize)
                {
                    SetChildAlongAxis(child, axis, startOffset, requiredSpace);
                }
                else
                {
                    var own = axis == 0 ? child.Rect.Width : child.Rect.Height;
                    // A child whose size is not controlled keeps it and is only aligned in its
                    // slot: 40 wide in a slot of 100 at alignment 0.5 moves 30.
                    var offsetInCell = (requiredSpace - own) * alignment;
                    SetChildAlongAxis(child, axis, startOffset + offsetInCell, own);
                }
            }
            return;
        }
        var pos = axis == 0 ? Padding.Left : Padding.Top;
        var itemFlexibleMultiplier = 0f;
        // Space beyond the preferred total goes to the flexible children or, if there are none,
        // shifts the whole block by the alignment. Without a surplus, placing starts at the
        // padding.
        var surplus = size - (axis == 0 ? PreferredWidth : PreferredHeight);
        if (surplus > 0)
        {
            var flexibleTotal = axis == 0 ? FlexibleWidth : FlexibleHeight;
            if (flexibleTotal == 0)
            {
                // The preferred total includes padding, which is subtracted because the offset is
                // asked for the children's extent alone.
                pos = GetStartOffset(axis, (axis == 0 ? PreferredWidth : PreferredHeight) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            }
            else
            {
                // Space per unit of flexibility: a surplus of 60 over weights 1 and 2 gives 20 per
                // unit, so the children grow by 20 and 40.
                itemFlexibleMultiplier = surplus / flexibleTotal;
            }
        }
        var minTotal = axis == 0 ? MinWidth : MinHeight;
        var preferredTotal = axis == 0 ? PreferredWidth : PreferredHeight;
        // How far children sit between minimum and preferred: size 200 between totals of 100 and
        // 300 gives 0.5, so a child of 40 to 120 gets 80. Below the minimum total it stays 0 and
        // the children overflow instead of shrinking further. Equal totals would divide by zero,
        // hence the separate case.
        var minMaxLerp = preferredTotal != minTotal ? Math.Clamp((size - minTotal) / (preferredTotal - minTotal), 0, 1) : 0;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            var childSize = min + (preferred - min) * minMaxLerp;
            childSize += flexible * itemFlexibleMultiplier;
            if (controlSize)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                var own = axis == 0 ? child.Rect.Width : child.Rect.Height;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment, own);
            }
            // Advances by the slot rather than by the child's own size, so an uncontrolled child
            // leaves the rest of its slot empty.
            pos += childSize + spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        // An uncontrolled child reports its current size as both minimum and preferred, so it
        // can't be squeezed by the interpolation.
        if (!controlSize)
        {
            min = axis == 0 ? child.Rect.Width : child.Rect.Height;
            preferred = min;
            flexible = 0;
        }
        else
        {
            var a = axis == 0 ? RectAxis.Horizontal : RectAxis.Vertical;
            min = LayoutUtility.GetMinSize(child, a);
            preferred = LayoutUtility.GetPreferredSize(child, a);
            flexible = LayoutUtility.GetFlexibleSize(child, a);
        }
        if (forceExpand)
        {
            // Raises the weight to at least 1 and leaves larger ones alone, so a child with 3
            // still gets three times the share of one with 0. This also applies to uncontrolled
            // children, whose slots then grow while they keep their size.
            flexible = MathF.Max(flexible, 1);
        }
    }
}
