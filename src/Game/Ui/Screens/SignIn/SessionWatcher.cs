using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Game.Core;
using Zyvel.Core;
using Zyvel.GameNetwork.General;

namespace Game.Ui.Screens.SignIn;

/// <summary>
/// Takes the player back to the sign-in scene when the account connection or the world session is lost, and keeps
/// the reason of the last disconnect for the sign-in screen to show. One state per game client (engine host).
/// Main thread.
/// </summary>
public static class SessionWatcher
{
    /// <summary>The sign-in scene's name.</summary>
    public const string LoginScene = "Login";

    private static readonly ServiceKey<State> Slot = new("SessionWatcher.State");

    private static State Current => Slot.GetOrCreate(static () => new State());

    /// <summary>The last account disconnect, cleared once the connection reports it is up again.</summary>
    public static CloseReason? lastDisconnect => Current.LastDisconnect;

    /// <summary>True while the sign-in scene is shown.</summary>
    public static bool onLoginScene
    {
        get => Current.OnLoginScene;
        set => Current.OnLoginScene = value;
    }

    /// <summary>Set when the account connection reported it is up; a server move clears it on purpose.</summary>
    public static bool IsConnectedMarked => Current.ConnectedMark;

    /// <summary>How many times the reconnect reaction ran (a world session lost while the connection was up).</summary>
    public static int ReconnectReactions => Current.Reactions;

    /// <summary>Subscribes the watcher to the session's events, once per game client however often it is called.</summary>
    public static void Init()
    {
        var state = Current;
        if (state.Subscribed)
        {
            return;
        }
        state.Subscribed = true;
        ServerHandler.Closed += OnAccountClosed;
        ServerHandler.FirstOpened += OnConnectionReport;
        GameNetworkHandler.SessionEnded += OnWorldEnded;
    }

    /// <summary>Forgets the connected mark, so that the next end of the world session is taken as intended.</summary>
    public static void ClearConnectedMark() => Current.ConnectedMark = false;

    /// <summary>Marks the sign-in scene as shown and loads it unless it is the active scene already.</summary>
    public static void EnterLoginScene()
    {
        Current.OnLoginScene = true;
        if (SceneManager.ActiveScene.Name == LoginScene)
        {
            return;
        }
        var host = EngineHost.Current;
        if (host is null || !host.Scenes.IsRegistered(LoginScene))
        {
            Log.Warning("[Session] no sign-in scene to return to");
            return;
        }
        SceneManager.LoadScene(LoginScene);
    }

    private static void OnAccountClosed(CloseReason reason)
    {
        Current.LastDisconnect = reason;
        if (!Current.OnLoginScene)
        {
            EnterLoginScene();
        }
    }

    private static void OnConnectionReport()
    {
        Current.LastDisconnect = null;
        Current.ConnectedMark = true;
    }

    private static void OnWorldEnded()
    {
        var state = Current;
        if (state.ConnectedMark)
        {
            // The account connection is still up: the world was lost under it, and the sign-in screen's short way
            // back brings the player into the world again.
            state.Reactions++;
            Log.Info("[Session] the world session ended while connected: rejoining through the sign-in scene");
        }
        if (!state.OnLoginScene)
        {
            EnterLoginScene();
        }
    }

    private sealed class State
    {
        public CloseReason? LastDisconnect;
        public bool OnLoginScene;
        public bool ConnectedMark;
        public bool Subscribed;
        public int Reactions;
    }
}
