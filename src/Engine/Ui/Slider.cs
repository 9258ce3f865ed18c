using System.Numerics;
using Engine.Core;

namespace Engine.Ui;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> picked by pressing or dragging along its
/// track. It stretches <see cref="FillRect"/> up to the value and places <see cref="HandleRect"/> at it (both by
/// their anchors within their parents). Main thread.
/// </summary>
public class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    [SerializeField]
    private float minValue;
    [SerializeField]
    private float maxValue = 1;
    [SerializeField]
    private float value;
    [SerializeField]
    private bool wholeNumbers;
    [SerializeField]
    private RectTransform? fillRect;
    [SerializeField]
    private RectTransform? handleRect;

    public UiEvent<float> OnValueChanged { get; } = new();

    [field: SerializeField]
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public RectTransform? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    public float MinValue
    {
        get => minValue;
        set
        {
            if (UiLog.Accept(this, nameof(MinValue), value))
            {
                minValue = value;
                Set(this.value, true);
            }
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            if (UiLog.Accept(this, nameof(MaxValue), value))
            {
                maxValue = value;
                Set(this.value, true);
            }
        }
    }

    /// <summary>Values snap to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, true);
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => MathF.Abs(maxValue - minValue) < 1e-9f ? 0 : Math.Clamp((value - minValue) / (maxValue - minValue), 0, 1);
        set
        {
            if (UiLog.Accept(this, nameof(NormalizedValue), value))
            {
                Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0, 1);
            }
        }
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button == PointerButton.Left && IsInteractable())
        {
            UpdateDrag(eventData);
        }
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsInteractable())
        {
            UpdateDrag(eventData);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateDrag(PointerEventData eventData)
    {
        // The track is the area the fill or handle moves in: their parent's rectangle.
        var track = (handleRect ?? fillRect)?.ParentRect ?? UiObjects.RequireRect(GameObject);
        if (!UiGeometry.ScreenPointToLocalPointInRectangle(track, eventData.Position, eventData.PressEventCamera, out var local))
        {
            return;
        }
        var r = track.Rect;
        var axis = Vertical ? 1 : 0;
        var size = axis == 0 ? r.Width : r.Height;
        if (size <= 0)
        {
            return;
        }
        var t = Math.Clamp(((axis == 0 ? local.X - r.XMin : local.Y - r.YMin)) / size, 0, 1);
        NormalizedValue = Reversed ? 1 - t : t;
    }

    private void Set(float v, bool notify)
    {
        if (!UiLog.Accept(this, nameof(Value), v))
        {
            return;
        }
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers)
        {
            v = MathF.Round(v);
        }
        if (v == value)
        {
            UpdateVisuals();
            return;
        }
        value = v;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Vertical ? 1 : 0;
        if (fillRect is { IsDestroyed: false })
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (Reversed)
            {
                Set(ref min, axis, 1 - n);
            }
            else
            {
                Set(ref max, axis, n);
            }
            fillRect.AnchorMin = min;
            fillRect.AnchorMax = max;
        }
        if (handleRect is { IsDestroyed: false })
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            var at = Reversed ? 1 - n : n;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            handleRect.AnchorMin = min;
            handleRect.AnchorMax = max;
        }
    }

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
}
