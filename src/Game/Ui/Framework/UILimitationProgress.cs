/*
 * Each ShowProgress call fills the bar and both texts and fires the show trigger on the animator
 * beside it. Callers reach the banner through Instance, which Awake claims and OnDestroy releases.
 */
using System.Globalization;
using Engine;
using Engine.Core;
using Engine.Text;
using Engine.Ui;
using Game.Core;
using Game.Core.Localization;

namespace Game.Ui.Framework;

/// <summary>The banner of a daily limit: "3/10" on a bar under a title. Main thread.</summary>
public sealed class UILimitationProgress : Behaviour
{
    private UiAnimator? animator;

    public UiText? progressTxt;
    public LUIText? titleTxt;
    public Slider? slider;

    public static UILimitationProgress? Instance => HostSingleton<UILimitationProgress>.Live();

    /// <summary>Shows <paramref name="current"/> of <paramref name="maximum"/> under <paramref name="title"/> (already localized).</summary>
    public void ShowProgress(int current, int maximum, string? title)
    {
        if (slider is not null)
        {
            // The range goes in before the value, so the value never meets the limits of the
            // previous call.
            slider.MaxValue = maximum;
            slider.MinValue = 0;
            slider.Value = current;
        }
        animator?.SetTrigger(UIToast.ShowTrigger);
        // Numbers are written as passed, without clamping: 12 of 10 reads "12/10".
        UiTexts.SetPlain(progressTxt, current.ToString(CultureInfo.InvariantCulture) + "/" + maximum.ToString(CultureInfo.InvariantCulture));
        UiTexts.SetPlain(titleTxt, title);
    }

    protected override void Awake()
    {
        HostSingleton<UILimitationProgress>.Claim(this);
        // Without an animator, ShowProgress still fills the bar and texts but triggers no
        // animation.
        animator = GetComponent<UiAnimator>();
    }

    protected override void OnDestroy() => HostSingleton<UILimitationProgress>.Release(this);
}
