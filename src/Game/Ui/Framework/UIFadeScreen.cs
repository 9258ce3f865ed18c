using System.Collections;
using Engine;
using Engine.Core;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>A full-screen fade driven by its animation's bool "show". Main thread.</summary>
public class UIFadeScreen : Behaviour
{
    public const string ShowParameter = "show";

    private UiAnimator? animator;

    public static UIFadeScreen? Instance { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        animator = GetComponent<UiAnimator>();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void ShowFade() => animator?.SetBool(ShowParameter, true);

    public void HideFade() => animator?.SetBool(ShowParameter, false);

    /// <summary>Fades in, waits <paramref name="seconds"/> of game time, and fades out.</summary>
    public void FadeFor(float seconds)
    {
        if (IsActiveAndEnabled)
        {
            StartCoroutine(FadeRoutine(seconds));
        }
    }

    private IEnumerator FadeRoutine(float seconds)
    {
        ShowFade();
        yield return new WaitForSeconds(seconds);
        HideFade();
    }
}
