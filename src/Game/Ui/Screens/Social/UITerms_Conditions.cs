using Engine;
using Game.Core;
using Game.Data;

namespace Game.Ui.Screens.Social;

/// <summary>
/// The terms and conditions popup. It is bound to the acceptance record "terms_conditions" / key of the player's
/// client data, which holds the accepted "version": a text counts as accepted while that version is at least the
/// text's. One popup per game client, made on first use. Main thread.
/// </summary>
public sealed class UITerms_Conditions : Behaviour
{
    public const string ObjectName = "UITerms_Conditions";

    private static readonly ServiceKey<UITerms_Conditions> Slot = new("UITerms_Conditions.Instance");

    private Action? callback;

    public string key { get; private set; } = "";

    public string? title { get; private set; }

    public string? desc { get; private set; }

    public int version { get; private set; } = 1;

    /// <summary>The acceptance record the popup is bound to; null before the first text.</summary>
    public DataNode? Node { get; private set; }

    public bool IsOpen { get; private set; }

    /// <summary>The popup of this game client (made when there is none).</summary>
    public static UITerms_Conditions Instance
    {
        get
        {
            if (Slot.Value is { } live && EngineObject.IsAlive(live))
            {
                return live;
            }
            var made = new GameObject(ObjectName).AddComponent<UITerms_Conditions>();
            Slot.Value = made;
            return made;
        }
    }

    /// <summary>Whether the bound text's version has been accepted.</summary>
    public bool Accepted => Node is { } node && node.Child("version").GetInt(0) >= version;

    /// <summary>
    /// Binds the popup to the text and answers whether it is accepted; when it is not, opens the popup, which calls
    /// <paramref name="onAccepted"/> once the player accepts.
    /// </summary>
    public static bool CheckAccepted(string key, string? title, string? desc, int version, Action? onAccepted)
    {
        var popup = Instance;
        popup.Bind(key, title, desc, version, onAccepted);
        if (popup.Accepted)
        {
            return true;
        }
        popup.Open();
        return false;
    }

    /// <summary>Binds the popup to the text (with no callback) and opens it whatever the record says.</summary>
    public static void ShowTerms(string key, string? title, string? desc, int version)
    {
        var popup = Instance;
        popup.Bind(key, title, desc, version, null);
        popup.Open();
    }

    /// <summary>The player accepts: the version is recorded, the popup closes and the kept callback runs once.</summary>
    public void Accept()
    {
        if (Node is null)
        {
            return;
        }
        Node.Child("version").SetInt(version);
        Node.Child("acceptDateTime").SetDate(PlayerState.Now);
        IsOpen = false;
        var run = callback;
        callback = null;
        run?.Invoke();
    }

    /// <summary>The player closes the popup without accepting; the callback is dropped.</summary>
    public void Close()
    {
        IsOpen = false;
        callback = null;
    }

    protected override void Awake() => Slot.Value ??= this;

    private void Bind(string textKey, string? textTitle, string? textDesc, int textVersion, Action? onAccepted)
    {
        ArgumentNullException.ThrowIfNull(textKey);
        key = textKey;
        title = textTitle;
        desc = textDesc;
        version = textVersion;
        callback = onAccepted;
        Node = PlayerState.Root.Child("terms_conditions").Child(textKey);
    }

    private void Open() => IsOpen = true;
}
