/*
 * Turns drag, wheel, scrollbar and normalized-position input into one value, the content's
 * anchored position. Pointer handlers move the content at once; the late call then springs or
 * glides it when no drag is active, samples the drag speed, and updates the scrollbars and raises
 * the change event if anything differs from the last snapshot. All edge arithmetic reads the
 * cached view and content bounds, so UpdateBounds has to run after any move and before
 * CalculateOffset. Drags, wheel steps and late motion go through SetContentAnchoredPosition, while
 * SetNormalizedPosition writes to the content directly.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Ui;

/// <summary>
/// A scroll view: dragging or the wheel moves <see cref="Content"/> inside <see cref="Viewport"/> (its own
/// rectangle when not set) along the allowed axes. Elastic movement lets the content be pulled past an edge with
/// growing resistance and springs it back over about <see cref="Elasticity"/> seconds; with inertia a released
/// drag keeps its speed and slows by <see cref="DecelerationRate"/> per second. For content anchored at its top,
/// the content's vertical anchored position is the scroll offset: 0 at the top, growing downwards, negative while
/// pulled down past the top. Normalized positions run 0..1 (vertical: 1 at the top). The drag handlers are
/// virtual so a subclass can hand drags to another object. Motion runs in the late calls on unscaled time.
/// Main thread.
/// </summary>
public class ScrollRect : Behaviour, ICloneCallback, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [SerializeField]
    private RectTransform? content;
    [SerializeField]
    private RectTransform? viewport;
    /// <summary>
    /// The pointer's place in the view's local space when the drag began; with contentStart it
    /// forms the fixed reference that OnDrag measures from.
    /// </summary>
    private Vector2 pointerStart;
    private Vector2 contentStart;
    private Vector2 velocity;
    private bool dragging;
    /// <summary>
    /// Set by a wheel step and cleared at the end of the next late call, so it softens the spring
    /// for that one call.
    /// </summary>
    private bool scrolling;
    /// <summary>
    /// This snapshot of position and bounds serves two purposes in LateUpdate: detecting a change
    /// worth reporting, and measuring the drag speed.
    /// </summary>
    private Vector2 previousPosition;
    private Rect previousContentBounds;
    private Rect previousViewBounds;
    /// <summary>
    /// Both bounds are in the view's local space and are only as fresh as the last UpdateBounds
    /// call; assigning Content or Viewport does not refresh them.
    /// </summary>
    private Rect contentBounds;
    private Rect viewBounds;
    [SerializeField]
    private float elasticity = 0.1f;
    [SerializeField]
    private float decelerationRate = 0.135f;
    [SerializeField]
    private float scrollSensitivity = 40;
    [SerializeField]
    private Scrollbar? horizontalScrollbar;
    [SerializeField]
    private Scrollbar? verticalScrollbar;
    /// <summary>
    /// Hook creates a new delegate for each bar, so the instance has to be kept here for
    /// RemoveListener to find it later.
    /// </summary>
    private Action<float>? horizontalListener;
    private Action<float>? verticalListener;
    /// <summary>
    /// True while this object writes to its own scrollbars, which makes the listeners ignore the
    /// changes that result.
    /// </summary>
    private bool updatingScrollbars;

    public RectTransform? Content
    {
        get => content;
        set => content = value;
    }

    public RectTransform? Viewport
    {
        get => viewport;
        set => viewport = value;
    }

    [field: SerializeField]
    public bool Horizontal { get; set; } = true;

    /// <summary>A scrollbar that shows and sets the horizontal position.</summary>
    public Scrollbar? HorizontalScrollbar
    {
        get => horizontalScrollbar;
        set => horizontalScrollbar = Hook(horizontalScrollbar, value, 0);
    }

    /// <summary>A scrollbar that shows and sets the vertical position.</summary>
    public Scrollbar? VerticalScrollbar
    {
        get => verticalScrollbar;
        set => verticalScrollbar = Hook(verticalScrollbar, value, 1);
    }

    [field: SerializeField]
    public bool Vertical { get; set; } = true;

    [field: SerializeField]
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the elastic spring takes to bring the content back (about).</summary>
    public float Elasticity
    {
        get => elasticity;
        set
        {
            if (UiLog.Accept(this, nameof(Elasticity), value))
            {
                // Negative times become 0, which SmoothDamp raises to 0.0001 seconds, so the
                // content returns practically within one frame.
                elasticity = MathF.Max(0, value);
            }
        }
    }

    [field: SerializeField]
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed left after one second of gliding.</summary>
    public float DecelerationRate
    {
        get => decelerationRate;
        set
        {
            if (UiLog.Accept(this, nameof(DecelerationRate), value))
            {
                // At 0 a glide stops on its first late call; at 1 it never slows down. Values
                // above 1 would make the content speed up.
                decelerationRate = Math.Clamp(value, 0, 1);
            }
        }
    }

    /// <summary>Units the content moves per wheel notch.</summary>
    public float ScrollSensitivity
    {
        get => scrollSensitivity;
        set
        {
            if (UiLog.Accept(this, nameof(ScrollSensitivity), value))
            {
                scrollSensitivity = value;
            }
        }
    }

    /// <summary>The content's speed in units per second.</summary>
    public Vector2 Velocity
    {
        get => velocity;
        set
        {
            if (UiLog.Accept(this, nameof(Velocity), value))
            {
                velocity = value;
            }
        }
    }

    public bool IsDragging => dragging;

    /// <summary>Raised with the normalized position whenever the content moved or the bounds changed.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>
    /// Resolved on each read, so a viewport destroyed later falls back to this object's own
    /// rectangle.
    /// </summary>
    public RectTransform ViewRect => viewport is { IsDestroyed: false } v ? v : UiObjects.RequireRect(GameObject);

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            // The axes are set one after the other, and each call refreshes the bounds first, so
            // the second works from the place the first left.
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    /// <summary>0 with the content's left edge at the view's left, 1 with its right edge at the view's right.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>0 with the content's bottom at the view's bottom, 1 with its top at the view's top.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>A copy follows its own scrollbars: their listeners are not copied with the fields.</summary>
    void ICloneCallback.OnCloned(object source, IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        var h = horizontalScrollbar;
        var v = verticalScrollbar;
        // Clearing the fields first makes Hook see no old bar. It then only adds a listener bound
        // to this copy, and does not try to remove one the copy never registered.
        horizontalScrollbar = verticalScrollbar = null;
        HorizontalScrollbar = h;
        VerticalScrollbar = v;
    }

    /// <summary>Stops gliding and springing at once.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            // A press stops a glide even if no drag follows. An elastic spring still runs until
            // OnBeginDrag sets the dragging flag.
            velocity = Vector2.Zero;
        }
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || content is null)
        {
            return;
        }
        UpdateBounds();
        if (!UiGeometry.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out pointerStart))
        {
            // When the pointer can't be mapped into the view, dragging stays false and OnDrag
            // ignores the rest of this gesture.
            return;
        }
        contentStart = content.AnchoredPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.Button != PointerButton.Left || !IsActiveAndEnabled || content is null)
        {
            return;
        }
        if (!UiGeometry.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out var local))
        {
            return;
        }
        // CalculateOffset adds a movement to the cached bounds, so they must match the content's
        // present position, which may have changed since the last event.
        UpdateBounds();
        // The target comes from the start of the drag, not from the previous event. Rubber-band
        // resistance therefore doesn't compound, and the content meets the pointer again once it
        // is back in range.
        var position = contentStart + (local - pointerStart);
        var offset = CalculateOffset(position - content.AnchoredPosition);
        // This puts the target exactly on the edge, which is the whole of clamped behaviour;
        // unrestricted movement gets a zero offset. Elastic movement then adds back a reduced part
        // of the overshoot below.
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            // Pulled past an edge, the content follows less and less: the rubber band of touch screens.
            if (offset.X != 0)
            {
                position.X -= RubberDelta(offset.X, viewBounds.Width);
            }
            if (offset.Y != 0)
            {
                position.Y -= RubberDelta(offset.Y, viewBounds.Height);
            }
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            // The velocity is left as it is: the late call uses it to glide, or feeds it into the
            // spring if the content is past an edge.
            dragging = false;
        }
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || content is null)
        {
            return;
        }
        UpdateBounds();
        var delta = eventData.ScrollDelta;
        // Wheel up shows what is above: the content moves down.
        delta.Y *= -1;
        // With one axis allowed, the stronger wheel component drives it, so a sideways wheel can
        // still scroll a vertical list. A delta of (3, -1) becomes (0, 3).
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
            {
                delta.Y = delta.X;
            }
            delta.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
            {
                delta.X = delta.Y;
            }
            delta.Y = 0;
        }
        // One notch up with a sensitivity of 40 takes a vertical position of 100 to 60. Only
        // clamped movement is limited here; an elastic view may pass the edge and is brought back
        // by the late call.
        var position = content.AnchoredPosition + delta * scrollSensitivity;
        if (MovementType == MovementType.Clamped)
        {
            position += CalculateOffset(position - content.AnchoredPosition);
        }
        SetContentAnchoredPosition(position);
        scrolling = true;
        UpdateBounds();
    }

    protected override void OnEnable()
    {
        // Taking the snapshot now means the first late call compares with the state at enabling,
        // and does not report a jump from empty bounds.
        UpdateBounds();
        UpdatePrevious();
    }

    protected override void OnDisable()
    {
        // A drag cut short by disabling must not resume: after enabling again, OnDrag does nothing
        // until a new OnBeginDrag.
        dragging = false;
        scrolling = false;
        velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (content is null || content.IsDestroyed)
        {
            return;
        }
        UpdateBounds();
        var dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // A drag owns the position, so spring and glide wait for its end. The check on dt skips
        // frames in which no time passed.
        if (!dragging && dt > 0 && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var o = Get(offset, axis);
                var v = Get(velocity, axis);
                var p = Get(position, axis);
                // Each axis chooses for itself: one can spring back while the other glides. The
                // spring takes over the glide's velocity, so content arriving fast runs past the
                // edge before it returns.
                if (MovementType == MovementType.Elastic && o != 0)
                {
                    var smooth = scrolling ? elasticity * 3 : elasticity;
                    var target = p + o;
                    p = SmoothDamp(p, target, ref v, smooth, dt);
                    if (MathF.Abs(v) < 1)
                    {
                        v = 0;
                        // The spring nears its end only asymptotically; the last hundredths are invisible.
                        if (MathF.Abs(target - p) < 0.05f)
                        {
                            p = target;
                        }
                    }
                }
                else if (Inertia)
                {
                    // The power of dt makes the slowdown independent of frame rate: at 0.135, a
                    // speed of 1000 falls to 135 after one second, however many frames that took.
                    // Speeds below 1 unit per second are cut to zero, since decay alone would not
                    // reach it.
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1)
                    {
                        v = 0;
                    }
                    p += v * dt;
                }
                else
                {
                    v = 0;
                }
                Set(ref velocity, axis, v);
                Set(ref position, axis, p);
            }
            if (MovementType == MovementType.Clamped)
            {
                // The bounds still describe the place before this step, so the whole step is
                // passed as the delta and the result is pulled back to the edge.
                position += CalculateOffset(position - content.AnchoredPosition);
            }
            SetContentAnchoredPosition(position);
        }
        if (dragging && Inertia && dt > 0)
        {
            // The previous position is that of the last late call, so this covers all drag events
            // since then. The blend evens out jitter: a 0.02 s frame takes 20% of the new speed,
            // and a frame of 0.1 s or more takes it entirely.
            var newVelocity = (content.AnchoredPosition - previousPosition) / dt;
            velocity = Vector2.Lerp(velocity, newVelocity, MathF.Min(1, dt * 10));
        }
        UpdateBounds();
        // Bounds are compared as well as position, so resizing the view or the content also
        // updates the scrollbars and raises the event.
        if (viewBounds != previousViewBounds || contentBounds != previousContentBounds || content.AnchoredPosition != previousPosition)
        {
            UpdateScrollbars();
            OnValueChanged.Invoke(NormalizedPosition);
            UpdatePrevious();
        }
        scrolling = false;
    }

    /// <summary>Moves the content; subclasses may veto or adjust.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (content is null)
        {
            return;
        }
        // A locked axis keeps its current value, so callers may pass a full two-axis target
        // without checking the flags.
        if (!Horizontal)
        {
            position.X = content.AnchoredPosition.X;
        }
        if (!Vertical)
        {
            position.Y = content.AnchoredPosition.Y;
        }
        if (position != content.AnchoredPosition)
        {
            content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    private Scrollbar? Hook(Scrollbar? old, Scrollbar? bar, int axis)
    {
        if (old is not null)
        {
            // The old listener must come off before the field is overwritten below, or its
            // delegate would be lost and the old bar would go on moving this content. Assigning
            // the same bar again thus leaves one listener.
            old.OnValueChanged.RemoveListener(axis == 0 ? horizontalListener! : verticalListener!);
        }
        if (bar is not null)
        {
            Action<float> listener = v =>
            {
                if (!updatingScrollbars)
                {
                    SetNormalizedPosition(v, axis);
                }
            };
            if (axis == 0)
            {
                horizontalListener = listener;
            }
            else
            {
                verticalListener = listener;
            }
            bar.OnValueChanged.AddListener(listener);
        }
        return bar;
    }

    private void UpdateScrollbars()
    {
        // Without this guard, a clamped value echoed back by a bar would reach
        // SetNormalizedPosition, which would pull overstretched content to the edge and zero its
        // velocity.
        updatingScrollbars = true;
        try
        {
            if (horizontalScrollbar is { IsDestroyed: false } h)
            {
                // The handle shows the visible share and shrinks while the content is
                // overstretched: a view of 200 over content of 800 gives 0.25, and 0.2 when pulled
                // 40 past an edge.
                h.Size = contentBounds.Width > 0 ? Math.Clamp((viewBounds.Width - MathF.Abs(CalculateOffset(Vector2.Zero).X)) / contentBounds.Width, 0, 1) : 1;
                h.Value = Math.Clamp(HorizontalNormalizedPosition, 0, 1);
            }
            if (verticalScrollbar is { IsDestroyed: false } v)
            {
                v.Size = contentBounds.Height > 0 ? Math.Clamp((viewBounds.Height - MathF.Abs(CalculateOffset(Vector2.Zero).Y)) / contentBounds.Height, 0, 1) : 1;
                v.Value = Math.Clamp(VerticalNormalizedPosition, 0, 1);
            }
        }
        finally
        {
            updatingScrollbars = false;
        }
    }

    /// <summary>
    /// The result keeps the sign of the overshoot and approaches the view size without reaching it.
    /// For an overshoot of 100 in a view of 200, 100 * 0.55 / 200 = 0.275, and (1 - 1 / 1.275) *
    /// 200 gives about 43.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1e-3f) + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// Advances a critically damped spring by one step, with a polynomial in place of the
    /// exponential. From rest at 0 towards 100, with smoothTime 0.1 and dt 0.02, omega is 20 and
    /// exp about 0.67, so the output is about 6.2 and the velocity about 536.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2 / smoothTime;
        var x = omega * dt;
        var exp = 1 / (1 + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // Both sides agree when the step has reached or crossed the target from the side it
        // started on; it then stops there, so the spring does not oscillate.
        if ((target - current > 0) == (output > target))
        {
            output = target;
            velocity = 0;
        }
        return output;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }

    private void UpdatePrevious()
    {
        previousPosition = content?.AnchoredPosition ?? Vector2.Zero;
        previousViewBounds = viewBounds;
        previousContentBounds = contentBounds;
    }

    /// <summary>The view's rectangle and the content's bounds in the view's space; content smaller than the view counts as view-sized about its pivot.</summary>
    private void UpdateBounds()
    {
        var view = ViewRect;
        viewBounds = view.Rect;
        if (content is null || content.IsDestroyed)
        {
            contentBounds = default;
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        var toView = view.Transform.WorldToLocalMatrix;
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        // Taking the extremes of all four transformed corners gives an axis-aligned box even when
        // the content is scaled or rotated relative to the view.
        foreach (var c in corners)
        {
            var p = Vector3.Transform(c, toView);
            xMin = MathF.Min(xMin, p.X);
            yMin = MathF.Min(yMin, p.Y);
            xMax = MathF.Max(xMax, p.X);
            yMax = MathF.Max(yMax, p.Y);
        }
        var pivot = content.Pivot;
        // Growing small content to view size keeps it from being treated as past an edge. With a
        // view height of 200, content of 120 and a pivot at the top, all 80 extra units go below,
        // so it rests at the top.
        var grow = new Vector2(MathF.Max(0, viewBounds.Width - (xMax - xMin)), MathF.Max(0, viewBounds.Height - (yMax - yMin)));
        xMin -= grow.X * pivot.X;
        xMax += grow.X * (1 - pivot.X);
        yMin -= grow.Y * pivot.Y;
        yMax += grow.Y * (1 - pivot.Y);
        contentBounds = Rect.MinMax(xMin, yMin, xMax, yMax);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must move back to sit within the view's edges.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted)
        {
            return offset;
        }
        // The delta is in anchored units but is added to view-space bounds, so one unit of each is
        // taken as equal. With a view of 0..200 and content at -50..350, a delta of 70 puts the
        // left edge at 20 and the offset is -20.
        float minX = contentBounds.XMin + delta.X, maxX = contentBounds.XMax + delta.X;
        float minY = contentBounds.YMin + delta.Y, maxY = contentBounds.YMax + delta.Y;
        if (Horizontal)
        {
            if (minX > viewBounds.XMin)
            {
                offset.X = viewBounds.XMin - minX;
            }
            else if (maxX < viewBounds.XMax)
            {
                offset.X = viewBounds.XMax - maxX;
            }
        }
        if (Vertical)
        {
            if (maxY < viewBounds.YMax)
            {
                offset.Y = viewBounds.YMax - maxY;
            }
            else if (minY > viewBounds.YMin)
            {
                offset.Y = viewBounds.YMin - minY;
            }
        }
        return offset;
    }

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        var contentMin = axis == 0 ? contentBounds.XMin : contentBounds.YMin;
        var contentSize = axis == 0 ? contentBounds.Width : contentBounds.Height;
        var viewMin = axis == 0 ? viewBounds.XMin : viewBounds.YMin;
        var viewSize = axis == 0 ? viewBounds.Width : viewBounds.Height;
        // With nothing hidden the division below would be by zero or nearly so; the answer is then
        // 1 or 0 by which side of the view's lower edge the content's lower edge lies on.
        if (contentSize <= viewSize + 1e-4f)
        {
            return viewMin > contentMin ? 1 : 0;
        }
        // Not clamped, so overstretched content gives values outside 0..1. With a view of -200..0
        // and content of height 800 whose bottom is at -650, the result is 450 / 600 = 0.75.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (!UiLog.Accept(this, "normalized position", value) || content is null)
        {
            return;
        }
        UpdateBounds();
        var contentMin = axis == 0 ? contentBounds.XMin : contentBounds.YMin;
        var hidden = (axis == 0 ? contentBounds.Width - viewBounds.Width : contentBounds.Height - viewBounds.Height);
        var viewMin = axis == 0 ? viewBounds.XMin : viewBounds.YMin;
        // The inverse of GetNormalizedPosition: with the view's bottom at -200 and 600 units
        // hidden, 0.5 puts the content's bottom at -500. Values outside 0..1 are accepted and
        // place the content past an edge; with nothing hidden, every value gives the same place.
        var targetMin = viewMin - value * hidden;
        var position = content.AnchoredPosition;
        var moved = targetMin - contentMin;
        if (MathF.Abs(moved) < 1e-4f)
        {
            return;
        }
        Set(ref position, axis, Get(position, axis) + moved);
        // Written directly, so neither the Horizontal and Vertical flags nor a subclass's
        // SetContentAnchoredPosition applies here.
        content.AnchoredPosition = position;
        // Only this axis stops; otherwise a running glide would carry the content away from the
        // place just set.
        velocity = axis == 0 ? velocity with { X = 0 } : velocity with { Y = 0 };
        UpdateBounds();
    }
}
