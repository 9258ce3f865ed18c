using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Input;

namespace Engine.Ui;

/// <summary>
/// Turns the host's pointer input into UI events, once a frame after all updates. Each pointer (mouse left,
/// right and middle as pointers 0, 1, 2; each touch by its finger id; the mouse is ignored while fingers are
/// down) is raycast against the graphics, top-most first; the hit object and its parents get enter and exit,
/// down, up, click (press and release on the same object), move, begin-drag once the pointer moved
/// <see cref="PixelDragThreshold"/> pixels, drag, end-drag and scroll. Events go only to live, active objects.
/// It also keeps the selected object. One per host: the first enabled one serves.
/// </summary>
/// <remarks>Main thread. Game code that moves the world camera asks <see cref="IsPointerOverGameObject()"/> first.</remarks>
public sealed class EventSystem : Behaviour
{
    private const float DoubleClickTime = 0.3f;
    private readonly PointerEventData[] mouse =
    [
        new(0, PointerButton.Left),
        new(1, PointerButton.Right),
        new(2, PointerButton.Middle),
    ];

    private readonly Dictionary<int, PointerEventData> touches = new();
    private readonly List<int> endedTouches = new();
    private readonly List<Graphic> hits = new();
    private readonly List<GameObject> enterChain = new();
    private UiSystem? ui;
    private GameObject? selected;
    private bool selecting;

    /// <summary>The event system of the host running on this thread, or null.</summary>
    public static EventSystem? Current => EngineHost.Current is { } host ? UiSystem.Find(host)?.EventSystem : null;

    /// <summary>How far (pixels) a pressed pointer moves before a drag begins.</summary>
    [field: SerializeField]
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>The selected object (the last pressed selectable, or one set by code), or null.</summary>
    public GameObject? CurrentSelectedGameObject => selected is { IsDestroyed: false } ? selected : null;

    /// <summary>Selects <paramref name="obj"/> (null clears): the old one gets deselect, the new one select.</summary>
    public void SetSelectedGameObject(GameObject? obj)
    {
        if (selecting)
        {
            Log.Warning("[UI] the selection was changed from inside a select or deselect handler; ignored");
            return;
        }
        if (ReferenceEquals(obj, CurrentSelectedGameObject))
        {
            return;
        }
        selecting = true;
        try
        {
            if (CurrentSelectedGameObject is { } old)
            {
                Notify<IDeselectHandler>(old, static (h, s) => h.OnDeselect(s));
            }
            selected = obj;
            if (obj is not null)
            {
                Notify<ISelectHandler>(obj, static (h, s) => h.OnSelect(s));
            }
        }
        finally
        {
            selecting = false;
        }
    }

    /// <summary>Whether the mouse (or any finger) is over a UI graphic that takes pointers.</summary>
    public bool IsPointerOverGameObject()
    {
        if (touches.Count > 0)
        {
            foreach (var data in touches.Values)
            {
                if (IsAlive(data.PointerEnter))
                {
                    return true;
                }
            }
            return false;
        }
        return IsAlive(mouse[0].PointerEnter);
    }

    /// <summary>Whether pointer <paramref name="pointerId"/> is over a UI graphic that takes pointers.</summary>
    public bool IsPointerOverGameObject(int pointerId)
    {
        if (touches.TryGetValue(pointerId, out var touch))
        {
            return IsAlive(touch.PointerEnter);
        }
        return (uint)pointerId < 3 && IsAlive(mouse[0].PointerEnter);
    }

    /// <summary>The state of a mouse button's pointer (0 left, 1 right, 2 middle).</summary>
    public PointerEventData GetMousePointer(PointerButton button) => mouse[(int)button];

    protected override void OnEnable()
    {
        ui = UiSystem.For(GameObject.Host);
        if (ui.EventSystem is { IsActiveAndEnabled: true } other && other != this)
        {
            Log.Warning($"[UI] '{Name}': another event system ('{other.Name}') already serves this host; this one stays idle");
            return;
        }
        ui.EventSystem = this;
    }

    protected override void OnDisable()
    {
        if (ui is not null && ui.EventSystem == this)
        {
            ui.EventSystem = null;
        }
        ReleaseAll();
    }

    /// <summary>One frame of pointer events; the host's UI step calls it.</summary>
    internal void Process()
    {
        if (GameObject.Host.Input is not InputSystem input || ui is null)
        {
            return;
        }
        if (input.TouchCount > 0 || touches.Count > 0)
        {
            ProcessTouches(input);
            return;
        }
        var position = input.MousePosition;
        var left = mouse[0];
        var target = Raycast(position, out var camera);
        for (var b = 0; b < 3; b++)
        {
            var data = mouse[b];
            data.Reset();
            data.Delta = position - data.Position;
            data.Position = position;
            data.ScrollDelta = b == 0 ? input.MouseScrollDelta : Vector2.Zero;
            data.CurrentRaycastObject = target;
        }
        HandleEnterExit(left, target, camera);
        if (left.Delta != Vector2.Zero && left.PointerEnter is { } over)
        {
            ExecuteEvents.ExecuteHierarchy(over, left, ExecuteEvents.PointerMoveHandler);
        }
        for (var b = 0; b < 3; b++)
        {
            var data = mouse[b];
            if (input.GetMouseButtonDown(b))
            {
                Press(data, target, camera);
            }
            if (data.PointerPress is not null || data.PointerDrag is not null)
            {
                if (!input.GetMouseButtonDown(b))
                {
                    Drag(data);
                }
                if (input.GetMouseButtonUp(b) || !input.GetMouseButton(b))
                {
                    Release(data, target);
                }
            }
        }
        if (left.ScrollDelta != Vector2.Zero && target is not null)
        {
            ExecuteEvents.ExecuteHierarchy(target, left, ExecuteEvents.ScrollHandler);
        }
    }

    private void ProcessTouches(InputSystem input)
    {
        endedTouches.Clear();
        foreach (var id in touches.Keys)
        {
            endedTouches.Add(id);
        }
        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            endedTouches.Remove(touch.FingerId);
            if (!touches.TryGetValue(touch.FingerId, out var data))
            {
                data = new PointerEventData(touch.FingerId, PointerButton.Left);
                data.Position = touch.Position;
                touches[touch.FingerId] = data;
            }
            data.Reset();
            data.Delta = touch.Position - data.Position;
            data.Position = touch.Position;
            data.ScrollDelta = Vector2.Zero;
            var target = Raycast(touch.Position, out var camera);
            data.CurrentRaycastObject = target;
            if (touch.Phase == TouchPhase.Began)
            {
                HandleEnterExit(data, target, camera);
                Press(data, target, camera);
                continue;
            }
            HandleEnterExit(data, target, camera);
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                Release(data, touch.Phase == TouchPhase.Canceled ? null : target);
                HandleEnterExit(data, null, null);
                touches.Remove(touch.FingerId);
                continue;
            }
            Drag(data);
        }
        // A finger that vanished without an end (the device lost it) is released without a click.
        foreach (var id in endedTouches)
        {
            var data = touches[id];
            Release(data, null);
            HandleEnterExit(data, null, null);
            touches.Remove(id);
        }
    }

    private GameObject? Raycast(Vector2 position, out Rendering.Camera? camera)
    {
        ui!.RaycastAll(position, hits);
        camera = null;
        if (hits.Count == 0)
        {
            return null;
        }
        camera = hits[0].Canvas?.EventCamera;
        return hits[0].GameObject;
    }

    private void Press(PointerEventData data, GameObject? target, Rendering.Camera? camera)
    {
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PressEventCamera = camera;
        data.RawPointerPress = target;
        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(target);
        if (!ReferenceEquals(selectable, CurrentSelectedGameObject))
        {
            SetSelectedGameObject(selectable);
        }
        var pressed = ExecuteEvents.ExecuteHierarchy(target, data, ExecuteEvents.PointerDownHandler)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        var now = (float)GameObject.Host.RealtimeNow;
        if (pressed is not null && ReferenceEquals(pressed, data.PointerPress) && now - data.ClickTime < DoubleClickTime)
        {
            data.ClickCount++;
        }
        else
        {
            data.ClickCount = 1;
        }
        data.ClickTime = now;
        data.PointerPress = pressed;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(target);
        if (data.PointerDrag is not null)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDragHandler);
        }
    }

    private void Drag(PointerEventData data)
    {
        if (data.PointerDrag is null || data.PointerDrag.IsDestroyed)
        {
            data.PointerDrag = null;
            return;
        }
        var began = false;
        if (!data.Dragging)
        {
            var threshold = (float)PixelDragThreshold;
            if (data.UseDragThreshold && (data.Position - data.PressPosition).LengthSquared() < threshold * threshold)
            {
                return;
            }
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
            data.Dragging = true;
            began = true;
            // What was dragged was not clicked, even when one object handles both.
            data.EligibleForClick = false;
        }
        if (data.PointerPress is not null && !ReferenceEquals(data.PointerPress, data.PointerDrag))
        {
            // A drag that another object took over ends the press: no click follows.
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        // Only movement makes a drag event; a still pointer leaves the dragged object alone.
        if (data.PointerDrag is not null && (began || data.IsPointerMoving))
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.DragHandler);
        }
    }

    private void Release(PointerEventData data, GameObject? target)
    {
        if (data.PointerPress is { } pressed)
        {
            ExecuteEvents.Execute(pressed, data, ExecuteEvents.PointerUpHandler);
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
            if (data.EligibleForClick && ReferenceEquals(clickHandler, pressed))
            {
                ExecuteEvents.Execute(pressed, data, ExecuteEvents.PointerClickHandler);
            }
        }
        if (data.Dragging && data.PointerDrag is { } dragged)
        {
            ExecuteEvents.Execute(dragged, data, ExecuteEvents.EndDragHandler);
        }
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
    }

    /// <summary>Exit for the objects the pointer left, enter for the ones it came to; shared parents get neither.</summary>
    private void HandleEnterExit(PointerEventData data, GameObject? target, Rendering.Camera? camera)
    {
        if (data.PointerEnter is { IsDestroyed: true })
        {
            data.PointerEnter = null;
        }
        var old = data.PointerEnter;
        if (ReferenceEquals(old, target))
        {
            data.EnterEventCamera = camera;
            return;
        }
        enterChain.Clear();
        for (var t = target?.Transform; t is not null; t = t.Parent)
        {
            enterChain.Add(t.GameObject);
        }
        GameObject? common = null;
        for (var t = old?.Transform; t is not null; t = t.Parent)
        {
            if (enterChain.Contains(t.GameObject))
            {
                common = t.GameObject;
                break;
            }
            ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerExitHandler);
        }
        data.PointerEnter = target;
        data.EnterEventCamera = camera;
        for (var i = 0; i < enterChain.Count; i++)
        {
            var obj = enterChain[i];
            if (ReferenceEquals(obj, common))
            {
                break;
            }
            ExecuteEvents.Execute(obj, data, ExecuteEvents.PointerEnterHandler);
        }
    }

    private void ReleaseAll()
    {
        foreach (var data in mouse)
        {
            Release(data, null);
            data.PointerEnter = null;
        }
        foreach (var data in touches.Values)
        {
            Release(data, null);
        }
        touches.Clear();
    }

    private void Notify<T>(GameObject obj, Action<T, EventSystem> call)
        where T : class
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
        {
            return;
        }
        for (var i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is T handler and Behaviour { IsActiveAndEnabled: true } b)
            {
                try
                {
                    call(handler, this);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"[UI] {typeof(T).Name} of '{b.Name}' failed:");
                }
            }
        }
    }
}
