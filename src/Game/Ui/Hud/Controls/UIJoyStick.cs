using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Core;

namespace Game.Ui.Hud.Controls;

/// <summary>
/// The floating walk stick: the base jumps to where the finger lands, the knob follows the finger up to
/// <see cref="radius"/> pixels and the offset over the radius is the input's 2D value (no dead zone). Pushing the
/// finger up onto the lock indicator and lifting it there engages the run lock, which keeps feeding straight ahead
/// until the next touch; it is offered only while the forward-lock setting is on. When free, the base and the knob
/// glide back in the physics steps. Main thread.
/// </summary>
public sealed class UIJoyStick : UIJoyBase, IPointerDownHandler, IPointerUpHandler, IDragHandler, IInitializePotentialDragHandler
{
    /// <summary>The finger arms the lock this far above the indicator's rest position...</summary>
    public const float LockRise = 55f;

    /// <summary>...and at most this far to either side of it.</summary>
    public const float LockHalfWidth = 70f;

    private static readonly ServiceKey<List<UIJoyStick>> EnabledSticks = new("UIJoyStick.Enabled");

    /// <summary>The stick's base.</summary>
    public RectTransform? joyStickCircle1;

    /// <summary>The knob, placed in the base's space.</summary>
    public RectTransform? joyStickCircle2;

    /// <summary>The run-lock indicator (optional).</summary>
    public CanvasGroup? lockGroup;

    /// <summary>A backdrop shown while the lock is not active.</summary>
    public Image? lockBack;

    /// <summary>Largest knob offset in pixels of the base's space.</summary>
    public float radius = 60f;

    private readonly List<CanvasGroup> parentGroups = new();
    private readonly List<CanvasGroup> found = new();
    private RectTransform? lockRect;
    private Vector2 restPosition;
    private Vector2 pressPosition;
    private Vector2 lockRest;
    private float lockScale = 1f;
    private float lockScaleVelocity;
    private float lockRotation;
    private float lockRotationVelocity;
    private float knobScale = 1f;
    private float knobScaleVelocity;
    private Vector2 knobLockVelocity;
    private bool lockShownLastFrame;
    private Vector2 baseVelocity;
    private Vector2 knobVelocity;
    private bool started;

    /// <summary>The knob's offset from the base's centre, in pixels.</summary>
    public Vector2 StickOffset { get; private set; }

    public int PointerId { get; private set; }

    public bool Pressed { get; private set; }

    /// <summary>The finger is on the lock zone now.</summary>
    public bool LockArmed { get; private set; }

    /// <summary>The lock is engaged: the stick feeds straight ahead with no finger on it.</summary>
    public bool RunLocked { get; private set; }

    /// <summary>Releases the run lock of every enabled stick of this game.</summary>
    public static void ReleaseAllLocks()
    {
        if (EnabledSticks.Value is { } list)
        {
            foreach (var stick in list.ToArray())
            {
                stick.ReleaseLock();
            }
        }
    }

    /// <summary>Run lock is offered while the forward-lock setting is on.</summary>
    public static bool RunLockAllowed() => SettingsManager.ForwardLock;

    public void ReleaseLock()
    {
        LockArmed = false;
        RunLocked = false;
    }

    /// <summary>Input is accepted, the input is not hidden and every enabled group above lets touches through and shows.</summary>
    public bool IsUsable()
    {
        if (InputSystemManager.Instance is not { inputEnabled: true } || Input is { Hidden: true })
        {
            return false;
        }
        foreach (var group in parentGroups)
        {
            if (EngineObject.IsAlive(group) && group.Enabled && (!group.Interactable || !group.BlocksRaycasts || group.Alpha <= 0))
            {
                return false;
            }
        }
        return true;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (Pressed || joyStickCircle1 is not { } stickBase)
        {
            return;
        }
        Pressed = true;
        // A new touch cancels running on.
        ReleaseLock();
        pressPosition = ToBaseParent(stickBase, eventData);
        stickBase.AnchoredPosition = pressPosition;
        StickOffset = Vector2.Zero;
        PlaceKnob(Vector2.Zero);
        PointerId = eventData.PointerId;
    }

    /// <summary>The owning finger moved.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (!Pressed || eventData.PointerId != PointerId || joyStickCircle1 is not { } stickBase)
        {
            return;
        }
        var offset = ToBaseParent(stickBase, eventData) - pressPosition;
        LockArmed = lockGroup is not null && RunLockAllowed()
            && offset.Y >= lockRest.Y + LockRise && MathF.Abs(offset.X - lockRest.X) <= LockHalfWidth;
        if (LockArmed)
        {
            // Straight ahead at full deflection; the knob glides onto the indicator in the frame step.
            StickOffset = new Vector2(0, radius);
            return;
        }
        knobLockVelocity = Vector2.Zero;
        var length = offset.Length();
        StickOffset = length > 0 ? offset / length * MathF.Min(length, radius) : Vector2.Zero;
        PlaceKnob(StickOffset);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!Pressed || eventData.PointerId != PointerId)
        {
            return;
        }
        Pressed = false;
        RunLocked = LockArmed;
        LockArmed = false;
        StickOffset = Vector2.Zero;
        baseVelocity = Vector2.Zero;
        knobVelocity = Vector2.Zero;
        if (!RunLocked)
        {
            PlaceKnob(Vector2.Zero);
        }
    }

    public override void WriteInput(InputSystemManager manager)
    {
        if (Input is not { } input || radius <= 0)
        {
            return;
        }
        if (Pressed)
        {
            var v = StickOffset / radius;
            input.AddValue2D(v.X, v.Y);
        }
        else if (RunLocked)
        {
            input.AddValue2D(0f, 1f);
        }
    }

    protected override void Start()
    {
        base.Start();
        started = true;
        if (joyStickCircle1 is { } stickBase)
        {
            restPosition = stickBase.AnchoredPosition;
        }
        parentGroups.Clear();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            t.GameObject.GetComponents(found);
            parentGroups.AddRange(found);
        }
        if (lockGroup is { } group)
        {
            lockRect = group.GetComponent<RectTransform>();
            lockRest = lockRect?.AnchoredPosition ?? Vector2.Zero;
            group.Alpha = 0f;
        }
    }

    protected override void OnEnable()
    {
        var list = EnabledSticks.GetOrCreate(static () => new List<UIJoyStick>());
        if (!list.Contains(this))
        {
            list.Add(this);
        }
    }

    protected override void OnDisable()
    {
        EnabledSticks.Value?.Remove(this);
        Pressed = false;
        if (started && joyStickCircle1 is { } stickBase)
        {
            stickBase.AnchoredPosition = restPosition;
        }
        ReleaseLock();
        lockShownLastFrame = false;
        knobScale = 1f;
        knobScaleVelocity = 0f;
        if (joyStickCircle2 is { } knob)
        {
            knob.Transform.LocalScale = Vector3.One;
        }
        if (lockGroup is { } group)
        {
            group.Alpha = 0f;
        }
    }

    protected override void FixedUpdate()
    {
        if (Pressed || joyStickCircle1 is not { } stickBase)
        {
            return;
        }
        var dt = Time.FixedDeltaTime;
        stickBase.AnchoredPosition = Glide(stickBase.AnchoredPosition, restPosition, ref baseVelocity, 20f * dt, 20f * dt);
        if (joyStickCircle2 is { } knob)
        {
            var target = RunLocked ? lockRest : StickOffset;
            knob.AnchoredPosition = Glide(knob.AnchoredPosition, target, ref knobVelocity, 5f * dt, 10f * dt);
        }
    }

    protected override void Update()
    {
        base.Update();
        if (lockGroup is not { } group)
        {
            return;
        }
        if ((LockArmed || RunLocked) && (!RunLockAllowed() || !IsUsable()))
        {
            ReleaseLock();
        }
        var active = LockArmed || RunLocked;
        var hint = RunLockAllowed() && Pressed && StickOffset.Y >= 0.6f * radius && MathF.Abs(StickOffset.X) <= 0.5f * radius;
        // Springs are tuned for 30 frames a second and scaled by how many such frames this one spans.
        var f = Math.Clamp(Time.UnscaledDeltaTime * 30f, 0f, 3f);
        var k = 14f * f / 60f;
        var d = MathF.Min(1f, 16f * f / 60f);
        if ((active || hint) && group.Alpha <= 0f)
        {
            lockScale = 0.75f;
            lockScaleVelocity = 0f;
        }
        if (active && !lockShownLastFrame)
        {
            lockRotation = 20f;
            lockScaleVelocity += 0.5f;
        }
        lockShownLastFrame = active;
        var alphaTarget = active ? 1f : hint ? 0.75f : 0f;
        var alphaStep = 8f * f / 30f;
        group.Alpha = MathF.Abs(alphaTarget - group.Alpha) <= alphaStep ? alphaTarget : group.Alpha + MathF.Sign(alphaTarget - group.Alpha) * alphaStep;
        Spring(ref lockScale, ref lockScaleVelocity, active ? 1.2f : 1.5f, k, d, f);
        Spring(ref lockRotation, ref lockRotationVelocity, 0f, k, d, f);
        Spring(ref knobScale, ref knobScaleVelocity, active ? 0.8f : 1f, k, d, f);
        if (lockRect is { } indicator)
        {
            indicator.Transform.LocalScale = new Vector3(lockScale, lockScale, 1f);
            indicator.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, lockRotation * MathF.PI / 180f);
        }
        if (joyStickCircle2 is { } knob)
        {
            knob.Transform.LocalScale = new Vector3(knobScale, knobScale, 1f);
            if (LockArmed)
            {
                var p = knob.AnchoredPosition;
                var toLock = lockRest - p;
                knobLockVelocity += toLock * k - knobLockVelocity * d;
                knob.AnchoredPosition = p + knobLockVelocity * f;
            }
        }
        if (lockBack is { } back)
        {
            back.Enabled = !active;
        }
    }

    private static void Spring(ref float x, ref float velocity, float target, float k, float d, float f)
    {
        velocity += (target - x) * k - velocity * d;
        x += velocity * f;
    }

    // Each step the remaining way is blended into the velocity by the first rate; the element moves by the velocity
    // scaled by the second.
    private static Vector2 Glide(Vector2 position, Vector2 target, ref Vector2 velocity, float blend, float move)
    {
        velocity = Vector2.Lerp(velocity, target - position, MathF.Min(1f, blend));
        return position + velocity * MathF.Min(1f, move);
    }

    private static Vector2 ToBaseParent(RectTransform stickBase, PointerEventData eventData)
    {
        if (stickBase.ParentRect is not { } parent
            || !UiGeometry.ScreenPointToLocalPointInRectangle(parent, eventData.Position, eventData.PressEventCamera, out var local))
        {
            return stickBase.AnchoredPosition;
        }
        // From the parent's pivot to the base's anchor point, where its anchored position counts from.
        var r = parent.Rect;
        var anchor = new Vector2(r.X + r.Width * stickBase.AnchorMin.X, r.Y + r.Height * stickBase.AnchorMin.Y);
        return local - anchor;
    }

    private void PlaceKnob(Vector2 offset)
    {
        if (joyStickCircle2 is { } knob)
        {
            knob.AnchoredPosition = offset;
        }
    }
}
