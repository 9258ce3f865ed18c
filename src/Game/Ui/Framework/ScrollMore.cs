using System.Collections;
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>
/// A more-below button with a bobbing icon, shown while the content has more than a few units left below the
/// viewport; a press scrolls one page down with an ease-out that yields to the user as soon as anything else moves
/// the content. Sits on the scroll view's object. Main thread.
/// </summary>
public class ScrollMore : Behaviour
{
    /// <summary>Length of one page step in seconds.</summary>
    public const float StepSeconds = 0.35f;

    public Button? button;
    public RectTransform? icon;
    public float page = 0.85f;
    public ScrollRect? scrollView;

    private Coroutine? animation;

    /// <summary>True while a page step runs.</summary>
    public bool IsStepping => animation is { IsDone: false };

    protected override void Awake()
    {
        scrollView ??= GetComponent<ScrollRect>();
        if (button is not null)
        {
            button.OnClick.AddListener(ScrollPage);
            button.GameObject.SetActive(false);
        }
    }

    protected override void OnDisable() => animation = null;

    protected override void LateUpdate()
    {
        if (scrollView?.Content is not { } content || button is null)
        {
            return;
        }
        var remaining = GetScrollableExtent() - content.AnchoredPosition.Y;
        var shown = remaining > 4;
        if (button.GameObject.ActiveSelf != shown)
        {
            button.GameObject.SetActive(shown);
        }
        if (shown && icon is not null)
        {
            icon.AnchoredPosition = new Vector2(0, 4 * MathF.Sin(4 * Time.UnscaledTime));
        }
    }

    /// <summary>Content height minus viewport height: the largest scroll offset.</summary>
    public float GetScrollableExtent() =>
        scrollView?.Content is { } content ? content.Rect.Height - scrollView.ViewRect.Rect.Height : 0;

    /// <summary>Scrolls one page down, never past the end.</summary>
    public void ScrollPage()
    {
        if (scrollView?.Content is not { } content)
        {
            return;
        }
        if (animation is not null)
        {
            StopCoroutine(animation);
            animation = null;
        }
        var target = MathF.Min(GetScrollableExtent(), content.AnchoredPosition.Y + page * scrollView.ViewRect.Rect.Height);
        if (IsActiveAndEnabled)
        {
            animation = StartCoroutine(Step(content, target));
        }
    }

    private IEnumerator Step(RectTransform content, float target)
    {
        scrollView!.StopMovement();
        var start = content.AnchoredPosition.Y;
        var last = start;
        var elapsed = 0f;
        yield return null;
        while (true)
        {
            if (MathF.Abs(content.AnchoredPosition.Y - last) > 1 || elapsed >= StepSeconds)
            {
                break;
            }
            elapsed += MathF.Min(Time.UnscaledDeltaTime, 1 / 30f);
            var f = Math.Clamp(elapsed / StepSeconds, 0f, 1f);
            var eased = 1 - (1 - f) * (1 - f) * (1 - f);
            last = start + (target - start) * eased;
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, last);
            yield return null;
        }
        animation = null;
    }
}
