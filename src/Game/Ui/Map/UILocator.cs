using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Character;
using Game.Core.Localization;
using Game.Core.World;

namespace Game.Ui.Map;

/// <summary>
/// The screen half of a pin: sits over its target on screen and, when the target is off screen or behind the
/// camera, rests on the edge of a rounded area inside the margins with an arrow toward it and the distance in
/// metres. Placed by the camera system once its view is set for the frame. Main thread.
/// </summary>
public sealed class UILocator : Behaviour
{
    /// <summary>Straight down the camera's axis there is no side to point to: the marker then points up.</summary>
    public static readonly Vector2 FallbackDirection = new(0, 1);

    public Transform? target;
    public Vector3 targetPoint;
    public LUIText? titleTxt;
    public UiText? distanceMeterText;
    public Image? iconImg;
    public RectTransform? arrowTransform;
    public float marginTop = 20, marginBottom = 20, marginLeft = 20, marginRight = 20;
    public float cornerRadius = 50;
    public float anim_helper_x_pos, anim_helper_y_pos, anim_helper_weight;

    private RectTransform? rect;
    private CameraSystem? listenedTo;

    public int ShownDistance { get; private set; } = -1;

    /// <summary>Whether the arrow showed at the last placement (target behind or off screen).</summary>
    public bool PointsAway { get; private set; }

    public static string FormatMetres(int metres) => string.Format(CultureInfo.InvariantCulture, "{0}m", metres);

    public void SetTitle(string key)
    {
        if (titleTxt is not null)
        {
            titleTxt.Text = key;
        }
    }

    public void SetTargetPoint(Vector3 point) => targetPoint = point;

    public void SetTarget(Transform? followed) => target = followed;

    public void SetIcon(Sprite? sprite)
    {
        if (iconImg is not null)
        {
            iconImg.Enabled = sprite is not null;
            iconImg.Sprite = sprite;
        }
    }

    /// <summary>Places the marker for this frame's view of the near camera.</summary>
    public void PlaceMarker()
    {
        if (target is { } followed && EngineObject.IsAlive(followed))
        {
            targetPoint = followed.Position;
        }
        var camera = CameraSystem.Instance?.nearCamera;
        rect ??= GetComponent<RectTransform>();
        if (camera is null || rect is null || Transform.Parent?.GetComponent<RectTransform>() is not { } parent)
        {
            return;
        }
        var v = camera.WorldToViewportPoint(targetPoint);
        var local = Vector3.Transform(targetPoint - camera.Transform.Position, Quaternion.Conjugate(camera.Transform.Rotation));
        var direction = new Vector2(local.X, local.Y);
        var size = parent.Rect.Size;
        var p = Place(v, direction, size, rect.Rect.Size, out var away);
        rect.AnchoredPosition = Vector2.Lerp(p, new Vector2(anim_helper_x_pos, anim_helper_y_pos), MathX.Clamp01(anim_helper_weight));
        if (WorldManager.Instance?.LocalCharacter is { } character && EngineObject.IsAlive(character))
        {
            var n = (int)Vector3.Distance(character.Position, targetPoint);
            if (n != ShownDistance)
            {
                ShownDistance = n;
                if (distanceMeterText is not null)
                {
                    distanceMeterText.Text = FormatMetres(n);
                }
            }
        }
        PointsAway = away;
        if (arrowTransform is not null)
        {
            if (arrowTransform.GameObject.ActiveSelf != away)
            {
                arrowTransform.GameObject.SetActive(away);
            }
            if (away)
            {
                var d = direction.LengthSquared() < 1e-6f ? FallbackDirection : Vector2.Normalize(direction);
                arrowTransform.Transform.LocalRotation = MathX.Euler(0, 0, MathF.Atan2(d.Y, d.X) * 57.29578f - 90f);
            }
        }
    }

    /// <summary>
    /// Where the marker goes, relative to the parent's centre, for a viewport point (z the depth) and the target's
    /// direction in the camera's plane; <paramref name="away"/> tells whether it is behind or off screen.
    /// </summary>
    public Vector2 Place(Vector3 v, Vector2 direction, Vector2 parentSize, Vector2 markerSize, out bool away)
    {
        float w = parentSize.X, h = parentSize.Y;
        var usableW = w - marginLeft - marginRight;
        var usableH = h - marginTop - marginBottom;
        var behind = v.Z < 0;
        var offScreen = v.X < 0 || v.X > 1 || v.Y < 0 || v.Y > 1;
        var a = MathF.Max(0, usableW / 2 - markerSize.X / 2);
        var b = MathF.Max(0, usableH / 2 - markerSize.Y / 2);
        var r = Math.Clamp(cornerRadius, 0, MathF.Min(a, b));
        var shiftX = (marginLeft - marginRight) / 2;
        var shiftY = (marginBottom - marginTop) / 2;
        var p = new Vector2((v.X - 0.5f) * w - shiftX, (v.Y - 0.5f) * h - shiftY);
        var dir = direction.LengthSquared() < 1e-6f ? FallbackDirection : Vector2.Normalize(direction);
        if (behind || !InsideRoundedRect(p, a, b, r))
        {
            p = RoundedRectEdgePoint(dir, a, b, r);
        }
        away = behind || offScreen;
        return new Vector2(p.X + shiftX, p.Y + shiftY);
    }

    public static bool InsideRoundedRect(Vector2 point, float a, float b, float r)
    {
        float x = MathF.Abs(point.X), y = MathF.Abs(point.Y);
        if (x > a || y > b)
        {
            return false;
        }
        if (x <= a - r || y <= b - r)
        {
            return true;
        }
        var dx = x - (a - r);
        var dy = y - (b - r);
        return r * r >= dx * dx + dy * dy;
    }

    public static Vector2 RoundedRectEdgePoint(Vector2 direction, float a, float b, float r)
    {
        float ax = MathF.Abs(direction.X), ay = MathF.Abs(direction.Y);
        var tx = ax > 1e-6f ? a / ax : float.MaxValue;
        var ty = ay > 1e-6f ? b / ay : float.MaxValue;
        var t = MathF.Min(tx, ty);
        var q = new Vector2(ax, ay) * t;
        if (r > 0 && q.X > a - r && q.Y > b - r)
        {
            var c = new Vector2(a - r, b - r);
            var s = ax * c.X + ay * c.Y;
            q = new Vector2(ax, ay) * (s + MathF.Sqrt(MathF.Max(0, s * s - c.LengthSquared() + r * r)));
        }
        return new Vector2(MathF.Sign(direction.X) * q.X, MathF.Sign(direction.Y) * q.Y);
    }

    protected override void OnEnable()
    {
        if (CameraSystem.Instance is { } cameras && listenedTo is null)
        {
            listenedTo = cameras;
            cameras.onCameraUpdated += PlaceMarker;
        }
    }

    protected override void OnDestroy()
    {
        if (listenedTo is { } cameras && EngineObject.IsAlive(cameras))
        {
            cameras.onCameraUpdated -= PlaceMarker;
        }
        listenedTo = null;
    }
}
