using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Preferences;
using Game.Net.Session;
using Protocol.World;
using Zyvel.Core;
using Zyvel.GameNetwork.General;

namespace CrowdHarness;

/// <summary>
/// A bot that is a game client: an engine host of its own (no window) running the game's session and world
/// network code, signed in as a new account. Its character comes from a template of the game's character name with
/// a networked object alone (no body, no walker: the game that draws it brings those) and walks round its place by
/// the networked position, as the game's own character writes it, plus its send time. The game's code decides
/// when and how often that travels. Latency is the time from a write to the frame of another bot that reads it, so
/// it includes the wait for that frame. All game bots are stepped by one thread (<see cref="GameBotDriver"/>).
/// </summary>
/// <remarks>
/// With a <see cref="BotScript"/> the bot also spawns a car beside its place, gets in, drives and gets out, and
/// throws, through the game's own calls (the same names and arguments as the game's vehicle and throw code send them;
/// its car answers its seat requests as the game's vehicle owner does, <see cref="BotCarSeats"/>). <see cref="Act"/>
/// is one more step a frame with the bot's own object, for a test's own script.
/// </remarks>
public sealed class GameBot : IDisposable
{
    public const string SentParam = "sentAt";

    private readonly Vector3 home;
    private readonly float walk;
    private readonly float viewRadius;
    private readonly string nickname;
    private readonly LatencyLog.Part log;
    private readonly string prefsFile = Path.Combine(Path.GetTempPath(), $"crowd-bot-{Guid.NewGuid():N}.json");
    private readonly PreferenceStore store;
    private readonly EngineHost host;
    private readonly Dictionary<uint, double> lastHeard = new();
    private NetworkObject template = null!;
    private NetworkObject carTemplate = null!;
    private readonly BotScript? script;
    private double walkStart = double.NaN;
    private readonly Uri server;
    private readonly string? apiKey;
    private bool started;
    private bool asked;

    /// <param name="script">What the bot does besides walking; null: it only walks (and spawns no car).</param>
    public GameBot(Vector3 home, float walk, float viewRadius, string nickname, LatencyLog log, Uri server, string? apiKey, BotScript? script = null)
    {
        this.script = script;
        this.server = server;
        this.apiKey = apiKey;
        this.home = home;
        this.walk = walk;
        this.viewRadius = viewRadius;
        this.nickname = nickname;
        this.log = log.NewPart();
        store = new PreferenceStore(prefsFile);
        var previous = EngineHost.Current;
        host = new EngineHost();
        Restore(previous);
        Run(() =>
        {
            var character = GameObject.NewTemplate(Bot.Template);
            template = character.AddComponent<NetworkObject>();
            character.AddComponent<BotCharacterCalls>();
            var car = GameObject.NewTemplate(BotScript.VehicleTemplate);
            carTemplate = car.AddComponent<NetworkObject>();
            car.AddComponent<BotCarSeats>();
            Assets.Register(NetworkObjectsConfig.AssetPath, new NetworkObjectsConfig { networkObjects = { template, carTemplate } });
            WorldSceneSettings.AddToGameScene();
        });
    }

    /// <summary>A script step for the bot's own character, each frame after it walked; null: it only walks.</summary>
    public Action<NetworkObject, double>? Act { get; set; }

    /// <summary>The bot's own character, once the server made it.</summary>
    public NetworkObject? Character { get; private set; }

    /// <summary>The bot's own car, once the server made it (only with a script).</summary>
    public NetworkObject? Car { get; private set; }

    /// <summary>The bot's script, or null when it only walks.</summary>
    public BotScript? Script => script;

    /// <summary>Whether the bot is in the world with all it spawns.</summary>
    public bool Ready => Character is not null && (script is null || Car is not null);

    /// <summary>One frame: the first signs in (the server's "join-to-session" then brings it into the world); then walk, act, and read what the others wrote.</summary>
    public void Step()
    {
        Run(() =>
        {
            if (!started)
            {
                started = true;
                SessionBootstrap.Start(SessionBootstrap.ForServer(server, apiKey, "1.0", "crowd-harness"), keepConnected: false);
            }

            var now = Bot.Now;
            if (GameNetworkHandler.Existing is { IsJoined: true } world)
            {
                if (!asked)
                {
                    asked = true;
                    world.SetViewInfo(home, viewRadius);
                    world.RequestSpawn(template, home, Quaternion.Identity, initialParams: [new("nickname", nickname)]);
                    if (script is not null)
                    {
                        world.RequestSpawn(carTemplate, home + BotScript.Parking, Quaternion.Identity);
                    }
                }

                Character ??= world.OwnObjects.FirstOrDefault(o => o.GameObject.Name.StartsWith(Bot.Template, StringComparison.Ordinal));
                if (script is not null)
                {
                    Car ??= world.OwnObjects.FirstOrDefault(o => o.GameObject.Name.StartsWith(BotScript.VehicleTemplate, StringComparison.Ordinal));
                }

                if (Character is { } me && (script is null || Car is not null))
                {
                    if (script is null || !Drive(me, now))
                    {
                        var angle = (float)(now % 100000) * (walk > 0 ? 1.4f / walk : 0) + home.X * 0.37f;
                        me.SetVector3(NetworkObject.PositionParam, home + new Vector3(MathF.Cos(angle) * walk, 0, MathF.Sin(angle) * walk));
                        me.SetDouble(SentParam, now);
                    }

                    Act?.Invoke(me, now);
                }

                foreach (var other in world.AllObjects)
                {
                    if (other.IsMine || other.GetParam(SentParam, create: false) is null)
                    {
                        continue;
                    }

                    // The first value of an object came with its spawn and may be old: only changes count.
                    var sent = other.GetDouble(SentParam, 0);
                    if (!lastHeard.TryGetValue(other.NetworkId, out var last))
                    {
                        lastHeard[other.NetworkId] = sent;
                    }
                    else if (last != sent)
                    {
                        lastHeard[other.NetworkId] = sent;
                        log.Add((now - sent) * 1000);
                    }
                }
            }

            host.Step();
        });
    }

    /// <summary>
    /// The script's step for this frame, through the game's calls: true while the bot sits in its car, which it then
    /// drives (the car's position and send time are written instead of the character's).
    /// </summary>
    private bool Drive(NetworkObject me, double now)
    {
        var car = Car!;
        var script = this.script!;
        if (double.IsNaN(walkStart))
        {
            walkStart = now;
        }

        // The car's owner (this bot) answered through the relay: the seat follows the answer, as the game's character does.
        var mine = car.GetComponent<BotCarSeats>()?.Occupant == me.NetworkId;
        if (mine && !script.Seated)
        {
            script.Bound();
            me.SetInt(BotScript.VehicleIdParam, unchecked((int)car.NetworkId));
            me.SetInt(BotScript.SeatIdParam, BotScript.DriverSeat);
        }
        else if (!mine && script.Seated)
        {
            script.Released();
            me.SetInt(BotScript.VehicleIdParam, -1);
            me.SetInt(BotScript.SeatIdParam, -1);
        }

        switch (script.Next(now - walkStart))
        {
            case BotStep.AskSeat:
                car.SendRpc(BotScript.SeatRequestCall, RemoteCallTarget.Owner, unchecked((int)me.NetworkId));
                break;
            case BotStep.AskLeave:
                car.SendRpc(BotScript.UnbindRequestCall, RemoteCallTarget.Owner, unchecked((int)me.NetworkId));
                break;
            case BotStep.Aim:
                me.SetBool(BotScript.AimParam, true);
                break;
            case BotStep.Throw:
                me.SetBool(BotScript.AimParam, false);
                me.SendRpc(BotScript.ThrowCall, RemoteCallTarget.All, BotScript.ThrowModule, BotScript.ThrowCode,
                    Engine.Animation.Animator.StringToHash(BotScript.ThrownResource), BotScript.ThrowVelocity);
                ServerHandler.Current?.Request<string>(BotScript.ThrowRequest, null, BotScript.ThrownResource, BotScript.ThrowSource);
                break;
        }

        if (!script.Seated)
        {
            return false;
        }

        car.SetVector3(NetworkObject.PositionParam, BotScript.DriveAt(home + BotScript.Parking, now - walkStart));
        car.SetDouble(SentParam, now);
        return true;
    }

    public void Dispose()
    {
        Run(() =>
        {
            if (GameNetworkConnectionHandler.Existing is { } connection)
            {
                connection.LeaveSession();
            }

            if (ServerHandler.Current is { } handler)
            {
                handler.Disconnect();
            }
        });
        host.Dispose();
        File.Delete(prefsFile);
    }

    private void Run(Action action)
    {
        using var prefs = Preferences.UseOnThisThread(store);
        var previous = EngineHost.Current;
        host.MakeCurrent();
        try
        {
            action();
        }
        finally
        {
            Restore(previous);
        }
    }

    private void Restore(EngineHost? previous)
    {
        if (previous is null)
        {
            EngineHost.ClearCurrent();
        }
        else if (!ReferenceEquals(previous, host))
        {
            previous.MakeCurrent();
        }
    }
}

/// <summary>Steps every game bot in turn on one thread at the given frame rate, until stopped.</summary>
public static class GameBotDriver
{
    public static Task RunAsync(IReadOnlyList<GameBot> bots, double frameRate, CancellationToken stop) =>
        Task.Factory.StartNew(
            () =>
            {
                var frame = TimeSpan.FromSeconds(1 / frameRate);
                var next = DateTime.UtcNow;
                var running = 0;
                while (!stop.IsCancellationRequested)
                {
                    // A few more sign in each frame, as players come in.
                    running = Math.Min(bots.Count, running + 10);
                    for (var i = 0; i < running; i++)
                    {
                        bots[i].Step();
                    }

                    next += frame;
                    var wait = next - DateTime.UtcNow;
                    if (wait > TimeSpan.Zero)
                    {
                        Thread.Sleep(wait);
                    }
                    else
                    {
                        // Behind: the frames run back to back, the lost ones are not made up.
                        next = DateTime.UtcNow;
                    }
                }
            },
            stop,
            TaskCreationOptions.LongRunning,
            TaskScheduler.Default);
}
