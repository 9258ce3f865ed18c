using System.Numerics;
using Engine.Core;

namespace Engine.Ui;

/// <summary>
/// Base of the groups that place their active children (those not ignoring layout) inside their own rectangle
/// less <see cref="Padding"/>, aligned by <see cref="ChildAlignment"/> when they do not fill it. It reports the
/// sizes its children need, so groups nest and size fitters can fit it. A change of children (added, removed,
/// shown, hidden, reordered) is noticed in the late calls and laid out the same frame. Main thread.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup
{
    private readonly List<RectTransform> children = new();
    [SerializeField]
    private RectOffset padding;
    [SerializeField]
    private TextAnchor childAlignment = TextAnchor.UpperLeft;
    private Vector2 totalMin;
    private Vector2 totalPreferred;
    private Vector2 totalFlexible;
    private int childrenSignature;
    private RectTransform? rectTransform;

    public RectOffset Padding
    {
        get => padding;
        set => Set(ref padding, value);
    }

    public TextAnchor ChildAlignment
    {
        get => childAlignment;
        set => Set(ref childAlignment, value);
    }

    public RectTransform RectTransform => rectTransform ??= UiObjects.RequireRect(GameObject);

    public float MinWidth => totalMin.X;

    public float PreferredWidth => totalPreferred.X;

    public float FlexibleWidth => totalFlexible.X;

    public float MinHeight => totalMin.Y;

    public float PreferredHeight => totalPreferred.Y;

    public float FlexibleHeight => totalFlexible.Y;

    public int LayoutPriority => 0;

    /// <summary>The children laid out, in sibling order, as of the last input calculation.</summary>
    protected IReadOnlyList<RectTransform> RectChildren => children;

    public virtual void CalculateLayoutInputHorizontal()
    {
        children.Clear();
        var t = RectTransform.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveSelf || RectTransform.Of(child) is not { } rect || LayoutUtility.IsIgnored(rect))
            {
                continue;
            }
            children.Add(rect);
        }
        childrenSignature = Signature();
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    /// <summary>Queues this group's layout for the next pass.</summary>
    public void SetDirty()
    {
        if (!IsDestroyed)
        {
            LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
        }
    }

    protected override void Awake() => rectTransform ??= UiObjects.RequireRect(GameObject);

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable() => SetDirty();

    protected override void LateUpdate()
    {
        if (Signature() != childrenSignature)
        {
            SetDirty();
        }
    }

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0)
        {
            totalMin.X = min;
            totalPreferred.X = preferred;
            totalFlexible.X = flexible;
        }
        else
        {
            totalMin.Y = min;
            totalPreferred.Y = preferred;
            totalFlexible.Y = flexible;
        }
    }

    /// <summary>Where a block of <paramref name="requiredSpaceWithoutPadding"/> starts along an axis, by the alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? padding.Horizontal : padding.Vertical);
        var available = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        var surplus = available - required;
        var alignment = GetAlignmentOnAxis(axis);
        return (axis == 0 ? padding.Left : padding.Top) + surplus * alignment;
    }

    /// <summary>0 for left/top, 0.5 centre, 1 right/bottom.</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    /// <summary>
    /// Places a child along one axis: <paramref name="pos"/> from the left or top edge, <paramref name="size"/> long
    /// (or its own size when <paramref name="size"/> is negative).
    /// </summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size = -1)
    {
        if (size < 0)
        {
            size = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            if (axis == 0 ? child.AnchorMin.X != child.AnchorMax.X : child.AnchorMin.Y != child.AnchorMax.Y)
            {
                size = axis == 0 ? child.Rect.Width : child.Rect.Height;
            }
        }
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, pos, size);
    }

    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        SetDirty();
    }

    private int Signature()
    {
        var hash = new HashCode();
        var t = RectTransform.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            hash.Add(child.InstanceId);
            hash.Add(child.ActiveSelf);
        }
        return hash.ToHashCode();
    }
}
