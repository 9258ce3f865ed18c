using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Ui;

/// <summary>
/// Delivers an event to the handlers on an object: every enabled component of the handler type gets it.
/// Destroyed or inactive objects and disabled components get nothing. Also how a component hands an event on
/// to another object (a strip forwarding a cross-axis drag to the scroll view around it). Main thread.
/// </summary>
public static class ExecuteEvents
{
    public static readonly Action<IPointerEnterHandler, PointerEventData> PointerEnterHandler = static (h, d) => h.OnPointerEnter(d);
    public static readonly Action<IPointerExitHandler, PointerEventData> PointerExitHandler = static (h, d) => h.OnPointerExit(d);
    public static readonly Action<IPointerDownHandler, PointerEventData> PointerDownHandler = static (h, d) => h.OnPointerDown(d);
    public static readonly Action<IPointerUpHandler, PointerEventData> PointerUpHandler = static (h, d) => h.OnPointerUp(d);
    public static readonly Action<IPointerClickHandler, PointerEventData> PointerClickHandler = static (h, d) => h.OnPointerClick(d);
    public static readonly Action<IPointerMoveHandler, PointerEventData> PointerMoveHandler = static (h, d) => h.OnPointerMove(d);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitializePotentialDragHandler = static (h, d) => h.OnInitializePotentialDrag(d);
    public static readonly Action<IBeginDragHandler, PointerEventData> BeginDragHandler = static (h, d) => h.OnBeginDrag(d);
    public static readonly Action<IDragHandler, PointerEventData> DragHandler = static (h, d) => h.OnDrag(d);
    public static readonly Action<IEndDragHandler, PointerEventData> EndDragHandler = static (h, d) => h.OnEndDrag(d);
    public static readonly Action<IScrollHandler, PointerEventData> ScrollHandler = static (h, d) => h.OnScroll(d);

    /// <summary>Sends the event to <paramref name="target"/>'s handlers; true when at least one got it.</summary>
    public static bool Execute<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> call)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(call);
        if (!CanReceive(target))
        {
            return false;
        }
        var any = false;
        for (var i = 0; i < target!.ComponentCount; i++)
        {
            if (target.GetComponentAt(i) is T handler and Behaviour { IsActiveAndEnabled: true } b)
            {
                any = true;
                try
                {
                    call(handler, data);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"[UI] {typeof(T).Name} of '{b.Name}' failed:");
                }
                if (!CanReceive(target))
                {
                    break;
                }
            }
        }
        return any;
    }

    /// <summary>Sends the event to the first object from <paramref name="root"/> upwards that handles it; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, PointerEventData data, Action<T, PointerEventData> call)
        where T : class
    {
        var handler = GetEventHandler<T>(root);
        return handler is not null && Execute(handler, data, call) ? handler : null;
    }

    /// <summary>The first object from <paramref name="root"/> upwards with an enabled handler of type <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root)
        where T : class
    {
        if (!CanReceive(root))
        {
            return null;
        }
        for (var t = root!.Transform; t is not null; t = t.Parent)
        {
            if (CanHandle<T>(t.GameObject))
            {
                return t.GameObject;
            }
        }
        return null;
    }

    /// <summary>Whether <paramref name="obj"/> has an enabled handler of type <typeparamref name="T"/>.</summary>
    public static bool CanHandle<T>(GameObject? obj)
        where T : class
    {
        if (!CanReceive(obj))
        {
            return false;
        }
        for (var i = 0; i < obj!.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is T and Behaviour { IsActiveAndEnabled: true })
            {
                return true;
            }
        }
        return false;
    }

    private static bool CanReceive(GameObject? obj) => obj is not null && !obj.IsDestroyed && obj.ActiveInHierarchy;
}
