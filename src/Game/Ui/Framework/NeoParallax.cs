/*
 * Ties a header's position, scale and opacity to how far the list's content has moved. Enabling
 * subscribes to the scroll view and runs Apply once, so the header is right before any scroll
 * event comes. Apply works from the stored resting height and the content's present offset, not
 * from its last result, so repeated calls do not add up.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>
/// A header that lags behind its list's scrolling while it shrinks and fades, and stretches when the list is
/// pulled past its top. Main thread.
/// </summary>
public class NeoParallax : Behaviour
{
    public ScrollRect? scroll;
    public float follow = 0.5f;
    public float shrink = 0.08f;
    public float fade = 0.7f;
    public float pull = 0.4f;

    private RectTransform? rect;
    private CanvasGroup? group;
    private float baseY;
    private bool baseCaptured;
    private Action<Vector2>? listener;

    protected override void OnEnable()
    {
        if (scroll is null)
        {
            return;
        }
        rect ??= GetComponent<RectTransform>();
        group ??= GetComponent<CanvasGroup>();
        // Taken once: a header disabled in mid-scroll is still displaced, and reading it again
        // would move its resting place.
        if (!baseCaptured && rect is not null)
        {
            baseY = rect.AnchoredPosition.Y;
            baseCaptured = true;
        }
        listener ??= OnScroll;
        scroll.OnValueChanged.AddListener(listener);
        Apply();
    }

    protected override void OnDisable()
    {
        if (scroll is not null && listener is not null)
        {
            scroll.OnValueChanged.RemoveListener(listener);
        }
    }

    public void OnScroll(Vector2 position) => Apply();

    public void Apply()
    {
        if (rect is null || scroll?.Content is not { } content)
        {
            return;
        }
        var y = content.AnchoredPosition.Y;
        var h = MathF.Max(1, rect.Rect.Height);
        if (y > 0)
        {
            // Height 200 and y 100 with the defaults: t is 0.5, the header sits at baseY - 50,
            // scale 0.96, opacity 0.65.
            var t = Math.Clamp(y / h, 0f, 1f);
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, baseY + (1 - follow) * -y);
            var s = 1 - shrink * t;
            rect.Transform.LocalScale = new Vector3(s, s, 1);
            if (group is not null)
            {
                group.Alpha = 1 - fade * t;
            }
        }
        else
        {
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, baseY);
            // Pulled 50 past the top at height 200: 1 + 0.4 * 0.25, a scale of 1.1.
            var s = 1 + pull * (-y / h);
            rect.Transform.LocalScale = new Vector3(s, s, 1);
            if (group is not null)
            {
                group.Alpha = 1;
            }
        }
    }
}
