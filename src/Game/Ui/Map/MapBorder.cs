using System.Numerics;
using Engine;
using Engine.Core;
using Game.Character;
using Game.Core.World;

namespace Game.Ui.Map;

/// <summary>
/// Moves one mark around the minimap's frame, opposite to the game camera's yaw, so the mark keeps
/// pointing the same way over the ground as the view turns, like a compass needle.
/// </summary>
public sealed class MapBorder : Behaviour
{
    /// <summary>A mark on the frame: its transform and its own phase along the frame.</summary>
    [Serializable]
    public sealed class SubItem
    {
        public Transform? item;
        public float offset;
    }

    /// <summary>A turn smaller than this is not worth moving the mark for.</summary>
    public const float AngleThreshold = 0.1f;

    /// <summary>Other marks of the frame; they sit still, only <see cref="nItem"/> turns.</summary>
    public List<SubItem> items = new();
    public SubItem nItem = new();
    public SplineContainer? splineContainer;
    /// <summary>A phase added to every placement, where the frame's spline starts relative to north.</summary>
    public float offset;

    // Far from any real yaw so the first frame always places the mark.
    private float lastAngle = -100f;

    public float LastAngle => lastAngle;

    protected override void Start() => ApplyAngle(0f);

    protected override void Update()
    {
        if (CameraSystem.Instance is not { } cameras || !EngineObject.IsAlive(cameras))
        {
            return;
        }
        var root = WorldManager.Instance?.LocalCharacter;
        if (root is null || !EngineObject.IsAlive(root) || root.Body is null)
        {
            return;
        }
        var a = MathX.Repeat(cameras.Transform.EulerAngles.Y, 360f);
        if (MathF.Abs(lastAngle - a) > AngleThreshold)
        {
            lastAngle = a;
            ApplyAngle(a);
        }
    }

    /// <summary>The frame parameter of the mark for a camera yaw in degrees.</summary>
    public float ParameterFor(float angle) =>
        MathX.Repeat(MathX.Repeat(1f - (angle / 360f), 1f) - nItem.offset - offset, 1f);

    public void ApplyAngle(float angle)
    {
        if (nItem.item is { } item)
        {
            PlaceOnSpline(item, ParameterFor(angle));
        }
    }

    public void PlaceOnSpline(Transform item, float t)
    {
        if (splineContainer is not { } container || !EngineObject.IsAlive(container) || container.Splines.Count == 0)
        {
            return;
        }
        var p = container.Splines[0].EvaluatePosition(t);
        var target = item.Parent;
        var m = Matrix4x4.Identity;
        for (var at = container.Transform; at is not null; at = at.Parent)
        {
            if (at == target)
            {
                item.LocalPosition = Vector3.Transform(p, m);
                return;
            }
            // Row vectors: the child's matrix is applied first, so each parent goes on the right.
            m *= Matrix4x4.CreateScale(at.LocalScale)
                 * Matrix4x4.CreateFromQuaternion(at.LocalRotation)
                 * Matrix4x4.CreateTranslation(at.LocalPosition);
        }
        if (target is null)
        {
            // The walk reached the top, which is the item's own parent space: the world.
            item.LocalPosition = Vector3.Transform(p, m);
            return;
        }
        item.Position = container.Transform.TransformPoint(p);
    }
}
