using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>
/// Fits the grid layout on its object to the object's width: as many cells of about <see cref="cell"/> as fit with
/// at least <see cref="minGap"/> between them, and equal gaps at the edges and between cells. With
/// <see cref="maxGap"/> set, spare width grows the cells instead of the gaps. Lays out again only when the width
/// changes. Main thread.
/// </summary>
public class EvenGrid : Behaviour
{
    public float cell = 110;
    public float tall = 1;
    public float minGap = 20;
    public float maxGap;
    public GridLayoutGroup? grid;
    public float lastWidth = -1;

    protected override void OnEnable()
    {
        lastWidth = -1;
        ApplyLayout();
    }

    // The engine has no size-changed call: the width is compared each frame, which costs one float compare.
    protected override void LateUpdate() => ApplyLayout();

    /// <summary>Lays the grid out for the current width; nothing when the width is unchanged or not positive.</summary>
    public void ApplyLayout()
    {
        grid ??= GetComponent<GridLayoutGroup>();
        var rect = GetComponent<RectTransform>();
        if (grid is null || rect is null)
        {
            return;
        }
        var w = rect.Rect.Width;
        if (w <= 0 || MathF.Abs(w - lastWidth) < 1e-3f)
        {
            return;
        }
        lastWidth = w;
        var columns = Math.Max(1, (int)MathF.Floor((w - minGap) / (cell + minGap)));
        var gap = MathF.Max(0, (w - columns * cell) / (columns + 1));
        var cellWidth = cell;
        if (maxGap > 0 && gap > maxGap)
        {
            gap = maxGap;
            cellWidth = (w - maxGap * (columns + 1)) / columns;
        }
        var pad = MathF.Round(gap);
        grid.ChildAlignment = TextAnchor.UpperCenter;
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = columns;
        grid.CellSize = new Vector2(cellWidth, cellWidth * tall);
        grid.Spacing = new Vector2(gap, gap);
        grid.Padding = new RectOffset(pad, pad, pad, pad);
    }
}
