using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Core;

namespace Game.Ui.Hud.Controls;

/// <summary>
/// A drag pad (the camera's look area): each frame it adds the owning finger's movement in screen pixels to its 2D
/// input, and a short, still press is reported as a tap. A second finger is ignored while one drags. Main thread.
/// </summary>
public sealed class UIJoyPad : UIJoyBase, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IDragHandler, IInitializePotentialDragHandler
{
    /// <summary>A tap is a release within this many seconds of the press...</summary>
    public const float TapSeconds = 0.3f;

    /// <summary>...and this share of the screen's height from the press point.</summary>
    public const float TapDistance = 0.02f;

    private static readonly ServiceKey<List<Action<Vector2>>> TapListeners = new("UIJoyPad.Tap");

    private Vector2 previous;
    private Vector2 current;
    private Vector2 pressPosition;
    private float pressTime;

    public int PointerId { get; private set; }

    public bool Dragging { get; private set; }

    /// <summary>Adds a listener of taps (screen position of the release) on every pad of this game.</summary>
    public static void AddTapListener(Action<Vector2> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        TapListeners.GetOrCreate(static () => new List<Action<Vector2>>()).Add(listener);
    }

    public static void RemoveTapListener(Action<Vector2> listener) => TapListeners.Value?.Remove(listener);

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (Dragging)
        {
            return;
        }
        Dragging = true;
        PointerId = eventData.PointerId;
        current = previous = pressPosition = eventData.Position;
        pressTime = Time.UnscaledTime;
    }

    /// <summary>The owning finger moved.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (Dragging && eventData.PointerId == PointerId)
        {
            current = eventData.Position;
        }
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (Dragging && eventData.PointerId == PointerId)
        {
            Dragging = false;
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!Dragging || eventData.PointerId != PointerId)
        {
            return;
        }
        Dragging = false;
        if (TapListeners.Value is not { Count: > 0 } listeners)
        {
            return;
        }
        var released = eventData.Position;
        var dimension = Screen.Height > 0 ? Screen.Height : 720;
        if (Time.UnscaledTime - pressTime < TapSeconds && Vector2.Distance(released, pressPosition) < TapDistance * dimension)
        {
            foreach (var listener in listeners.ToArray())
            {
                listener(released);
            }
        }
    }

    public override void WriteInput(InputSystemManager manager)
    {
        if (Input is not { } input)
        {
            previous = current;
            return;
        }
        var d = current - previous;
        input.AddValue2D(d.X, d.Y);
        previous = current;
    }

    protected override void Update()
    {
        base.Update();
        if (!Dragging)
        {
            return;
        }
        var count = Engine.Input.Input.TouchCount;
        for (var i = 0; i < count; i++)
        {
            var touch = Engine.Input.Input.GetTouch(i);
            if (touch.FingerId == PointerId)
            {
                current = touch.Position;
                break;
            }
        }
    }

    protected override void OnDisable() => Dragging = false;
}
