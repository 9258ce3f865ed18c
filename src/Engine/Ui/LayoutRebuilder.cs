using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Ui;

/// <summary>
/// Runs the layout of whatever is waiting: once a frame after the late calls (and again before drawing),
/// or at once through <see cref="ForceRebuildLayoutImmediate"/>. A change marks the top-most layout group
/// above it; its rebuild asks sizes bottom-up and sets rectangles top-down, widths first, then heights.
/// Main thread.
/// </summary>
public sealed class LayoutRebuilder
{
    private const int MaxRounds = 8;
    private readonly List<RectTransform> pending = new();
    private readonly HashSet<RectTransform> pendingSet = new(ReferenceEqualityComparer.Instance);
    private readonly List<RectTransform> work = new();
    private readonly List<Component> components = new();
    private int running;

    internal LayoutRebuilder()
    {
    }

    /// <summary>How many layout roots wait for the next pass.</summary>
    public int PendingCount => pending.Count;

    /// <summary>Queues the layout that <paramref name="rect"/> belongs to for the next pass.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (rect.IsDestroyed)
        {
            return;
        }
        UiSystem.For(rect.GameObject.Host).Layout.Mark(rect);
    }

    /// <summary>Lays out <paramref name="rect"/> and everything below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (rect.IsDestroyed)
        {
            return;
        }
        UiSystem.For(rect.GameObject.Host).Layout.Rebuild(rect);
    }

    internal void Mark(RectTransform rect)
    {
        var root = rect;
        for (var t = rect.Transform.Parent; t is not null; t = t.Parent)
        {
            if (RectTransform.Of(t) is not { } parent || !HasEnabled<ILayoutGroup>(t.GameObject))
            {
                break;
            }
            root = parent;
        }
        // A lone rectangle with nothing to lay out (a graphic outside any group) needs no pass.
        if (root == rect && !HasEnabled<ILayoutController>(rect.GameObject))
        {
            return;
        }
        if (pendingSet.Add(root))
        {
            pending.Add(root);
        }
    }

    /// <summary>A rectangle changed outside a layout pass: what it lays out, and the group it sits in, follow.</summary>
    internal void RectChanged(RectTransform rect)
    {
        if (running > 0)
        {
            return;
        }
        var obj = rect.GameObject;
        if (HasEnabled<ILayoutController>(obj) || (rect.Transform.Parent is { } p && HasEnabled<ILayoutGroup>(p.GameObject)))
        {
            Mark(rect);
        }
    }

    /// <summary>Runs every waiting layout; layouts that mark others run those in the same call.</summary>
    internal void Run()
    {
        for (var round = 0; round < MaxRounds && pending.Count > 0; round++)
        {
            work.Clear();
            work.AddRange(pending);
            pending.Clear();
            pendingSet.Clear();
            foreach (var rect in work)
            {
                if (!rect.IsDestroyed && rect.GameObject.ActiveInHierarchy)
                {
                    Rebuild(rect);
                }
            }
        }
        if (pending.Count > 0)
        {
            Log.Warning($"[UI] layouts kept marking each other dirty; {pending.Count} wait for the next frame");
        }
    }

    internal void Rebuild(RectTransform root)
    {
        running++;
        try
        {
            Calculate(root, RectAxis.Horizontal);
            Control(root, RectAxis.Horizontal);
            Calculate(root, RectAxis.Vertical);
            Control(root, RectAxis.Vertical);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[UI] layout of '{root.Name}' failed:");
        }
        finally
        {
            running--;
        }
    }

    private static bool HasEnabled<T>(GameObject obj)
        where T : class
    {
        for (var i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is T and Behaviour { IsActiveAndEnabled: true })
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Children first: a group's wish depends on its children's.</summary>
    private void Calculate(RectTransform rect, RectAxis axis)
    {
        var obj = rect.GameObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        if (HasEnabled<ILayoutGroup>(obj))
        {
            var t = rect.Transform;
            for (var i = 0; i < t.ChildCount; i++)
            {
                if (RectTransform.Of(t.GetChild(i)) is { } child)
                {
                    Calculate(child, axis);
                }
            }
        }
        for (var i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is ILayoutElement element and Behaviour { IsActiveAndEnabled: true })
            {
                if (axis == RectAxis.Horizontal)
                {
                    element.CalculateLayoutInputHorizontal();
                }
                else
                {
                    element.CalculateLayoutInputVertical();
                }
            }
        }
    }

    /// <summary>Parents first: a group sizes its children before they place theirs. Fitters before groups.</summary>
    private void Control(RectTransform rect, RectAxis axis)
    {
        var obj = rect.GameObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        var start = components.Count;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < obj.ComponentCount; i++)
            {
                if (obj.GetComponentAt(i) is ILayoutController controller and Behaviour { IsActiveAndEnabled: true }
                    && (controller is ILayoutSelfController) == (pass == 0))
                {
                    components.Add((Component)controller);
                }
            }
        }
        var end = components.Count;
        for (var i = start; i < end; i++)
        {
            var controller = (ILayoutController)components[i];
            if (axis == RectAxis.Horizontal)
            {
                controller.SetLayoutHorizontal();
            }
            else
            {
                controller.SetLayoutVertical();
            }
        }
        components.RemoveRange(start, end - start);
        var t = rect.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (RectTransform.Of(t.GetChild(i)) is { } child)
            {
                Control(child, axis);
            }
        }
    }
}
