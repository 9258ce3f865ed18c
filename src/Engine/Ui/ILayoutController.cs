namespace Engine.Ui;

/// <summary>
/// Something that sets rectangles during a layout pass: widths first (parents before children), then heights.
/// Main thread.
/// </summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}
