using System.Numerics;
using Engine.Core;

namespace Engine.Ui;

/// <summary>
/// A handle that slides along its track (the handle's parent rectangle): <see cref="Value"/> 0..1 is its place,
/// <see cref="Size"/> 0..1 its length as a fraction of the track. Dragging the handle moves it; pressing the track
/// beside it jumps a page (one handle length) towards the pointer. A scroll view drives it and follows it.
/// Main thread.
/// </summary>
public class Scrollbar : Selectable, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler
{
    [SerializeField]
    private float value;
    [SerializeField]
    private float size = 0.2f;
    [SerializeField]
    private int numberOfSteps;
    [SerializeField]
    private RectTransform? handleRect;
    private Vector2 grabOffset;
    private bool draggingHandle;

    public UiEvent<float> OnValueChanged { get; } = new();

    [field: SerializeField]
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public RectTransform? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    public float Size
    {
        get => size;
        set
        {
            if (UiLog.Accept(this, nameof(Size), value))
            {
                size = Math.Clamp(value, 0, 1);
                UpdateVisuals();
            }
        }
    }

    /// <summary>More than 1 makes the value snap to that many evenly spaced stops.</summary>
    public int NumberOfSteps
    {
        get => numberOfSteps;
        set
        {
            numberOfSteps = Math.Max(0, value);
            Set(this.value, true);
        }
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerButton.Left || !IsInteractable() || handleRect is null)
        {
            return;
        }
        draggingHandle = UiGeometry.RectangleContainsScreenPoint(handleRect, eventData.Position, eventData.PressEventCamera);
        if (draggingHandle || handleRect.ParentRect is not { } track
            || !UiGeometry.ScreenPointToLocalPointInRectangle(track, eventData.Position, eventData.PressEventCamera, out var local))
        {
            return;
        }
        // A press on the track beside the handle moves one page towards it.
        var pointerAt = Fraction(track, local);
        var handleAt = Reversed ? 1 - value : value;
        var centre = handleAt * (1 - size) + size / 2;
        var page = size > 0 ? size : 0.1f;
        var next = Math.Clamp(handleAt + (pointerAt > centre ? page : -page), 0, 1);
        Value = Reversed ? 1 - next : next;
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        grabOffset = Vector2.Zero;
        if (handleRect is not null && draggingHandle
            && UiGeometry.ScreenPointToLocalPointInRectangle(handleRect, eventData.PressPosition, eventData.PressEventCamera, out var local))
        {
            grabOffset = local - handleRect.Rect.Center;
        }
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable() || !draggingHandle || handleRect?.ParentRect is not { } track)
        {
            return;
        }
        if (!UiGeometry.ScreenPointToLocalPointInRectangle(track, eventData.Position, eventData.PressEventCamera, out var local))
        {
            return;
        }
        var r = track.Rect;
        var axis = Vertical ? 1 : 0;
        var length = (axis == 0 ? r.Width : r.Height) * (1 - size);
        if (length <= 0)
        {
            return;
        }
        var handleLength = (axis == 0 ? r.Width : r.Height) * size;
        var p = (axis == 0 ? local.X - grabOffset.X - r.XMin : local.Y - grabOffset.Y - r.YMin) - handleLength / 2;
        var t = Math.Clamp(p / length, 0, 1);
        Value = Reversed ? 1 - t : t;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private float Fraction(RectTransform track, Vector2 local)
    {
        var r = track.Rect;
        return Vertical ? (r.Height > 0 ? (local.Y - r.YMin) / r.Height : 0) : (r.Width > 0 ? (local.X - r.XMin) / r.Width : 0);
    }

    private void Set(float v, bool notify)
    {
        if (!UiLog.Accept(this, nameof(Value), v))
        {
            return;
        }
        v = Math.Clamp(v, 0, 1);
        if (numberOfSteps > 1)
        {
            v = MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1);
        }
        var changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        if (handleRect is not { IsDestroyed: false })
        {
            return;
        }
        var at = Reversed ? 1 - value : value;
        var start = at * (1 - size);
        Vector2 min = Vector2.Zero, max = Vector2.One;
        if (Vertical)
        {
            min.Y = start;
            max.Y = start + size;
        }
        else
        {
            min.X = start;
            max.X = start + size;
        }
        handleRect.AnchorMin = min;
        handleRect.AnchorMax = max;
    }
}
