using Game.CityEnvironment;
using Game.Net.Session;

namespace Game.Core;

/// <summary>
/// One call each for what the game needs from its managers: at application start the link receiver, the splash
/// bridge, the push start-up and the phone link's listener; in the game scene the game manager, the weather, the
/// notifications and the phone link. Main thread.
/// </summary>
public static class GameSceneManagers
{
    /// <summary>Installs what runs once for the whole run; <paramref name="launchLink"/> is the link the game was started with.</summary>
    public static void InstallAtStart(string? launchLink = null)
    {
        DeepLink.Install(launchLink);
        LaunchSplashBridge.Install();
        BuildLineSetupBase.Install();
        // A link's outcome may be pushed while the game scene is still loading: the listener is there from the start.
        _ = PhonenumberManager.Instance;
    }

    /// <summary>Adds the game scene's managers to the active scene and returns its game manager.</summary>
    public static GameManager InstallInScene(bool mirror = false)
    {
        var manager = GameManager.Install(mirror);
        WeatherManager.Install();
        _ = NotificationManager.Instance;
        _ = PhonenumberManager.Instance;
        return manager;
    }
}
