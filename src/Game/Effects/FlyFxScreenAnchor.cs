using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Game.Effects;

/// <summary>
/// Keeps its object at the point of the world that shows under a screen element (a HUD counter), a little in front
/// of the camera, so flying pieces can land "in" the element. Main thread.
/// </summary>
public sealed class FlyFxScreenAnchor : Behaviour
{
    /// <summary>The element to sit under.</summary>
    public RectTransform? target;

    /// <summary>Metres in front of the camera.</summary>
    public float depth = 2.5f;

    private readonly Vector3[] corners = new Vector3[4];

    protected override void LateUpdate() => Follow();

    /// <summary>Moves to the element's centre now; false (and stays) without a live element or camera.</summary>
    public bool Follow()
    {
        if (target is null || target.IsDestroyed || EffectView.Camera is not { } camera)
        {
            return false;
        }
        target.GetWorldCorners(corners);
        var center = (corners[0] + corners[2]) * 0.5f;
        var canvas = target.GetComponentInParent<Canvas>();
        var screen = UiGeometry.WorldToScreenPoint(canvas?.EventCamera, center);
        Transform.Position = camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, depth));
        return true;
    }
}
