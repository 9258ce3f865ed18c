using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Preferences;
using Game.Core.Scene;
using Zyvel.Core;

namespace Game.Core;

/// <summary>
/// The first scene's start-up of push messages: it keeps the device token in the owner-only preferences
/// ("FirebaseToken") and in the client data ("firebase" / "token") the server reads. The token is a secret: the log
/// says that one came, never what it is. Builds may extend the start-up. Main thread.
/// </summary>
public class BuildLineSetupBase : Behaviour
{
    public const string TokenKey = "FirebaseToken";

    private const string LogTag = "[Push] ";

    private IPushMessaging? service;
    private string? waitingToken;

    /// <summary>The push service; the desktop's unless set before start.</summary>
    public IPushMessaging Service
    {
        get => service ??= new DesktopPushMessaging();
        set => service = value;
    }

    /// <summary>The start-up has run to its end (a token asked for, or the service found missing).</summary>
    public bool Initialised { get; private set; }

    /// <summary>Adds the start-up on a new object named "BuildLineSetup" that survives scene loads (a token may wait for the sign-in).</summary>
    public static BuildLineSetupBase Install(IPushMessaging? service = null)
    {
        var holder = new GameObject("BuildLineSetup");
        GameObject.DontDestroyOnLoad(holder);
        var setup = holder.AddComponent<BuildLineSetupBase>();
        if (service is not null)
        {
            setup.Service = service;
        }
        return setup;
    }

    protected override void Start()
    {
        if (Preferences.HasKey(TokenKey))
        {
            HandToServer(Preferences.GetString(TokenKey, string.Empty));
        }
        _ = InitialiseAsync();
    }

    protected override void OnDestroy()
    {
        if (service is not null)
        {
            service.TokenReceived -= OnTokenReceived;
            service.MessageReceived -= OnMessageReceived;
        }
        ServerHandler.SignedIn -= WriteWaitingToken;
    }

    private async Task InitialiseAsync()
    {
        try
        {
            var missing = await Service.CheckDependenciesAsync();
            if (missing is not null)
            {
                // The normal state of a desktop, not a fault: the game simply has no push messages.
                if (missing == DesktopPushMessaging.Unavailable)
                {
                    Log.Info(LogTag + "not available: " + missing);
                }
                else
                {
                    Log.Error(LogTag + "dependencies missing: " + missing);
                }
                return;
            }
            Log.Info(LogTag + "service ready");
            Service.TokenReceived += OnTokenReceived;
            Service.MessageReceived += OnMessageReceived;
            string? token;
            try
            {
                token = await Service.GetTokenAsync();
            }
            catch (Exception e)
            {
                Log.Error(LogTag + "token request failed: " + e.Message);
                return;
            }
            if (string.IsNullOrEmpty(token))
            {
                Log.Error(LogTag + "token request gave no token");
                return;
            }
            Log.Info(LogTag + "token received (" + token.Length + " characters)");
            OnTokenReceived(token);
        }
        catch (Exception e)
        {
            Log.Error(LogTag + "initialisation failed: " + e.Message);
        }
        finally
        {
            Initialised = true;
        }
    }

    /// <summary>Stores a new token, and hands it to the server once the account is signed in.</summary>
    protected virtual void OnTokenReceived(string token)
    {
        if (IsDestroyed || string.IsNullOrEmpty(token))
        {
            return;
        }
        Preferences.SetString(TokenKey, token);
        Preferences.Save();
        HandToServer(token);
    }

    // The text is the sender's: cut, with anything that reads like a secret masked, and kept on one line.
    protected virtual void OnMessageReceived(string text) =>
        Log.Info(LogTag + "message: " + PrintableText.Of(Game.Net.Session.LogRedaction.ForLog(text ?? string.Empty)));

    private void HandToServer(string token)
    {
        if (string.IsNullOrEmpty(token))
        {
            return;
        }
        if (ServerHandler.Current is { State: ConnectionState.Online })
        {
            WriteToClientData(token);
            return;
        }
        // Data written before sign-in is replaced by the server's: the token waits for the sign-in.
        waitingToken = token;
        ServerHandler.SignedIn -= WriteWaitingToken;
        ServerHandler.SignedIn += WriteWaitingToken;
    }

    private void WriteWaitingToken()
    {
        ServerHandler.SignedIn -= WriteWaitingToken;
        if (waitingToken is { } token && !IsDestroyed)
        {
            waitingToken = null;
            WriteToClientData(token);
        }
    }

    private static void WriteToClientData(string token) =>
        ServerHandler.Instance.ClientFlexData.Child("firebase").Child("token").SetString(token);
}
