using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Core.World;
using Game.Ui.Hud;

namespace Game.Ui.Map;

/// <summary>
/// The world half of a pin: stands on the pin's target, where the map camera sees its face, tells the distance from
/// the local character and may own the direction arrow at the character's feet. Main thread.
/// </summary>
public sealed class Locator : Behaviour
{
    /// <summary>The empty object a pin on a bare point stands on; it goes with its locator.</summary>
    public const string TargetName = "_LOCATOR_TARGET_";

    /// <summary>Nearer than this the arrow at the feet has nothing left to point at.</summary>
    public const float ArrowHideDistance = 5f;

    public const float RefreshInterval = 0.1f;

    public WorldText? textMesh;
    public SpriteRenderer? face;
    public float faceSize = 6f;
    public WorldText? nameText;

    private float refreshTimer = 1f;

    public UILocator? UiLocator { get; private set; }

    public GameObject? DirectionArrow { get; private set; }

    public Transform? Target { get; private set; }

    /// <summary>The whole metres last written, −1 until the first write.</summary>
    public int ShownDistance { get; private set; } = -1;

    public void Setup(Transform target, Sprite? icon, string? title, UILocator? screenMarker, bool showArrow)
    {
        ArgumentNullException.ThrowIfNull(target);
        Target = target;
        UiLocator = screenMarker;
        if (face is not null)
        {
            face.Sprite = icon;
            if (icon is not null && icon.Rect.Width > 0)
            {
                face.Size = null;
                face.Transform.LocalScale = Vector3.One * (faceSize / (icon.Rect.Width / icon.PixelsPerUnit));
            }
        }
        if (nameText is not null)
        {
            nameText.Text.Text = title ?? "";
        }
        if (screenMarker is not null)
        {
            screenMarker.SetTargetPoint(target.Position);
            screenMarker.SetIcon(icon);
            screenMarker.SetTitle(title ?? "");
        }
        if (showArrow)
        {
            DirectionArrow = UIMapWindow.Instance?.CreateDirectionArrow();
        }
    }

    public void SetupAt(Vector3 point, Sprite? icon, string? title, UILocator? screenMarker, bool showArrow)
    {
        var target = new GameObject(TargetName);
        target.Transform.Position = point;
        Setup(target.Transform, icon, title, screenMarker, showArrow);
    }

    /// <summary>Drops the arrow at the feet; another pin now owns the one arrow.</summary>
    public void DestroyArrow()
    {
        if (DirectionArrow is { } arrow && EngineObject.IsAlive(arrow))
        {
            GameObject.Destroy(arrow);
        }
        DirectionArrow = null;
    }

    protected override void LateUpdate()
    {
        if (WorldManager.Instance?.LocalCharacter is not { } character || !EngineObject.IsAlive(character))
        {
            return;
        }
        if (Target is not { } target || !EngineObject.IsAlive(target))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        var targetPosition = target.Position;
        if (Transform.Position != targetPosition)
        {
            Transform.Position = targetPosition;
        }
        refreshTimer += Time.DeltaTime;
        UiLocator?.SetTargetPoint(targetPosition);
        var from = character.Position;
        var d = Vector3.Distance(from, targetPosition);
        if (refreshTimer > RefreshInterval)
        {
            var n = (int)d;
            if (n != ShownDistance)
            {
                ShownDistance = n;
                if (textMesh is not null)
                {
                    textMesh.Text.Text = UILocator.FormatMetres(n);
                }
            }
            refreshTimer = 0;
        }
        if (DirectionArrow is { } arrow && EngineObject.IsAlive(arrow))
        {
            var show = d > ArrowHideDistance;
            if (arrow.ActiveSelf != show)
            {
                arrow.SetActive(show);
            }
            if (show)
            {
                var at = from + new Vector3(0, 0.4f, 0);
                var look = targetPosition - at;
                look.Y = 0;
                arrow.Transform.SetPositionAndRotation(at, look.LengthSquared() > 1e-8f ? MathX.LookRotation(Vector3.Normalize(look)) : Quaternion.Identity);
            }
        }
    }

    protected override void OnDestroy()
    {
        if (UiLocator is { } marker && EngineObject.IsAlive(marker))
        {
            GameObject.Destroy(marker.GameObject);
        }
        DestroyArrow();
        if (Target is { } target && EngineObject.IsAlive(target) && target.GameObject.Name == TargetName)
        {
            GameObject.Destroy(target.GameObject);
        }
    }
}
