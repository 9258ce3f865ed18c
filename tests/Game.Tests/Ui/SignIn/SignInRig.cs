using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Content.Shared;
using Game.Core;
using Game.Core.World;
using Game.Net.Session;
using Game.Tests.Net.Session;
using Game.Ui.Framework;
using Game.Ui.Screens.SignIn;
using LocalServer;
using Zyvel.Core;

namespace Game.Tests.Ui.SignIn;

/// <summary>
/// One headless game client with the game's texts and the two scenes: the real sign-in scene and a small stand-in
/// for the game scene (an object named <see cref="GameMarker"/>), against a local server of its own.
/// </summary>
internal sealed class SignInRig : IAsyncDisposable
{
    public const string GameMarker = "Game scene marker";

    private SignInRig(LocalGameServer server, TestClient client)
    {
        Server = server;
        Client = client;
    }

    public LocalGameServer Server { get; }

    public TestClient Client { get; }

    /// <summary>Every toast text shown on the client, oldest first; read on the client's thread.</summary>
    public List<string> Toasts { get; } = [];

    public ZyvelConfig Config => SessionServer.ConfigFor(Server);

    public static async Task<SignInRig> StartAsync(string? prefsFile = null, Action<LocalServerOptions>? configure = null, bool accountScreens = false)
    {
        var server = await SessionServer.StartAsync(configure);
        server.World.Options.JoinOnSignIn = accountScreens;
        var client = new TestClient(prefsFile);
        var rig = new SignInRig(server, client);
        client.Run(() =>
        {
            UIToast.AnyShown += rig.Toasts.Add;
            Zyvel.Core.Util.Init();
            GameContent.Register(EngineHost.Current!.Content);
            EngineHost.Current!.Renderer = new RecordingRenderer(1280, 720);
            RenderContext.For(EngineHost.Current!).SetScreenSize(1280, 720);
            LoginScene.Register();
            if (accountScreens)
            {
                // The game scene's account screens and its world manager (which asks which server this is).
                SceneManager.Register(UILogin.GameScene, static _ =>
                {
                    new GameObject(GameMarker).SetActive(true);
                    new GameObject("EventSystem").AddComponent<EventSystem>();
                    new GameObject(WorldManager.ObjectName).AddComponent<WorldManager>();
                    AccountScreens.Build();
                });
            }
            else
            {
                SceneManager.Register(UILogin.GameScene, static _ => new GameObject(GameMarker).SetActive(true));
            }
        });
        return rig;
    }

    /// <summary>Starts the session as the desktop game does and opens the sign-in scene.</summary>
    public void ColdStart(bool keepConnected = false) => Client.Run(() =>
    {
        SceneManager.LoadScene(LoginScene.SceneName);
        SessionBootstrap.Start(Config, keepConnected);
    });

    public UILogin? Login => Client.Run(() => GameObject.FindObjectOfType<UILogin>());

    public string ActiveScene => Client.Run(() => SceneManager.ActiveScene.Name);

    public Task<bool> UntilScene(string name, double frameSeconds = 0.05) => Client.PumpUntil(() => SceneManager.ActiveScene.Name == name, frameSeconds);

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
    }
}
