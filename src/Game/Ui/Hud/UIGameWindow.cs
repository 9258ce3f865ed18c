using Engine;
using Game.Core;

namespace Game.Ui.Hud;

/// <summary>The game window of the city's screen: the server button and what happens when the world starts. One per host. Main thread.</summary>
public sealed class UIGameWindow : Behaviour
{
    /// <summary>The button that names the current server and opens the server list.</summary>
    public Game.Ui.Screens.Social.UIChangeServerButton? uIChangeServerButton;

    public static UIGameWindow? Instance => HostSingleton<UIGameWindow>.Live();

    /// <summary>The world has started in this scene.</summary>
    public bool WorldStarted { get; private set; }

    /// <summary>Readies the window for a world that starts now.</summary>
    public void OnWorldStart() => WorldStarted = true;

    protected override void Awake() => HostSingleton<UIGameWindow>.Claim(this);

    protected override void OnDestroy() => HostSingleton<UIGameWindow>.Release(this);
}
