using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Core;

namespace Game.Ui.Hud.Collector;

/// <summary>
/// One flying icon of the item collector. Its own animation drives <see cref="progressX"/>, <see cref="progressY"/>
/// and <see cref="offsetWeight"/> (0 at the start, 1 at the target) and ends with <see cref="AnimEnd"/>; the icon
/// follows both anchors as they move and keeps the last place of one that is destroyed. Main thread.
/// </summary>
public class UIItemCollectorPice : Behaviour
{
    public RectTransform? fromPoint;
    public RectTransform? targetPoint;

    public float progressX;
    public float progressY;
    public float offsetWeight;

    /// <summary>Where around the start point this icon begins, weighted by <see cref="offsetWeight"/>.</summary>
    public Vector2 fromPointOffset;

    /// <summary>The share of the burst that has landed once this icon lands (0..1).</summary>
    public float progressValue;

    public Action<float>? hitCallBack;

    private Transform? self;
    private Vector3 start;
    private Vector3 end;

    /// <summary>The icon's place on the path now.</summary>
    public Vector3 Place()
    {
        self ??= Transform;
        if (fromPoint is not null && EngineObject.IsAlive(fromPoint))
        {
            start = fromPoint.Transform.Position;
        }
        if (targetPoint is not null && EngineObject.IsAlive(targetPoint))
        {
            end = targetPoint.Transform.Position;
        }
        var at = new Vector3(
            Lerp(start.X + fromPointOffset.X * offsetWeight, end.X, progressX),
            Lerp(start.Y + fromPointOffset.Y * offsetWeight, end.Y, progressY),
            Lerp(start.Z, end.Z, progressX));
        self.Position = at;
        return at;
    }

    /// <summary>The end of the icon's clip: it is gone, and its landing advances the counter.</summary>
    public void AnimEnd()
    {
        GameObject.Destroy(GameObject);
        if (hitCallBack is { } hit)
        {
            hitCallBack = null;
            SafeRaise.Raise(hit, progressValue, "[HUD] collected icon landed");
        }
    }

    protected override void Start()
    {
        self = Transform;
        Place();
    }

    protected override void LateUpdate() => Place();

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
