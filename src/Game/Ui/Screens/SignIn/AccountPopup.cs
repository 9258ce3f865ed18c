using Engine;

namespace Game.Ui.Screens.SignIn;

/// <summary>
/// What the account screens' popups share: opening shows the popup's object, closing hides it and tells the
/// listeners, and Escape closes the one on top unless it is locked. Main thread.
/// </summary>
public abstract class AccountPopup : Behaviour
{
    /// <summary>The popups open now, the top one last.</summary>
    private static readonly ServiceKey<List<AccountPopup>> OpenSlot = new("AccountPopup.Open");

    /// <summary>Whether Back may close this popup.</summary>
    public bool HasBack { get; set; } = true;

    public bool IsOpen { get; private set; }

    /// <summary>Raised with the popup that closed, however it closed.</summary>
    public static event Action<AccountPopup>? AnyClosed
    {
        add => ClosedHandlers.Handlers += value;
        remove => ClosedHandlers.Handlers -= value;
    }

    /// <summary>Runs once after this popup closes, then is forgotten.</summary>
    public Action? onClosed { get; set; }

    private static List<AccountPopup> OpenPopups => OpenSlot.GetOrCreate(static () => []);

    private static readonly ServiceKey<CloseListeners> ClosersSlot = new("AccountPopup.Closed");

    private static CloseListeners ClosedHandlers => ClosersSlot.GetOrCreate(static () => new CloseListeners());

    /// <summary>The popup on top, or null.</summary>
    public static AccountPopup? Top => OpenPopups.Count == 0 ? null : OpenPopups[^1];

    public virtual void Open()
    {
        GameObject.SetActive(true);
        var open = OpenPopups;
        open.Remove(this);
        open.Add(this);
        IsOpen = true;
        OnOpened();
    }

    public virtual void Close()
    {
        if (!IsOpen)
        {
            return;
        }
        IsOpen = false;
        OpenPopups.Remove(this);
        OnClosing();
        GameObject.SetActive(false);
        var run = onClosed;
        onClosed = null;
        run?.Invoke();
        ClosedHandlers.Handlers?.Invoke(this);
    }

    /// <summary>The device's Back: closes the top popup when it allows it; true when one was closed.</summary>
    public static bool Back()
    {
        if (Top is not { } top || !top.HasBack)
        {
            return false;
        }
        top.Close();
        return true;
    }

    protected virtual void OnOpened()
    {
    }

    /// <summary>Runs while the popup still counts as shown, before it hides.</summary>
    protected virtual void OnClosing()
    {
    }

    protected override void OnDestroy()
    {
        IsOpen = false;
        OpenPopups.Remove(this);
    }

    private sealed class CloseListeners
    {
        public Action<AccountPopup>? Handlers;
    }
}
