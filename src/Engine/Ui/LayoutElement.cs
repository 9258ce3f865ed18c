/*
 * Holds layout sizes as stored values, so a layout pass reads them back without computing anything
 * here. Property setters go through one of two Set overloads, which store a changed value and then
 * call Dirty. Dirty hands the object's rectangle to LayoutRebuilder, which queues the top-most
 * enclosing group for the next pass. Enabling and disabling take the same path.
 */
using Engine.Core;

namespace Engine.Ui;

/// <summary>
/// Overrides the sizes an object reports to its parent's layout group (priority 1, above graphics), or takes
/// it out of the group's layout altogether with <see cref="IgnoreLayout"/>. A negative size means "not set".
/// Main thread.
/// </summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    [SerializeField]
    private bool ignoreLayout;
    [SerializeField]
    private float minWidth = -1;
    [SerializeField]
    private float minHeight = -1;
    [SerializeField]
    private float preferredWidth = -1;
    [SerializeField]
    private float preferredHeight = -1;
    [SerializeField]
    private float flexibleWidth = -1;
    [SerializeField]
    private float flexibleHeight = -1;
    [SerializeField]
    private int layoutPriority = 1;

    /// <summary>
    /// LayoutGroup's child signature hashes instance ids and active flags, not this flag, so its
    /// LateUpdate would miss a change; the Dirty call in Set queues the pass that gathers the
    /// children again.
    /// </summary>
    public bool IgnoreLayout
    {
        get => ignoreLayout;
        set => Set(ref ignoreLayout, value);
    }

    public float MinWidth
    {
        get => minWidth;
        set => Set(ref minWidth, value, nameof(MinWidth));
    }

    public float MinHeight
    {
        get => minHeight;
        set => Set(ref minHeight, value, nameof(MinHeight));
    }

    public float PreferredWidth
    {
        get => preferredWidth;
        set => Set(ref preferredWidth, value, nameof(PreferredWidth));
    }

    public float PreferredHeight
    {
        get => preferredHeight;
        set => Set(ref preferredHeight, value, nameof(PreferredHeight));
    }

    public float FlexibleWidth
    {
        get => flexibleWidth;
        set => Set(ref flexibleWidth, value, nameof(FlexibleWidth));
    }

    public float FlexibleHeight
    {
        get => flexibleHeight;
        set => Set(ref flexibleHeight, value, nameof(FlexibleHeight));
    }

    public int LayoutPriority
    {
        get => layoutPriority;
        set => Set(ref layoutPriority, value);
    }

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    protected override void OnEnable() => Dirty();

    /// <summary>
    /// Marking still works while this component is disabled, because the rebuilder looks for
    /// enabled groups on the parents.
    /// </summary>
    protected override void OnDisable() => Dirty();

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        Dirty();
    }

    /// <summary>
    /// Equality is tested first, so repeating the current value skips UiLog.Accept; a value it
    /// turns down leaves the field unchanged and queues nothing.
    /// </summary>
    private void Set(ref float field, float value, string name)
    {
        if (field == value || !UiLog.Accept(this, name, value))
        {
            return;
        }
        field = value;
        Dirty();
    }

    /// <summary>
    /// Does nothing on an object without a RectTransform.
    /// </summary>
    private void Dirty()
    {
        if (GameObject.GetComponent<RectTransform>() is { } rect)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rect);
        }
    }
}
