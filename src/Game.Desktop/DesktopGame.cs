using System.Reflection;
using System.Security.Cryptography;
using System.Text.Json;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Platform;
using Engine.Preferences;
using Engine.Raylib;
using Engine.Raylib.Audio;
using Engine.Rendering;
using Game.Core;
using Game.Net.Session;
using LocalServer;
using Zyvel.Core;

namespace Game.Desktop;

/// <summary>
/// One run of the game: the server to talk to (the local one unless --server), the host with its
/// window or headless backends, the scene, and the frame loop until the window closes, the frame
/// count is reached or the process is asked to stop. Runs on the thread that calls it.
/// </summary>
public sealed class DesktopGame
{
    private static readonly TimeSpan ServerStopTimeout = TimeSpan.FromSeconds(10);

    private readonly DesktopOptions options;
    private readonly RunStatistics? statistics;
    private volatile bool stopRequested;
    private string lastWorld = "not joined";

    public DesktopGame(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        this.options = options;
        statistics = options.Stats ? RunStatistics.ForThisProcess() : null;
    }

    public async Task<int> RunAsync()
    {
        var config = LoadConfig(Path.Combine(AppContext.BaseDirectory, ZyvelConfig.FileName));
        LocalGameServer? localServer = null;
        Uri serverAddress;
        if (options.Server is { } server)
        {
            serverAddress = server;
            Log.Info($"[Desktop] using the server at {serverAddress}");
        }
        else
        {
            // The in-process server takes the configured key when there is one; otherwise a key made for
            // this run only, which no other process can know.
            if (!config.HasApiKey)
            {
                config.ApiKey = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
            }
            // Accounts live in the data directory, so the next start signs in to the same account.
            var accounts = Path.Combine(UserDirectories.DataDir, "server", "accounts.json");
            try
            {
                localServer = await LocalGameServer.StartAsync(new LocalServerOptions
                {
                    Port = 0, ApiKey = config.ApiKey, DataFile = accounts, LogProvider = EmbeddedServerLog.Create(),
                    PhoneLinkAutoComplete = options.PhoneLinksAfter is { } after ? TimeSpan.FromSeconds(after) : null,
                }).ConfigureAwait(false);
            }
            catch (LocalServerStartException e)
            {
                Log.Error("[Desktop] the local server cannot start: " + e.Message);
                return 2;
            }
            // The game's own server sends every player on into the city once signed in.
            localServer.World.Options.JoinOnSignIn = true;
            serverAddress = localServer.BaseAddress;
            Log.Info($"[Desktop] local server listening on {serverAddress}");
        }
        var session = SessionBootstrap.ForServer(serverAddress, config.ApiKey, config.Version, config.BuildName, config.FallbackAddresses);
        session.AppliedPreset = config.AppliedPreset;

        using var interrupt = new InterruptHandler(() => stopRequested = true);
        try
        {
            // The window, the host and every frame belong to one thread of our own, whatever thread
            // the awaits above resumed on.
            var finished = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
            var main = new Thread(() =>
            {
                try
                {
                    finished.SetResult(options.Headless ? RunHeadless(serverAddress, session) : RunWindow(serverAddress, session));
                }
                catch (Exception e)
                {
                    finished.SetException(e);
                }
            })
            {
                Name = "Game main thread",
            };
            main.Start();
            return await finished.Task.ConfigureAwait(false);
        }
        finally
        {
            if (localServer is not null)
            {
                await StopServerAsync(localServer).ConfigureAwait(false);
            }
        }
    }

    private int RunHeadless(Uri serverAddress, ZyvelConfig session)
    {
        using var host = new EngineHost();
        host.Renderer = new RecordingRenderer(options.Width, options.Height);
        host.Input = new HeadlessInput();
        SetUp(host, serverAddress, session);
        Log.Info("[Desktop] running headless" + (options.Frames is { } n ? $" for {n} frames" : string.Empty));
        // No window paces these frames: the pacer holds them to the game's frame rate.
        var pacer = new FramePacer();
        var frames = Loop(host, shouldClose: () => false, screenshot: null, pace: () => pacer.Wait(Time.TargetFrameRate));
        Log.Info($"[Desktop] stopped after {frames} frames");
        host.Quit();
        return 0;
    }

    private int RunWindow(Uri serverAddress, ZyvelConfig session)
    {
        if (!RaylibWindow.DisplayAvailable())
        {
            Log.Error("[Desktop] no display to open the window on: set DISPLAY, run under xvfb-run -a, or use --headless");
            return 1;
        }
        if (RaylibWindow.ScreenSize() is { } screen && (options.Width > screen.Width || options.Height > screen.Height))
        {
            // A window larger than the screen is drawn in full all the same, at a crawl, and mostly out of sight.
            Log.Error($"[Desktop] a {options.Width}x{options.Height} window does not fit on the {screen.Width}x{screen.Height} screen: choose a smaller --width/--height");
            return 2;
        }
        // Runs beside the window opening and is done before the scene is built.
        var warmup = SceneWarmup.Start(options.Scene, options.Width, options.Height);
        RaylibLogBridge.Install();
        try
        {
            RaylibWindow opened;
            try
            {
                opened = RaylibWindow.Open(options.Width, options.Height, "Zelvar");
            }
            catch (InvalidOperationException e)
            {
                warmup.Wait();
                Log.Error("[Desktop] the window did not open: " + e.Message);
                return 1;
            }
            using var window = opened;
            using var renderer = new RaylibRenderer(window);
            using var host = new EngineHost();
            host.Renderer = renderer;
            host.Input = new RaylibInput();
            // Without a sound device (servers, CI) this falls back to mixing into nothing.
            RaylibAudioOutput.Attach(host);
            RenderContext.For(host).SetScreenSize(window.Width, window.Height);
            warmup.Wait();
            SetUp(host, serverAddress, session);

            ScreenshotRequest? screenshot = null;
            var frames = Loop(host, () => window.ShouldClose, () => screenshot = RequestScreenshot(), pace: null);
            // Closed before the last frame came: the picture is still owed.
            if (options.ScreenshotPath is not null && screenshot is null)
            {
                screenshot = RequestScreenshot();
                host.Step();
            }
            Log.Info($"[Desktop] stopped after {frames} frames");
            host.Quit();
            if (screenshot is { Succeeded: false })
            {
                Log.Error($"[Desktop] the screenshot was not written: {screenshot.Error}");
                return 1;
            }
            return 0;
        }
        finally
        {
            RaylibLogBridge.Uninstall();
        }
    }

    /// <summary>
    /// The one set-up of the headless and the window run, once the host has its backends: the game core's start-up
    /// (stored settings restored, main-thread queue), the preferences written back when the game quits, the scene,
    /// and the session with the server.
    /// </summary>
    private void SetUp(EngineHost host, Uri serverAddress, ZyvelConfig session)
    {
        CoreStartup.Install(host);
        Game.Content.Shared.GameContent.Register(host.Content);
        host.Quitting += () => Preferences.Save();
        GameSceneManagers.InstallAtStart(options.Link);
        Game.Content.DemoScenes.TryBuild(options.Scene, ServerText(serverAddress));
        SessionBootstrap.Start(session, keepConnected: true, ownServer: options.Server is null);
    }

    /// <summary>
    /// The connection's configuration from the file beside the executable. A missing file gives the defaults; a
    /// broken one is reported and the defaults are used, so the game still starts. The client version falls back
    /// to the executable's own.
    /// </summary>
    public static ZyvelConfig LoadConfig(string path)
    {
        ZyvelConfig config;
        try
        {
            config = ZyvelConfig.FromFile(path);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Desktop] the configuration {path} could not be read ({e.GetType().Name}); using the defaults");
            config = new ZyvelConfig();
            config.ApplyEnvironment();
        }
        if (config.Version.Length == 0)
        {
            config.Version = typeof(DesktopGame).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
                ?? "0.0.0";
        }
        if (config.BuildName.Length == 0)
        {
            config.BuildName = "desktop";
        }
        return config;
    }

    /// <summary>
    /// Runs frames until told to stop; returns how many ran. <paramref name="screenshot"/> is called before the last
    /// one; <paramref name="pace"/> before each frame when nothing else paces them.
    /// </summary>
    private int Loop(EngineHost host, Func<bool> shouldClose, Action? screenshot, Action? pace)
    {
        var limit = options.Frames;
        var count = 0;
        while (!stopRequested && !host.QuitRequested && !shouldClose() && (limit is null || count < limit))
        {
            if (limit is { } n && count == n - 1 && options.ScreenshotPath is not null)
            {
                screenshot?.Invoke();
            }
            pace?.Invoke();
            statistics?.BeginFrame();
            host.Step();
            statistics?.EndFrame(host.Scenes.ActiveScene.Name);
            count++;
            NoteWorld();
        }
        if (statistics is not null)
        {
            // On the standard output, not the log: these lines are for the script that started the run.
            Console.Out.WriteLine(statistics.Report());
            Console.Out.Flush();
        }
        return count;
    }

    /// <summary>Logs each change of the world session as the status line words it ("joined, 2 players"), so a headless run shows it too.</summary>
    private void NoteWorld()
    {
        var text = Game.Content.TestScene.StatusLine.WorldText(Zyvel.GameNetwork.General.GameNetworkHandler.Existing);
        if (text != lastWorld)
        {
            lastWorld = text;
            Log.Info("[Desktop] world " + text);
        }
    }

    private ScreenshotRequest RequestScreenshot() => Screenshot.Request(options.ScreenshotPath!);

    private static string ServerText(Uri address) => address.GetLeftPart(UriPartial.Authority);

    private static async Task StopServerAsync(LocalGameServer server)
    {
        try
        {
            await server.StopAsync().WaitAsync(ServerStopTimeout).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            Log.Warning("[Desktop] the local server did not stop in time");
        }
    }
}
