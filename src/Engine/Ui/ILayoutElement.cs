namespace Engine.Ui;

/// <summary>
/// Something that tells layout groups and fitters the sizes it wants along each axis. A negative value means
/// "no opinion". The layout calls <see cref="CalculateLayoutInputHorizontal"/> on children before parents, then
/// reads the widths; the same for heights after widths are set (so text can wrap to its width). Main thread.
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();

    float MinWidth { get; }

    float PreferredWidth { get; }

    /// <summary>Share of the space left over after preferred sizes (0: none).</summary>
    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    /// <summary>When several elements on one object have an opinion, the highest priority wins.</summary>
    int LayoutPriority { get; }
}
