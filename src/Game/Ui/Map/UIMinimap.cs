using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Core;

namespace Game.Ui.Map;

/// <summary>
/// The HUD frame of the small map. It only shows and hides itself through its animation; the map window asks
/// <see cref="IsShown"/> before it spends a render on the small map. Main thread.
/// </summary>
public sealed class UIMinimap : Behaviour
{
    public const string ShowParameter = "show";

    private UiAnimator? animator;
    private bool shown = true;

    public static UIMinimap? Instance => HostSingleton<UIMinimap>.Live();

    public UiAnimator? Animator => animator is { IsDestroyed: false } ? animator : animator = GetComponent<UiAnimator>();

    /// <summary>Shown and on screen: a hidden, disabled or inactive panel is not worth a render.</summary>
    public bool IsShown => shown && IsActiveAndEnabled;

    public void Show()
    {
        shown = true;
        Animator?.SetBool(ShowParameter, true);
    }

    public void Hide()
    {
        shown = false;
        Animator?.SetBool(ShowParameter, false);
    }

    /// <summary>Plays a state of the panel's animation ("blink").</summary>
    public void PlayState(string state) => Animator?.Play(state);

    protected override void Awake() => HostSingleton<UIMinimap>.Claim(this);

    // A panel re-enabled after Hide stays hidden.
    protected override void OnEnable() => Animator?.SetBool(ShowParameter, shown);

    protected override void OnDestroy() => HostSingleton<UIMinimap>.Release(this);
}
