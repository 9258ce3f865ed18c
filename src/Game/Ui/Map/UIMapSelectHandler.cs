using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Ui;

namespace Game.Ui.Map;

/// <summary>
/// Turns a tap on the big-map image into a ray through the map camera: a place's marker or open ground. A press that
/// moves more than a few pixels is a pan, not a tap. Main thread.
/// </summary>
public sealed class UIMapSelectHandler : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public const float TapSlop = 10f;
    public const float RayLength = 1_000_000f;

    public RawImage? rawImage;
    public Camera? renderCamera;
    public int layerMask = -1;

    private Vector2 pressPosition;
    private bool pressed;

    public event Action<MapElement>? onElementPicked;
    public event Action<Vector3>? onPointPicked;

    public void OnPointerDown(PointerEventData eventData)
    {
        pressPosition = eventData.Position;
        pressed = true;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (pressed && Vector2.Distance(eventData.Position, pressPosition) <= TapSlop)
        {
            Pick(eventData);
        }
        pressed = false;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
    }

    public void Pick(PointerEventData eventData)
    {
        var rect = rawImage?.GetComponent<RectTransform>() ?? GetComponent<RectTransform>();
        if (rect is null || renderCamera is null
            || !UiGeometry.ScreenPointToLocalPointInRectangle(rect, eventData.Position, eventData.PressEventCamera, out var local))
        {
            return;
        }
        var r = rect.Rect;
        if (r.Width <= 0 || r.Height <= 0)
        {
            return;
        }
        PickAtViewport(new Vector2((local.X - r.XMin) / r.Width, (local.Y - r.YMin) / r.Height));
    }

    /// <summary>Casts through a viewport point of the map camera and reports a marker or a ground point.</summary>
    public void PickAtViewport(Vector2 viewport)
    {
        if (renderCamera is null)
        {
            return;
        }
        var ray = renderCamera.ViewportPointToRay(viewport);
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit, RayLength, layerMask, QueryTriggerInteraction.Collide))
        {
            Log.Info("[Map] Not hit");
            return;
        }
        if (hit.Collider?.GetComponent<MapElementSub>() is { } sub)
        {
            if (sub.Element is { } element)
            {
                onElementPicked?.Invoke(element);
            }
            return;
        }
        onPointPicked?.Invoke(hit.Point);
    }
}
