using Engine.Core;

namespace Engine.Ui;

/// <summary>
/// Reads the sizes the layout elements on an object want: among enabled elements with an opinion (a value of
/// zero or more), the highest <see cref="ILayoutElement.LayoutPriority"/> wins, and among equals the largest
/// value. Preferred sizes are at least the minimum sizes. Main thread.
/// </summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, RectAxis axis) =>
        axis == RectAxis.Horizontal ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, RectAxis axis) =>
        axis == RectAxis.Horizontal ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, RectAxis axis) =>
        axis == RectAxis.Horizontal ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, static e => e.MinWidth, 0);

    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(Get(rect, static e => e.MinWidth, 0), Get(rect, static e => e.PreferredWidth, 0));

    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, static e => e.FlexibleWidth, 0);

    public static float GetMinHeight(RectTransform rect) => Get(rect, static e => e.MinHeight, 0);

    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(Get(rect, static e => e.MinHeight, 0), Get(rect, static e => e.PreferredHeight, 0));

    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, static e => e.FlexibleHeight, 0);

    /// <summary>Whether the object is left out of its parent group's layout (a layout element asks so).</summary>
    public static bool IsIgnored(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var obj = rect.GameObject;
        for (var i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is LayoutElement { IsActiveAndEnabled: true, IgnoreLayout: true })
            {
                return true;
            }
        }
        return false;
    }

    private static float Get(RectTransform rect, Func<ILayoutElement, float> property, float fallback)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var obj = rect.GameObject;
        var best = fallback;
        var bestPriority = int.MinValue;
        for (var i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is not ILayoutElement element || obj.GetComponentAt(i) is Behaviour { IsActiveAndEnabled: false })
            {
                continue;
            }
            var value = property(element);
            if (!(value >= 0) || !float.IsFinite(value))
            {
                continue;
            }
            var priority = element.LayoutPriority;
            if (priority > bestPriority)
            {
                best = value;
                bestPriority = priority;
            }
            else if (priority == bestPriority && value > best)
            {
                best = value;
            }
        }
        return best;
    }
}
