using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Zyvel.Core;
using Zyvel.GameNetwork.General;

namespace Game.Content.City;

/// <summary>
/// Opens the city once the player is signed in: until then the window shows the sky and a line that says the game
/// is signing in; on the first frame the account connection is online the "Game" scene is built and the loader
/// goes. Main thread.
/// </summary>
public sealed class GameSceneLoader : Behaviour
{
    private Camera? waitingView;

    /// <summary>The server the status line names.</summary>
    public string ServerAddress { get; set; } = string.Empty;

    /// <summary>The city, once built.</summary>
    public CityScene? City { get; private set; }

    /// <summary>Puts a loader into the current scene, with a plain view to show meanwhile.</summary>
    public static GameSceneLoader Create(string serverAddress)
    {
        // The world session may join before the city is built: it must find the game scene's settings (no mirror copies) already.
        WorldSceneSettings.AddToGameScene();
        var holder = new GameObject("Game scene loader");
        var loader = holder.AddComponent<GameSceneLoader>();
        loader.ServerAddress = serverAddress ?? string.Empty;
        var view = new GameObject("Waiting view");
        loader.waitingView = view.AddComponent<Camera>();
        loader.waitingView.BackgroundColor = CityScene.SkyColor;
        return loader;
    }

    protected override void Update()
    {
        if (ServerHandler.Current is not { State: ConnectionState.Online })
        {
            Overlay.DrawText("Signing in...", 12, 12, 20, Color.White);
            return;
        }
        if (waitingView is not null)
        {
            GameObject.Destroy(waitingView.GameObject);
            waitingView = null;
        }
        Log.Info("[Desktop] signed in: opening the city");
        City = CityScene.Build(ServerAddress);
        Enabled = false;
    }
}
