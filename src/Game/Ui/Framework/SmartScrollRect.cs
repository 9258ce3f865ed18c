using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>
/// A scroll view that hands a drag across its own axis to the nearest enclosing scroll view of the other axis, so
/// a horizontal strip can sit inside a vertical page. Until the pointer has moved more than
/// <see cref="DecisionDistance"/> units the drag moves this view. Main thread.
/// </summary>
public class SmartScrollRect : ScrollRect
{
    /// <summary>How far the pointer must move before the drag is given to this view or to the parent.</summary>
    public const float DecisionDistance = 10;

    private ScrollRect? parentScroll;
    private bool routeToParent;
    private Vector2 dragStart;
    private bool directionDecided;

    /// <summary>The enclosing scroll view that takes cross-axis drags, if any.</summary>
    public ScrollRect? ParentScroll => parentScroll;

    protected override void Start() => FindParentScroll();

    /// <summary>Finds the nearest ancestor scroll view that scrolls along an axis this one does not.</summary>
    public void FindParentScroll()
    {
        parentScroll = null;
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var candidate = t.GameObject.GetComponent<ScrollRect>();
            if (candidate is null || candidate == this)
            {
                continue;
            }
            if ((!Horizontal && candidate.Horizontal) || (!Vertical && candidate.Vertical))
            {
                parentScroll = candidate;
                return;
            }
        }
    }

    /// <summary>True when a drag of <paramref name="delta"/> belongs to the parent rather than to this view.</summary>
    public bool IsCrossAxisDrag(Vector2 delta)
    {
        if (Horizontal && !Vertical)
        {
            return MathF.Abs(delta.Y) > MathF.Abs(delta.X);
        }
        if (Vertical && !Horizontal)
        {
            return MathF.Abs(delta.X) > MathF.Abs(delta.Y);
        }
        return false;
    }

    public override void OnInitializePotentialDrag(PointerEventData eventData)
    {
        base.OnInitializePotentialDrag(eventData);
        directionDecided = false;
        routeToParent = false;
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        dragStart = eventData.Position;
        base.OnBeginDrag(eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        var parent = LiveParent();
        if (!directionDecided)
        {
            var delta = eventData.Position - dragStart;
            if (delta.Length() > DecisionDistance)
            {
                directionDecided = true;
                routeToParent = IsCrossAxisDrag(delta);
                if (routeToParent && parent is not null)
                {
                    ExecuteEvents.Execute(parent.GameObject, eventData, ExecuteEvents.BeginDragHandler);
                }
            }
        }
        if (routeToParent && parent is not null)
        {
            ExecuteEvents.Execute(parent.GameObject, eventData, ExecuteEvents.DragHandler);
        }
        else
        {
            base.OnDrag(eventData);
        }
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        var parent = LiveParent();
        if (routeToParent && parent is not null)
        {
            ExecuteEvents.Execute(parent.GameObject, eventData, ExecuteEvents.EndDragHandler);
        }
        else
        {
            base.OnEndDrag(eventData);
        }
        routeToParent = false;
        directionDecided = false;
    }

    private ScrollRect? LiveParent() => parentScroll is { IsDestroyed: false } p ? p : null;
}
