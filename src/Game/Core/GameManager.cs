using System.Collections;
using System.Text.Json.Nodes;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Preferences;
using Game.Character;
using Game.Core.Scene;
using Game.Core.Shared;
using Game.Core.World;
using Game.Data;
using Game.Data.Economy;
using Game.Net.Session;
using Protocol.Account;
using Zyvel.Core;
using Zyvel.GameNetwork.General;

namespace Game.Core;

/// <summary>
/// The game scene's coordinator: it gives the radio its clock, finds the energizing resource, prepares the
/// notifications, remembers the player id, keeps the local character's nickname, level, royal-pass flag and citizen score
/// in step with the server, runs the salary display and sends player reports. Other components reach it through
/// <see cref="Current"/>, mostly to start routines on it. Main thread.
/// </summary>
public sealed class GameManager : Behaviour
{
    /// <summary>The stored key of the last player id seen on this device.</summary>
    public const string PlayerIdKey = "zelvar_player_id";

    /// <summary>The resource record other components read as <see cref="EnergizingResource"/>.</summary>
    public const string EnergizingName = "Energizing";

    /// <summary>The localized text shown when a report has been received.</summary>
    public const string ReportSubmittedKey = "toast-report-submitted";

    /// <summary>The client data node of the royal pass and its end time.</summary>
    public const string RoyalPassNode = "royalPass";
    public const string RoyalPassEndKey = "endTime";

    /// <summary>Seconds between the steps of the salary display.</summary>
    public const float SalaryStepSeconds = 0.7f;

    private static readonly ServiceKey<GameManager> CurrentSlot = new("GameManager.Current");

    // Collaborators, resolved on first use and again only when the one found has gone. The account handler lives as
    // long as its host; the world manager lives with its scene and registers once, as it wakes, so a live one found
    // here stays the one a lookup would give. The world session is looked up where it is used: it leaves the registry
    // as it shuts down while its object still stands, and a new one takes its place.
    private ServerHandler? server;
    private WorldManager? world;

    private Func<double>? radioTime;
    private ServerHandler? subscribedTo;
    private DataNode? subscribedData;

    /// <summary>Handed at start to the world session: whether this client also sees its own objects as others do.</summary>
    [SerializeField]
    public bool mirror;

    /// <summary>Shows a change of the citizen score; may be empty.</summary>
    [SerializeField]
    public ICitizenScoreNotice? citizenScoreNotice;

    /// <summary>The current game manager of this host, or null.</summary>
    public static GameManager? Current
    {
        get => CurrentSlot.Value is { IsDestroyed: false } live ? live : null;
        set
        {
            var host = EngineHost.Current ?? throw new InvalidOperationException("no engine host on this thread");
            host.Services.Set(CurrentSlot, value);
        }
    }

    /// <summary>The resource record named "Energizing", or null when the content has none.</summary>
    public ResourceData_v2? EnergizingResource { get; private set; }

    /// <summary>
    /// The radio's clock, one function made once: the world server's time while the world session is joined, which
    /// every client reads alike. Not the time of day: that runs faster than real time and starts anew on every client.
    /// </summary>
    public Func<double> RadioTime => radioTime ??= static () => RadioClock();

    private ServerHandler Server => server is { } found && EngineObject.IsAlive(found) ? found : server = ServerHandler.Instance;

    private WorldManager? World => world is { } found && EngineObject.IsAlive(found) ? found : world = WorldManager.Instance;

    /// <summary>
    /// What <see cref="RadioTime"/> reads now; not a number before the world session has joined, so the radio waits
    /// for the shared clock instead of easing over from a clock of this client's own.
    /// </summary>
    public static double RadioClock() =>
        HostSingleton<GameNetworkHandler>.Live() is { IsJoined: true } session ? session.ServerTimeNow : double.NaN;

    /// <summary>Adds a game manager on a new object named "GameManager" in the active scene.</summary>
    public static GameManager Install(bool mirror = false, ICitizenScoreNotice? citizenScoreNotice = null)
    {
        var holder = new GameObject("GameManager");
        var manager = holder.AddComponent<GameManager>();
        manager.mirror = mirror;
        manager.citizenScoreNotice = citizenScoreNotice;
        return manager;
    }

    protected override void Awake() => Current = this;

    protected override void Start()
    {
        if (GameScenePorts.Current.Radio() is { } radio)
        {
            radio.TimeSource = RadioTime;
        }

        EnergizingResource = ShareResource.Instance.AllResources.FirstOrDefault(r => string.Equals(r.name, EnergizingName, StringComparison.Ordinal));
        if (EnergizingResource is null)
        {
            Log.Warning("[GameManager] the content has no resource named " + EnergizingName);
        }

        NotificationManager.Instance.RequestPermission();
        ApplyPlatformSettings();
        RememberPlayerId();

        var account = Server;
        ServerHandler.FieldChanged += OnAccountFieldChanged;
        account.ClientFlexData.Changed += OnClientDataChanged;
        account.SubscribePush(PushNames.CitizenChange, OnCitizenChanged);
        subscribedTo = account;
        subscribedData = account.ClientFlexData;
    }

    protected override void OnDestroy()
    {
        ServerHandler.FieldChanged -= OnAccountFieldChanged;
        if (subscribedData is not null)
        {
            subscribedData.Changed -= OnClientDataChanged;
        }
        subscribedTo?.UnsubscribePush(PushNames.CitizenChange, OnCitizenChanged);
        subscribedTo = null;
        subscribedData = null;
        if (CurrentSlot.Value == this)
        {
            Current = null;
        }
    }

    /// <summary>Handles a change of an account field: the nickname or the client data.</summary>
    public void OnAccountFieldChanged(string name)
    {
        if (LocalCharacter() is not { } character)
        {
            return;
        }
        switch (name)
        {
            case SyncChangeNames.Nickname:
                character.Nickname = Server.Nickname;
                character.RefreshInfo();
                break;
            case SyncChangeNames.ClientFlexData:
                var level = PlayerEconomy.Level;
                if (character.Level != level)
                {
                    character.Level = level;
                    character.RefreshInfo();
                }
                break;
        }
    }

    /// <summary>Handles a change anywhere in the player's data: the character's royal-pass flag follows it.</summary>
    public void OnClientDataChanged(string key, string? value, DataNode node)
    {
        if (LocalCharacter() is not { } character)
        {
            return;
        }
        character.RoyalPass = HasRoyalPass();
        character.RefreshInfo();
    }

    /// <summary>Handles the citizen-change push: {"citizen": new score}.</summary>
    public void OnCitizenChanged(PushedEvent push)
    {
        if (push.Data is not JsonObject data || !data.TryGetPropertyValue("citizen", out var entry))
        {
            return;
        }
        if (!TryReadScore(entry, out var score))
        {
            Log.Warning("[GameManager] citizen push with an unreadable score ignored");
            return;
        }
        var character = LocalCharacter();
        var old = character is null || character.CitizenScoreIsDefault ? score : character.CitizenScore;
        SetCitizenScore(score);
        citizenScoreNotice?.Show(old, score);
    }

    /// <summary>Writes the local character's citizen score and refreshes its shown info point.</summary>
    public void SetCitizenScore(int value)
    {
        if (LocalCharacter() is not { } character)
        {
            return;
        }
        character.CitizenScore = value;
        if (character.infoPointUI is { IsShown: true } infoPoint)
        {
            infoPoint.Refresh();
        }
    }

    /// <summary>Starts the salary display on this object.</summary>
    public Coroutine ShowSalary() => StartCoroutine(SalarySteps());

    /// <summary>Sends a player report; a toast says so when the server has it.</summary>
    public void SubmitReport(string kind, string targetId, string source, string reason)
    {
        ScriptHubBase.GetHub<ScriptHub>(ScriptPaths.ReportManager, hub =>
            hub.Call<DataNode>(ScriptMethods.Submit, _ =>
            {
                var text = ShareResource.Localize(ReportSubmittedKey);
                GameScenePorts.Current.Ui?.ShowToast(text);
            }, kind, targetId, source, reason));
    }

    private IEnumerator SalarySteps()
    {
        var ui = GameScenePorts.Current.Ui;
        ui?.CloseExpressMenu();
        yield return new WaitForSeconds(SalaryStepSeconds);
        GameScenePorts.Current.Ui?.OpenWindow("game");
        yield return new WaitForSeconds(SalaryStepSeconds);
        ui = GameScenePorts.Current.Ui;
        ui?.RefreshHeader();
        ui?.ShowSalaryInfo();
    }

    private void ApplyPlatformSettings()
    {
        // A desktop never dims its screen on its own, so the only start-up setting that matters is the mirror switch.
        if (HostSingleton<GameNetworkHandler>.Live() is { } network)
        {
            network.IsMirrorMode = mirror;
        }
    }

    private void RememberPlayerId()
    {
        var playerId = Server.AccountId;
        // Before sign-in there is no id: keep the one stored rather than wipe it.
        if (string.IsNullOrEmpty(playerId))
        {
            return;
        }
        if (Preferences.GetString(PlayerIdKey, string.Empty) != playerId)
        {
            Preferences.SetString(PlayerIdKey, playerId);
            Preferences.Save();
        }
    }

    /// <summary>When the player's royal pass ends ("royalPass" / "endTime" of the client data), or null without one.</summary>
    public static DateTime? RoyalPassEnd()
    {
        var data = ServerHandler.Instance.ClientFlexData;
        if (!data.Has(RoyalPassNode) || !data.Child(RoyalPassNode).Has(RoyalPassEndKey))
        {
            return null;
        }
        var end = data.Child(RoyalPassNode).Child(RoyalPassEndKey).GetDate(DateTime.MinValue);
        return end > DateTime.MinValue ? end : null;
    }

    private bool HasRoyalPass() => RoyalPassEnd() is { } end && end > Server.ServerNow;

    private RootCharacter? LocalCharacter() => World?.LocalCharacter is { IsDestroyed: false } c ? c : null;

    private static bool TryReadScore(JsonNode? entry, out int score)
    {
        score = 0;
        if (entry is not JsonValue value)
        {
            return false;
        }
        if (value.TryGetValue<int>(out score))
        {
            return true;
        }
        if (value.TryGetValue<double>(out var d) && double.IsFinite(d) && d >= int.MinValue && d <= int.MaxValue)
        {
            score = (int)Math.Round(d);
            return true;
        }
        return value.TryGetValue<string>(out var s)
            && int.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out score);
    }
}
