using Game.Core;
using Game.Ui.Framework;

namespace Game.Ui.Hud;

/// <summary>The in-game HUD window: a window of the back stack that asks for the world's full rate. Main thread.</summary>
public sealed class UIGameWindow : UIWindowBase
{
    /// <summary>The HUD window of the current host's scene, or null when it has none.</summary>
    public static UIGameWindow? Instance => HostSingleton<UIGameWindow>.Live();

    /// <summary>The salary counter of the HUD; null until the HUD has one.</summary>
    public Engine.Behaviour? salaryInfo;

    public override void Open()
    {
        base.Open();
        SetWorldFrameRateFactor(1);
    }

    protected override void Awake() => HostSingleton<UIGameWindow>.Claim(this);

    protected override void OnDestroy() => HostSingleton<UIGameWindow>.Release(this);
}
