using System.Collections;
using System.Globalization;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Preferences;
using Engine.Text;
using Engine.Ui;
using Game.Core;
using Game.Core.Localization;
using Game.Core.Shared;
using Game.Ui.Framework;
using Zyvel.Core;
using Zyvel.GameNetwork.General;

namespace Game.Ui.Screens.SignIn;

/// <summary>
/// The sign-in screen: drives the account connection from a cold start to the "Game" scene with a status line
/// over a progress bar, offers an optional update, refuses to go on for a restricted account or a forced update,
/// and answers every disconnect with a popup and a retry. Main thread.
/// </summary>
public sealed class UILogin : Behaviour
{
    /// <summary>The scene the screen leads to.</summary>
    public const string GameScene = "Game";

    /// <summary>The stored preference that holds the player's id for the label.</summary>
    public const string PlayerIdKey = "zelvar_player_id";

    /// <summary>The least time from the start of the full sequence to the game.</summary>
    public const float MinimumShownSeconds = 3f;

    private Coroutine? runningSignIn;
    private bool startedSequence;
    private UpdateHolder? holder;
    private float startTime;
    private bool subscribed;

    public Slider? loginSlider { get; set; }

    public LUIText? statusTxt { get; set; }

    public LUIText? playerGameId { get; set; }

    public LUIText? progressTxt { get; set; }

    public GameObject? loginObject { get; set; }

    public UIRestriction? uIRestriction { get; set; }

    /// <summary>The popup every prompt of this screen opens in.</summary>
    public UIConfirm_popup? Popup { get; set; }

    /// <summary>The progress the steps and the scene load declare, 0 to 100.</summary>
    public float loadProgress { get; private set; }

    /// <summary>The progress shown.</summary>
    public float progress { get; private set; }

    /// <summary>The time-driven share of the bar, 0 to 100.</summary>
    public float filler { get; private set; }

    /// <summary>Set when the session reported its socket open and the sign-in sent.</summary>
    public bool IsConnectedSeen { get; private set; }

    /// <summary>Set when the session reported a sign-in result.</summary>
    public bool IsSignedInSeen { get; private set; }

    /// <summary>The status key shown now.</summary>
    public string StatusKey { get; private set; } = string.Empty;

    /// <summary>Every status key the screen showed, in order.</summary>
    public List<string> StatusHistory { get; } = [];

    /// <summary>Whether a sign-in sequence runs now.</summary>
    public bool IsRunning => runningSignIn is { IsDone: false };

    /// <summary>Whether the optional-update wait holds the sequence.</summary>
    public bool IsUpdateWaiting => holder?.UpdatePopupOpen == true;

    private static readonly ServiceKey<Action<string>> StorePageKey = new("UILogin.StorePage");

    /// <summary>Opens the app's page in the store with a text, per host; the desktop has none, so nothing opens by default.</summary>
    /// <exception cref="InvalidOperationException">Set with no host current on this thread.</exception>
    public static Action<string>? StorePage
    {
        get => StorePageKey.Value;
        set => StorePageKey.Value = value;
    }

    /// <summary>The text shown for a disconnect: "DisError_" + reason when that key exists, else "DisError_Unknown".</summary>
    public static string ErrorText(CloseReason? info) => ShareResource.Localize(ErrorKey(info));

    /// <summary>The key <see cref="ErrorText"/> shows.</summary>
    public static string ErrorKey(CloseReason? info)
    {
        var key = "DisError_" + (info?.Reason ?? string.Empty);
        return ShareResource.Instance.localizationDataSet.FindRecord(key) is not null ? key : "DisError_Unknown";
    }

    /// <summary>The percentage label: whole numbers only, then " %".</summary>
    public static string FormatProgress(float shown) =>
        MathF.Round(shown, MidpointRounding.AwayFromZero).ToString("0", CultureInfo.InvariantCulture) + " %";

    /// <summary>Starts the full sign-in sequence again; the ok action of every disconnect popup.</summary>
    public void Retry()
    {
        StartSequence(FullSequence());
    }

    protected override void Awake()
    {
        ServerHandler.FirstOpened += OnConnectedToServer;
        ServerHandler.SignedIn += OnSignedIn;
        ServerHandler.Closed += OnDisconnected;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            ServerHandler.FirstOpened -= OnConnectedToServer;
            ServerHandler.SignedIn -= OnSignedIn;
            ServerHandler.Closed -= OnDisconnected;
            subscribed = false;
        }
    }

    protected override void Start()
    {
        SessionWatcher.Init();
        SessionWatcher.onLoginScene = true;
        uIRestriction?.GameObject.SetActive(false);
        playerGameId?.GameObject.SetActive(false);
        loginObject?.SetActive(false);
        if (loginSlider is not null)
        {
            loginSlider.MinValue = 0;
            loginSlider.MaxValue = 100;
            loginSlider.Value = 0;
        }
        Report("login_page:start");
        if (Preferences.HasKey(PlayerIdKey) && playerGameId is not null)
        {
            playerGameId.GameObject.SetActive(true);
            playerGameId.autoTranslate = false;
            playerGameId.Text = PlayerIdPrefix() + "+" + Preferences.GetString(PlayerIdKey);
        }
        var state = ServerHandler.Current?.State;
        if (state is ConnectionState.Online or ConnectionState.SigningIn)
        {
            StartSequence(ShortSequence());
            return;
        }
        if (SessionWatcher.lastDisconnect is { } last)
        {
            SetStatus("Disconnect");
            ShowDisconnectPopup(last);
            return;
        }
        StartSequence(FullSequence());
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        filler = MathF.Min(100f, filler + 10f * dt);
        var target = 0.8f * loadProgress + 0.2f * filler;
        progress += (target - progress) * MathF.Min(1f, 5f * dt);
        if (progressTxt is not null && FormatProgress(progress) is var label && label != progressTxt.Text)
        {
            progressTxt.Text = label;
        }
        loginSlider?.SetValueWithoutNotify(progress);
    }

    private void StartSequence(IEnumerator sequence)
    {
        StopCoroutine(runningSignIn);
        startedSequence = true;
        runningSignIn = StartCoroutine(sequence);
    }

    private IEnumerator FullSequence()
    {
        var run = new UpdateHolder();
        holder = run;
        loadProgress = 0;
        progress = 0;
        filler = 0;
        // Flags seen by an earlier run describe a connection that has since been lost: this run waits for its own.
        IsConnectedSeen = false;
        IsSignedInSeen = false;
        loginObject?.SetActive(true);
        uIRestriction?.GameObject.SetActive(false);
        startTime = Time.TimeSinceStart;
        yield return new WaitForSeconds(0.3f);

        Report("login_page:connecting");
        SetStatus("Login_findingServer");
        loadProgress = 10;
        StartConnection();
        yield return new WaitForSeconds(0.5f);

        SetStatus("Login_connectingToServer");
        while (!ConnectedNow())
        {
            if (StoppedForUpdate())
            {
                yield break;
            }
            yield return new WaitForSeconds(0.1f);
        }

        SetStatus("Login_authentication");
        loadProgress = 30;
        while (!SignedInNow())
        {
            if (StoppedForUpdate())
            {
                yield break;
            }
            yield return new WaitForSeconds(0.2f);
        }

        SetStatus("Login_fetchingData");
        loadProgress = 40;
        yield return new WaitForSeconds(0.5f);

        run.UpdatePopupOpen = false;
        loadProgress = 50;
        if (ServerHandler.Current?.NewUpdate is { } notice)
        {
            ShowOptionalUpdate(run, notice);
        }
        Report("login_page:connected");
        while (run.UpdatePopupOpen)
        {
            yield return new WaitForSeconds(0.2f);
        }

        SetStatus("Login_loadingGame");
        // Building a scene here is done in one go at activation, so the load stands ready at once.
        loadProgress = 90;
        yield return null;

        filler = 100;
        loadProgress = 100;
        var remaining = Math.Clamp(MinimumShownSeconds - (Time.TimeSinceStart - startTime), 0f, MinimumShownSeconds);
        if (remaining > 0)
        {
            yield return new WaitForSeconds(remaining);
        }
        SessionWatcher.onLoginScene = false;
        Report("login_page:go_to_game");
        ActivateGame();
    }

    private IEnumerator ShortSequence()
    {
        loginObject?.SetActive(true);
        SetStatus("Login_connectingToServer");
        yield return new WaitForSeconds(0.5f);
        // A connection that is only signing in may still be refused: the game opens on a real sign-in only.
        while (!SignedInNow())
        {
            yield return new WaitForSeconds(0.2f);
        }
        SetStatus("Login_loadingGame");
        yield return new WaitForSeconds(0.5f);
        loadProgress = 90;
        yield return null;
        filler = 100;
        loadProgress = 100;
        yield return new WaitForSeconds(1f);
        SessionWatcher.onLoginScene = false;
        ActivateGame();
    }

    private bool ConnectedNow() => IsConnectedSeen || ServerHandler.Current?.State is ConnectionState.SigningIn or ConnectionState.Online;

    private bool SignedInNow() => IsSignedInSeen || ServerHandler.Current?.State is ConnectionState.Online;

    private static void StartConnection()
    {
        var handler = ServerHandler.Instance;
        // The start-up may have begun connecting already; starting over would drop that attempt for nothing.
        if (handler.State == ConnectionState.Offline)
        {
            handler.Connect();
        }
    }

    private void ActivateGame()
    {
        var host = EngineHost.Current;
        if (host is null || !host.Scenes.IsRegistered(GameScene))
        {
            Log.Error("[Login] the game scene is not registered");
            return;
        }
        SceneManager.LoadScene(GameScene);
    }

    private void ShowOptionalUpdate(UpdateHolder run, UpdateNotice notice)
    {
        run.UpdatePopupOpen = true;
        Report("show_new_update");
        SetStatus("NewUpdateAvailable");
        var text = NoticeText(notice);
        void Prompt() => Popup?.Show(
            ShareResource.Localize("Update"),
            (text + " " + ShareResource.Localize("NewUpdateAvailable")).Trim(),
            ShareResource.Localize("GetUpdate"),
            () => GetUpdate(text, run, Prompt),
            ShareResource.Localize("NotNow"),
            run.Clear,
            showCloseButton: true,
            tag: "update",
            mandatory: false);
        Prompt();
    }

    private void GetUpdate(string storeText, UpdateHolder? keepOpen, Action? again)
    {
        Report("get_update");
        OpenStore(storeText);
        if (keepOpen is { UpdatePopupOpen: true } && again is not null)
        {
            // The sequence keeps waiting while the player is in the store; without the prompt back there would be
            // no way on from this screen once they return.
            again();
        }
    }

    private static void OpenStore(string text)
    {
        if (StorePage is not { } page)
        {
            Log.Info("[Login] no store page to open on this platform");
            return;
        }
        page(text);
    }

    private static string NoticeText(UpdateNotice? notice) => notice?.Data.Child("text").GetString(string.Empty) ?? string.Empty;

    private void OnConnectedToServer() => IsConnectedSeen = true;

    private void OnSignedIn() => IsSignedInSeen = true;

    private void OnDisconnected(CloseReason info)
    {
        if (GameNetworkHandler.Existing is { IsConnected: true } world)
        {
            world.LeaveWorld();
        }
        loginObject?.SetActive(false);
        if (!startedSequence)
        {
            return;
        }
        StopCoroutine(runningSignIn);
        runningSignIn = null;
        var handler = ServerHandler.Current;
        if (handler?.Restriction is { } restriction)
        {
            uIRestriction?.ShowRestriction(restriction);
            return;
        }
        Report("login_page:disconnected");
        if (handler?.ForceUpdate is { } force)
        {
            ShowForceUpdate(handler, force);
            return;
        }
        SetStatus("Disconnect");
        ShowDisconnectPopup(info);
    }

    private void ShowForceUpdate(ServerHandler handler, ForceUpdateInfo force)
    {
        Report("show_force_update");
        SetStatus("ForceUpdate");
        var storeText = NoticeText(handler.NewUpdate);
        Popup?.Show(
            ShareResource.Localize("ForceUpdate"),
            (force.ForceVersion + " " + ShareResource.Localize("UpdateToLastVersion")).Trim(),
            ShareResource.Localize("GetUpdate"),
            () => GetUpdate(storeText.Length > 0 ? storeText : "update", null, null),
            null,
            null,
            showCloseButton: true,
            tag: "force_update",
            mandatory: false);
    }

    /// <summary>
    /// A server that asks for an update may keep the socket open without ever signing in: waiting on would hold the
    /// player on the status line for good, so the sequence ends there with the forced-update prompt.
    /// </summary>
    private bool StoppedForUpdate()
    {
        if (ServerHandler.Current is not { ForceUpdate: { } force } handler)
        {
            return false;
        }
        loginObject?.SetActive(false);
        Report("login_page:disconnected");
        ShowForceUpdate(handler, force);
        return true;
    }

    private void ShowDisconnectPopup(CloseReason info) => Popup?.Show(
        ShareResource.Localize("Disconnect"),
        ErrorText(info),
        ShareResource.Localize("TryAgain"),
        Retry,
        null,
        null,
        showCloseButton: true,
        tag: "disconnect",
        mandatory: true);

    private void SetStatus(string key)
    {
        StatusKey = key;
        StatusHistory.Add(key);
        if (statusTxt is not null)
        {
            statusTxt.autoTranslate = true;
            statusTxt.Text = key;
        }
    }

    private static string PlayerIdPrefix()
    {
        var build = ServerHandler.Current?.Config.BuildName ?? string.Empty;
        return (build.Length >= 2 ? build[..2] : build).ToUpperInvariant();
    }

    private static void Report(string name)
    {
        if (ShareResource.IfPresent is { } shared)
        {
            shared.Analytics.LogEvent(name);
        }
    }

    /// <summary>One run's optional-update wait.</summary>
    private sealed class UpdateHolder
    {
        public bool UpdatePopupOpen;

        public void Clear() => UpdatePopupOpen = false;
    }
}
