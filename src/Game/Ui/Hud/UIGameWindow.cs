using Game.Core;
using Game.Ui.Framework;

namespace Game.Ui.Hud;

/// <summary>
/// The in-game HUD window of the city's screen: a window of the back stack that asks for the world's full rate,
/// with the server button and what happens when the world starts. One per host. Main thread.
/// </summary>
public sealed class UIGameWindow : UIWindowBase
{
    /// <summary>The HUD window of the current host's scene, or null when it has none.</summary>
    public static UIGameWindow? Instance => HostSingleton<UIGameWindow>.Live();

    /// <summary>The button that names the current server and opens the server list.</summary>
    public Game.Ui.Screens.Social.UIChangeServerButton? uIChangeServerButton;

    /// <summary>The salary counter of the HUD; null until the HUD has one.</summary>
    public Engine.Core.Behaviour? salaryInfo;

    /// <summary>The world has started in this scene.</summary>
    public bool WorldStarted { get; private set; }

    /// <summary>Readies the window for a world that starts now.</summary>
    public void OnWorldStart() => WorldStarted = true;

    public override void Open()
    {
        base.Open();
        SetWorldFrameRateFactor(1);
    }

    protected override void Awake() => HostSingleton<UIGameWindow>.Claim(this);

    protected override void OnDestroy() => HostSingleton<UIGameWindow>.Release(this);
}
