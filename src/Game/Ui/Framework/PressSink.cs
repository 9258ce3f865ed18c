using System.Collections;
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>
/// Sinks and darkens a widget while it is pressed. A quick tap still sinks to at least
/// <see cref="LatchAmount"/> before the widget rises, and a press that turns into a drag lets go. Main thread.
/// </summary>
public class PressSink : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>How far a tap sinks at least before it may rise.</summary>
    public const float LatchAmount = 0.85f;

    public RectTransform? target;
    public float pressScale = 0.9f;
    public float darken = 0.25f;

    private readonly List<Graphic> graphics = new();
    private PointerEventData? pointer;
    private bool pressed;
    private bool latched;
    private float amount;
    private float amountVelocity;
    private Coroutine? routine;

    /// <summary>The press, 0 at rest and 1 fully pressed (a spring value, so it may overshoot).</summary>
    public float Amount => amount;

    public bool IsRunning => routine is { IsDone: false };

    protected override void Awake()
    {
        target ??= GetComponent<RectTransform>();
        target?.GameObject.GetComponentsInChildren(graphics, true);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        pointer = eventData;
        pressed = true;
        latched = false;
        if (!IsRunning && IsActiveAndEnabled)
        {
            routine = StartCoroutine(Press());
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        pointer = null;
        if (pressed && amount < LatchAmount)
        {
            latched = true;
        }
        pressed = false;
    }

    protected override void OnDisable()
    {
        routine = null;
        pointer = null;
        pressed = latched = false;
        if (amount != 0 || amountVelocity != 0)
        {
            amount = amountVelocity = 0;
            ApplyPress();
        }
    }

    public void ApplyPress()
    {
        if (target is not null)
        {
            var m = 1 + (pressScale - 1) * amount;
            target.Transform.LocalScale = new Vector3(m, m, 1);
        }
        var d = 1 - darken * Math.Clamp(amount, 0f, 1f);
        for (var i = 0; i < graphics.Count; i++)
        {
            if (graphics[i] is { IsDestroyed: false } g)
            {
                g.RendererColor = new Color(d, d, d, g.RendererColor.A);
            }
        }
    }

    private IEnumerator Press()
    {
        while (true)
        {
            if (pointer is { Dragging: true })
            {
                pointer = null;
                pressed = latched = false;
            }
            var down = pressed;
            if (!pressed && latched)
            {
                if (amount >= LatchAmount)
                {
                    latched = false;
                }
                down = latched;
            }
            amount = UiSpring.Step(amount, down ? 1 : 0, ref amountVelocity, Time.UnscaledDeltaTime);
            if (!down && MathF.Abs(amount) < 0.002f && MathF.Abs(amountVelocity) < 0.002f)
            {
                amount = amountVelocity = 0;
                ApplyPress();
                routine = null;
                yield break;
            }
            ApplyPress();
            yield return null;
        }
    }
}
