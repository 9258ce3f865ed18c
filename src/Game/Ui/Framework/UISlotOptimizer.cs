using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>
/// Base of slots in long scrolling panels: a slot outside its panel's viewport is drawn at opacity 0 (it stays
/// active and laid out), and subclasses hear when it comes into view (<see cref="VisibilityHookFirst"/>), leaves it
/// (<see cref="VisibilityHookSecond"/>) and stays in it (<see cref="VisibilityHookThird"/>, every further frame).
/// Main thread.
/// </summary>
public class UISlotOptimizer : Behaviour
{
    public RectTransform? viewPortRect;
    protected RectTransform? ownRect;
    protected CanvasGroup? canvasGroup;
    private bool wasVisible;

    protected override void Awake()
    {
        ownRect = GetComponent<RectTransform>();
        canvasGroup = GetComponent<CanvasGroup>();
    }

    protected override void Update()
    {
        if (viewPortRect is null || viewPortRect.IsDestroyed)
        {
            return;
        }
        var visible = IsInViewport();
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = visible ? 1 : 0;
        }
        if (visible && !wasVisible)
        {
            VisibilityHookFirst();
        }
        else if (!visible && wasVisible)
        {
            VisibilityHookSecond();
        }
        else if (visible)
        {
            VisibilityHookThird();
        }
        wasVisible = visible;
    }

    /// <summary>True when the slot's rectangle overlaps the viewport's with positive area.</summary>
    public bool IsInViewport()
    {
        if (ownRect is null || viewPortRect is null)
        {
            return false;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        ownRect.GetWorldCorners(corners);
        var aMin = new Vector2(corners[0].X, corners[0].Y);
        var aMax = new Vector2(corners[2].X, corners[2].Y);
        viewPortRect.GetWorldCorners(corners);
        var bMin = new Vector2(corners[0].X, corners[0].Y);
        var bMax = new Vector2(corners[2].X, corners[2].Y);
        return aMin.X < bMax.X && bMin.X < aMax.X && aMin.Y < bMax.Y && bMin.Y < aMax.Y;
    }

    /// <summary>The slot has just come into the viewport (also in its first frame when it starts inside).</summary>
    protected virtual void VisibilityHookFirst()
    {
    }

    /// <summary>The slot has just left the viewport.</summary>
    protected virtual void VisibilityHookSecond()
    {
    }

    /// <summary>The slot stays in the viewport: every frame after the one it came in.</summary>
    protected virtual void VisibilityHookThird()
    {
    }
}
