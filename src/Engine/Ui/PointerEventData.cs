using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// What one pointer is doing, handed to every pointer handler. The mouse's left, right and middle buttons are
/// pointers 0, 1 and 2; a touch is the pointer of its finger id. Positions are screen pixels from the
/// bottom-left. The same object lives for the pointer's whole life, so a handler may keep it during a drag.
/// Main thread.
/// </summary>
public sealed class PointerEventData
{
    public PointerEventData(int pointerId, PointerButton button)
    {
        PointerId = pointerId;
        Button = button;
    }

    public int PointerId { get; }

    public PointerButton Button { get; }

    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous frame's event.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>Wheel notches this frame (y up positive).</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>The top-most object under the pointer that the raycast hit (before handler lookup).</summary>
    public GameObject? CurrentRaycastObject { get; internal set; }

    /// <summary>The object the pointer is over (entered).</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press (its down or click handler), while pressed.</summary>
    public GameObject? PointerPress { get; set; }

    /// <summary>The top-most object hit at press time, whether or not it handles it.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The object receiving drag events for this press.</summary>
    public GameObject? PointerDrag { get; set; }

    public bool Dragging { get; set; }

    /// <summary>Whether releasing now would click (false once a drag began elsewhere).</summary>
    public bool EligibleForClick { get; set; }

    public int ClickCount { get; internal set; }

    public float ClickTime { get; internal set; }

    /// <summary>The camera that turns this pointer into the pressed canvas's space (null for overlays).</summary>
    public Camera? PressEventCamera { get; internal set; }

    /// <summary>The camera of the canvas the pointer is over now (null for overlays).</summary>
    public Camera? EnterEventCamera { get; internal set; }

    /// <summary>Drags begin only after the pointer moved the event system's threshold; a handler may turn that off.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;

    /// <summary>True while the pointer moved this frame.</summary>
    public bool IsPointerMoving => Delta.LengthSquared() > 0;
}
