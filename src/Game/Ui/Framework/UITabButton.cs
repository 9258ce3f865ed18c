using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>
/// A button of a <see cref="UITab"/>: shows its page on click with a small bounce, and shows its on or off sprite
/// and height (or, without sprites, full or dimmed colour). Main thread.
/// </summary>
public class UITabButton : Behaviour
{
    /// <summary>The animation state played on click.</summary>
    public const string BounceState = "bounce";

    public UITab? tab;
    public Image? image;
    public Sprite? onSprite;
    public Sprite? offSprite;
    public float onHeight;
    public float offHeight;

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(Tab);

    /// <summary>Shows this button's page and bounces the button.</summary>
    public void Tab()
    {
        tab?.ShowTab(this);
        // The cross-fade is one hundredth of a second: a direct play looks the same.
        if (GetComponent<UiAnimator>() is { } animator && animator.StateNames.Contains(BounceState))
        {
            animator.Play(BounceState);
        }
    }

    public void SetState(bool on)
    {
        if (onSprite is not null)
        {
            if (image is not null)
            {
                image.Sprite = on ? onSprite : offSprite;
            }
            if (onHeight > 0 && GetComponent<RectTransform>() is { } rect)
            {
                rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, on ? onHeight : offHeight);
            }
            return;
        }
        if (image is not null)
        {
            image.Color = on ? new Color(1, 1, 1, 1) : new Color(0.7f, 0.7f, 0.7f, 1);
        }
    }
}
