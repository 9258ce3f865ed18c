/*
 * Animates a panel between two rectangles held in its parent's local space. Click_Toggle saves the
 * layout on the way up, flips the direction and starts the animation; LateUpdate springs the
 * progress from 0 to 1 or back, and ApplyBlend places the panel between the saved rectangle and
 * MaximizedArea. Once progress and icon are both at rest, the blended layout gives way to a
 * stretched one or to the saved anchors, and the per-frame work stops. Disabling skips the
 * animation and restores at once.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>
/// A toggle that grows a popup panel to fill its parent (below the HUD header when one shows) and back, springing
/// between the saved layout and the maximised one; the icon pops on each toggle. Main thread.
/// </summary>
public class NeoPopupMaximize : Behaviour
{
    /// <summary>
    /// Scratch space shared by all instances; its content counts only inside one MaximizedArea
    /// call.
    /// </summary>
    private static readonly Vector3[] Corners = new Vector3[4];

    public RectTransform? target;
    public Image? icon;
    public Sprite? maximizeSprite;
    public Sprite? restoreSprite;

    private RectTransform? parentRect;
    private UIAspectWidth? aspect;
    private Vector2 savedAnchorMin;
    private Vector2 savedAnchorMax;
    private Vector2 savedSize;
    private Vector2 savedPosition;
    private Rect savedRect;
    private bool maximized;
    private bool animating;
    private float progress;
    private float progressVelocity;
    private float iconScale = 1;
    private float iconScaleVelocity;

    private static readonly ServiceKey<RectTransform> HudHeaderKey = new("NeoPopupMaximize.HudHeader");

    /// <summary>The current host's HUD header bar while its HUD exists; a maximised panel stays below it.</summary>
    /// <exception cref="InvalidOperationException">Set with no host current on this thread.</exception>
    public static RectTransform? HudHeader
    {
        get => HudHeaderKey.Value;
        set => HudHeaderKey.Value = value;
    }

    public bool IsMaximized => maximized;

    public bool IsAnimating => animating;

    public float Progress => progress;

    public void Click_Toggle()
    {
        target ??= Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (target is null)
        {
            return;
        }
        parentRect = target.ParentRect;
        if (!maximized)
        {
            savedAnchorMin = target.AnchorMin;
            savedAnchorMax = target.AnchorMax;
            savedSize = target.SizeDelta;
            savedPosition = target.AnchoredPosition;
            // The local position is that of the pivot and the rect is relative to it, so their sum
            // gives edges in the parent's space: a pivot at 10 and a left edge of -200 give -190.
            var local = target.Transform.LocalPosition;
            var r = target.Rect;
            savedRect = new Rect(local.X + r.X, local.Y + r.Y, r.Width, r.Height);
        }
        aspect = target.GameObject.GetComponent<UIAspectWidth>();
        if (aspect is not null)
        {
            // Stays off while the panel is animated or maximised; RestoreSaved turns it on again.
            aspect.Enabled = false;
        }
        maximized = !maximized;
        if (icon is not null)
        {
            icon.Sprite = maximized ? restoreSprite : maximizeSprite;
        }
        animating = true;
        // The icon starts small and LateUpdate springs it back to 1, which makes the pop.
        iconScale = 0.6f;
    }

    public Rect MaximizedArea()
    {
        if (parentRect is null)
        {
            return default;
        }
        var area = parentRect.Rect;
        if (HudHeader is { IsDestroyed: false } header && header.GameObject.ActiveInHierarchy)
        {
            header.GetWorldCorners(Corners);
            var local = Vector3.Transform(Corners[0], parentRect.Transform.WorldToLocalMatrix);
            // Only a header that reaches below the parent's top cuts the area: with a top of 500
            // and a header corner at 420 the area ends at 420.
            if (local.Y < area.YMax)
            {
                area = Rect.MinMax(area.XMin, area.YMin, area.XMax, local.Y);
            }
        }
        return area;
    }

    public void ApplyBlend(float t)
    {
        if (target is null || parentRect is null)
        {
            return;
        }
        var area = MaximizedArea();
        // The area is worked out anew on each call, so the goal follows a moving header or a
        // resized parent. Lerp does not clamp: a t above 1 carries the panel past the area.
        var min = Vector2.Lerp(savedRect.Min, area.Min, t);
        var max = Vector2.Lerp(savedRect.Max, area.Max, t);
        var size = max - min;
        // With both anchors on the parent's centre, SizeDelta is the size itself and the position
        // is the pivot's distance from that centre. Left edge -190, width 400, pivot 0.5 and
        // centre 0 give 10.
        target.AnchorMin = new Vector2(0.5f);
        target.AnchorMax = new Vector2(0.5f);
        target.SizeDelta = size;
        target.AnchoredPosition = min + size * target.Pivot - parentRect.Rect.Center;
    }

    public void RestoreSaved()
    {
        progress = progressVelocity = 0;
        if (target is not null)
        {
            target.AnchorMin = savedAnchorMin;
            target.AnchorMax = savedAnchorMax;
            target.SizeDelta = savedSize;
            target.AnchoredPosition = savedPosition;
        }
        if (aspect is not null)
        {
            aspect.Enabled = true;
        }
    }

    protected override void LateUpdate()
    {
        if (!animating || target is null)
        {
            return;
        }
        var dt = Time.UnscaledDeltaTime;
        var goal = maximized ? 1f : 0f;
        progress = UiSpring.Step(progress, goal, ref progressVelocity, dt);
        iconScale = UiSpring.Step(iconScale, 1, ref iconScaleVelocity, dt);
        if (icon is not null)
        {
            icon.Transform.LocalScale = new Vector3(iconScale, iconScale, 1);
        }
        var settled = MathF.Abs(goal - progress) < 0.001f && MathF.Abs(progressVelocity) < 0.001f && MathF.Abs(1 - iconScale) < 0.001f;
        if (!settled)
        {
            ApplyBlend(progress);
            return;
        }
        animating = false;
        if (icon is not null)
        {
            icon.Transform.LocalScale = Vector3.One;
        }
        if (maximized)
        {
            progress = 1;
            var area = MaximizedArea();
            // Stretched anchors let the resting panel follow its parent's size without further
            // frames of work. The top keeps a fixed distance, 420 - 500 = -80 for the header
            // above, until the next toggle.
            target.AnchorMin = Vector2.Zero;
            target.AnchorMax = Vector2.One;
            target.OffsetMin = Vector2.Zero;
            target.OffsetMax = new Vector2(0, area.YMax - parentRect!.Rect.YMax);
        }
        else
        {
            RestoreSaved();
        }
    }

    protected override void OnDisable()
    {
        // Progress above 0 with the flag off means the panel was still shrinking, so it too must
        // be put back.
        if (!maximized && progress <= 0)
        {
            return;
        }
        maximized = animating = false;
        iconScale = 1;
        if (icon is not null)
        {
            icon.Sprite = maximizeSprite;
            icon.Transform.LocalScale = Vector3.One;
        }
        RestoreSaved();
    }
}
