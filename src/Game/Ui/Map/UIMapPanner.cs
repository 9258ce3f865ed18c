/*
 * Turns wheel, drag and pinch input into a target position and target zoom, which Step eases the
 * rig and camera toward on each Update. A press stops any glide and clears the velocity samples,
 * drags move the target and collect samples, and release averages them into a glide unless two
 * fingers were involved. Two flags guard the change between one and two fingers: multiTouch
 * suppresses the glide, and reanchor makes the next one-finger drag take a new starting point
 * instead of panning.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Ui;

namespace Game.Ui.Map;

/// <summary>
/// Pans and zooms the big map: moves the map camera's rig over the ground and changes the camera's orthographic
/// size, both smoothly toward targets set by the wheel, one-finger (or mouse) drags with an inertial glide, and
/// two-finger pinches. The camera itself is never moved. Main thread.
/// </summary>
public sealed class UIMapPanner : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public const string ScrollAxis = "Mouse ScrollWheel";
    private const int MaxSamples = 5;

    public Camera? renderCamera;
    public Transform? cameraParent;

    /// <summary>The big-map image; drag points are read in its local space (screen pixels when there is none).</summary>
    public RectTransform? rawImageRect;

    public float minZoom = 5;
    public float maxZoom = 50;
    public float zoomSpeed = 0.5f;
    public float smoothTime = 0.1f;
    public float panSpeed = 1;
    public float inertiaDamp = 5;
    public float xMin = float.NegativeInfinity, xMax = float.PositiveInfinity, zMin = float.NegativeInfinity, zMax = float.PositiveInfinity;
    /// <summary>
    /// Gates the three pointer handlers; Step does not check it, so wheel, easing and a running
    /// glide carry on.
    /// </summary>
    public bool Interactive = true;

    /// <summary>Touches down and their screen positions; the engine's touch input unless replaced.</summary>
    public Func<int> touchCount = () => Input.TouchCount;
    public Func<int, Vector2> touchPosition = i => Input.GetTouch(i).Position;
    public Func<bool> mouseDrags = () => !Input.TouchSupported;

    /// <summary>
    /// Ground velocities of the latest drag steps, in world units per second, capped at MaxSamples
    /// so that release reflects the end of the gesture.
    /// </summary>
    private readonly Queue<Vector3> samples = new();
    private Vector2 lastLocalPoint;
    private Vector2 pinchVector;
    private Vector2 pinchMidpoint;
    private bool multiTouch;
    /// <summary>
    /// Without this, the first one-finger drag after a pinch would be measured from a point stored
    /// before it, and the map would jump.
    /// </summary>
    private bool reanchor;
    private float zoomVelocity;
    private Vector3 moveVelocity;

    public float TargetZoom { get; private set; } = 5;

    public Vector3 TargetPosition { get; private set; }

    public bool Gliding { get; private set; }

    public Vector3 GlideVelocity { get; private set; }

    public bool Pinching { get; private set; }

    public int SampleCount => samples.Count;

    /// <summary>
    /// Makes the rig's current spot the target, which drops any easing still to be done.
    /// </summary>
    public void Center()
    {
        if (cameraParent is not null)
        {
            TargetPosition = cameraParent.Position;
        }
    }

    /// <summary>
    /// Stores the value as given; minZoom and maxZoom are applied in the wheel and pinch steps.
    /// </summary>
    public void SetZoom(float zoom) => TargetZoom = zoom;

    public void ForceSetZoom(float zoom)
    {
        SetZoom(zoom);
        if (renderCamera is not null)
        {
            renderCamera.OrthographicSize = TargetZoom;
        }
    }

    /// <summary>
    /// Keeps the rig's own height, and leaves the bounds to the clamp in the next Step.
    /// </summary>
    public void MoveTo(Vector3 world) => TargetPosition = new Vector3(world.X, cameraParent?.Position.Y ?? world.Y, world.Z);

    protected override void Update() => Step(Input.GetAxis(ScrollAxis), Time.DeltaTime);

    /// <summary>One frame: the wheel, the clamp to the bounds, the smoothing of size and position, the glide.</summary>
    public void Step(float wheel, float dt)
    {
        var t = TargetPosition;
        TargetPosition = new Vector3(Math.Clamp(t.X, xMin, xMax), t.Y, Math.Clamp(t.Z, zMin, zMax));
        if (MathF.Abs(wheel) > 0.01f)
        {
            // Scrolling up shrinks the orthographic size, which zooms in: a wheel value of 0.1
            // takes 20 to 19.
            TargetZoom = Math.Clamp(TargetZoom - wheel * 10f, minZoom, maxZoom);
        }
        if (renderCamera is not null && MathF.Abs(renderCamera.OrthographicSize - TargetZoom) > 0.01f && dt > 0)
        {
            renderCamera.OrthographicSize = MathX.SmoothDamp(renderCamera.OrthographicSize, TargetZoom, ref zoomVelocity, smoothTime, dt);
        }
        if (Gliding)
        {
            TargetPosition += GlideVelocity * dt;
            // With a damping of 5 and a frame of 0.02 s, each frame removes a tenth of the speed.
            // The clamp keeps a long frame from overshooting zero and reversing the glide.
            GlideVelocity = Vector3.Lerp(GlideVelocity, Vector3.Zero, MathX.Clamp01(dt * inertiaDamp));
            // The decay approaches zero without quite getting there, so a small threshold ends the
            // glide.
            if (GlideVelocity.Length() < 0.01f)
            {
                Gliding = false;
            }
        }
        if (cameraParent is not null && Vector3.Distance(cameraParent.Position, TargetPosition) > 0.01f && dt > 0)
        {
            cameraParent.Position = MathX.SmoothDamp(cameraParent.Position, TargetPosition, ref moveVelocity, smoothTime, dt);
        }
        if (touchCount() > 1)
        {
            return;
        }
        multiTouch = false;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!Interactive)
        {
            return;
        }
        if (ToLocal(eventData, out var local))
        {
            lastLocalPoint = local;
        }
        Gliding = false;
        GlideVelocity = Vector3.Zero;
        samples.Clear();
        if (touchCount() == 2)
        {
            multiTouch = true;
            reanchor = true;
            pinchVector = PinchVector();
            pinchMidpoint = PinchMidpoint();
            Pinching = true;
        }
        else
        {
            Pinching = false;
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!Interactive)
        {
            return;
        }
        var touches = touchCount();
        if (touches == 2)
        {
            if (!Pinching)
            {
                // Taking the baseline from the current touches makes the first zoom and pan of
                // this pinch a zero step.
                pinchVector = PinchVector();
                pinchMidpoint = PinchMidpoint();
                reanchor = true;
            }
            multiTouch = true;
            reanchor = true;
            PinchZoom();
            PinchPan();
            Pinching = true;
            return;
        }
        // With no touches the drag comes from a mouse, which counts only where mouseDrags allows
        // it.
        if (touches == 1 || (touches == 0 && mouseDrags()))
        {
            if (reanchor)
            {
                reanchor = false;
                if (ToLocal(eventData, out var local))
                {
                    lastLocalPoint = local;
                }
            }
            else
            {
                DragPan(eventData);
            }
        }
        Pinching = false;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!Interactive)
        {
            return;
        }
        if (!multiTouch && samples.Count > 0)
        {
            var sum = Vector3.Zero;
            foreach (var sample in samples)
            {
                sum += sample;
            }
            GlideVelocity = sum / samples.Count;
            // A release slower than 0.05 units per second leaves the map where it is. The limit
            // lies above Step's stopping speed of 0.01, so a glide that starts can run on.
            Gliding = GlideVelocity.Length() > 0.05f;
        }
        multiTouch = false;
        reanchor = true;
        samples.Clear();
        Pinching = false;
    }

    public void DragPan(PointerEventData eventData)
    {
        if (!ToLocal(eventData, out var local))
        {
            return;
        }
        var delta = local - lastLocalPoint;
        lastLocalPoint = local;
        var move = PanMove(delta);
        TargetPosition += move;
        var dt = Time.DeltaTime;
        // A frame with no time gives no speed: a sample of infinity would throw the map off in a glide.
        if (dt > 0)
        {
            samples.Enqueue(move / dt);
            while (samples.Count > MaxSamples)
            {
                samples.Dequeue();
            }
        }
    }

    public void PinchZoom()
    {
        var current = PinchVector();
        // Spreading the fingers zooms in: from 100 to 110 pixels apart at a zoomSpeed of 0.5, the
        // target drops by 5.
        TargetZoom = Math.Clamp(TargetZoom - (current.Length() - pinchVector.Length()) * zoomSpeed, minZoom, maxZoom);
        pinchVector = current;
    }

    public void PinchPan()
    {
        var current = PinchMidpoint();
        var delta = current - pinchMidpoint;
        if (delta.Length() > 0.1f)
        {
            TargetPosition += PanMove(delta);
        }
        // Advances even when the shift was too small to pan, so each step is measured from the
        // previous drag event.
        pinchMidpoint = current;
    }

    public Vector2 PinchVector() => touchCount() > 1 ? touchPosition(0) - touchPosition(1) : Vector2.Zero;

    public Vector2 PinchMidpoint() => touchCount() > 1 ? (touchPosition(0) + touchPosition(1)) * 0.5f : Vector2.Zero;

    // The map follows the finger: a drag to the right slides the ground right, so the rig goes left.
    private Vector3 PanMove(Vector2 delta)
    {
        // Uses the size now on screen, not the target, so the ground keeps pace with the finger
        // while a zoom is still easing.
        var size = renderCamera?.OrthographicSize ?? TargetZoom;
        var pixels = renderCamera is { } camera ? MathF.Max(1, camera.TargetTexture?.Height ?? camera.PixelHeight) : 1f;
        // World units per pixel: the orthographic size is half the view's height, so size 20 over
        // 400 pixels gives 0.1, and a 30-pixel drag to the right moves the rig 3 units left at a
        // panSpeed of 1.
        var k = 2f * size / pixels;
        var right = cameraParent?.Right ?? Vector3.UnitX;
        var forward = cameraParent?.Forward ?? Vector3.UnitZ;
        right = Flat(right, Vector3.UnitX);
        forward = Flat(forward, Vector3.UnitZ);
        return right * (-delta.X * k) * panSpeed + forward * (-delta.Y * k) * panSpeed;
    }

    /// <summary>
    /// Dropping the height keeps panning on the ground, and normalising stops a tilted rig from
    /// panning more slowly. An axis pointing straight up or down has no ground direction left, so
    /// the fallback is used.
    /// </summary>
    private static Vector3 Flat(Vector3 v, Vector3 fallback)
    {
        v.Y = 0;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : fallback;
    }

    /// <summary>
    /// On false, callers ignore the point and keep the last one they stored.
    /// </summary>
    private bool ToLocal(PointerEventData eventData, out Vector2 local)
    {
        if (rawImageRect is null)
        {
            local = eventData.Position;
            return true;
        }
        return UiGeometry.ScreenPointToLocalPointInRectangle(rawImageRect, eventData.Position, eventData.PressEventCamera, out local);
    }
}
