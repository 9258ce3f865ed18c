/*
 * Turns the clock into an offset and a tilt each frame and has ApplyDrift add only the change
 * since its last call, so that disabling, which asks for zero, takes the whole drift out again.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>
/// Lets a widget drift and sway. It adds and takes out only its own drift, so other code may move the widget too.
/// Main thread.
/// </summary>
public class IdleFloat : Behaviour
{
    public Vector2 range = new(3, 6);
    public float sway;
    public float period = 2.6f;
    public float sidewaysRatio = 0.5f;
    public float phase;
    public bool randomPhase;
    public bool unscaledTime = true;

    private RectTransform? rect;
    private Vector2 appliedOffset;
    private float appliedAngle;

    protected override void Awake()
    {
        rect = GetComponent<RectTransform>();
        if (randomPhase)
        {
            phase = Random.Shared.NextSingle();
        }
    }

    protected override void Update()
    {
        if (period <= 0)
        {
            return;
        }
        var t = unscaledTime ? Time.UnscaledTime : Time.TimeSinceStart;
        // Phase counts in periods, so 0.25 starts a quarter cycle on. With sidewaysRatio 0.5 the
        // sideways swing and the tilt take two periods, 5.2 s at the default 2.6.
        var a = 2 * MathF.PI * (t / period + phase);
        var s = MathF.Sin(sidewaysRatio * a);
        ApplyDrift(new Vector2(s * range.X, MathF.Sin(a) * range.Y), s * sway);
    }

    protected override void OnDisable() => ApplyDrift(Vector2.Zero, 0);

    public void ApplyDrift(Vector2 offset, float angle)
    {
        if (rect is null)
        {
            return;
        }
        rect.AnchoredPosition += offset - appliedOffset;
        appliedOffset = offset;
        // With sway 0 the angle stays 0 and the rotation is left alone.
        if (angle != appliedAngle)
        {
            rect.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (angle - appliedAngle) * MathF.PI / 180);
            appliedAngle = angle;
        }
    }
}
