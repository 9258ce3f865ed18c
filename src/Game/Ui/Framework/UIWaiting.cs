using Engine;
using Game.Core;

namespace Game.Ui.Framework;

/// <summary>The waiting overlay: shown while something the player waits for is on its way; each show gives back the action that hides it. One per host. Main thread.</summary>
public sealed class UIWaiting : Behaviour
{
    private int shown;

    public static UIWaiting? Instance => HostSingleton<UIWaiting>.Live();

    /// <summary>The overlay is up (some show has not been hidden yet).</summary>
    public bool IsShown => shown > 0;

    /// <summary>Shows the overlay; the returned action hides it again (a second call of it does nothing).</summary>
    public Action Show()
    {
        shown++;
        var hidden = false;
        return () =>
        {
            if (!hidden)
            {
                hidden = true;
                shown--;
            }
        };
    }

    protected override void Awake() => HostSingleton<UIWaiting>.Claim(this);

    protected override void OnDestroy() => HostSingleton<UIWaiting>.Release(this);
}
