/*
 * Damps four values of the rectangle on their own: the anchors toward (0,0) and (1,1), position
 * and size delta toward zero, which together match the parent's edges. Awake looks the rectangle
 * up once, and without one FixedUpdate does nothing. FixedUpdate passes each value through Damp
 * with its own velocity field, which must survive from step to step.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>Eases its rectangle, on every physics step, into filling its parent exactly. Main thread.</summary>
public class SmoothAnchorToFullStretch : Behaviour
{
    public float smoothTime = 0.15f;
    private RectTransform? ownRect;
    private Vector2 anchorMinVelocity;
    private Vector2 anchorMaxVelocity;
    private Vector2 positionVelocity;
    private Vector2 sizeVelocity;

    protected override void Awake() => ownRect = GetComponent<RectTransform>();

    protected override void FixedUpdate()
    {
        if (ownRect is null)
        {
            return;
        }
        var dt = Time.FixedDeltaTime;
        ownRect.AnchorMin = Damp(ownRect.AnchorMin, Vector2.Zero, ref anchorMinVelocity, dt);
        ownRect.AnchorMax = Damp(ownRect.AnchorMax, Vector2.One, ref anchorMaxVelocity, dt);
        ownRect.AnchoredPosition = Damp(ownRect.AnchoredPosition, Vector2.Zero, ref positionVelocity, dt);
        ownRect.SizeDelta = Damp(ownRect.SizeDelta, Vector2.Zero, ref sizeVelocity, dt);
    }

    /// <summary>
    /// Runs the X and Y axes separately and writes the new speeds back through velocity, so the
    /// next step continues the motion instead of starting from rest.
    /// </summary>
    private Vector2 Damp(Vector2 current, Vector2 target, ref Vector2 velocity, float dt)
    {
        var vx = velocity.X;
        var vy = velocity.Y;
        var x = MathX.SmoothDamp(current.X, target.X, ref vx, smoothTime, dt);
        var y = MathX.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, dt);
        velocity = new Vector2(vx, vy);
        return new Vector2(x, y);
    }
}
