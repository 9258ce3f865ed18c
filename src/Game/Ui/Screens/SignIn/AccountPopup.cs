using Engine;
using Engine.Core;
using Game.Ui.Framework;

namespace Game.Ui.Screens.SignIn;

/// <summary>
/// What the account screens' popups add to the framework's popup: opening shows the popup's object and closing
/// hides it, and every close, however it came, is told to the listeners. Main thread.
/// </summary>
public abstract class AccountPopup : UIPopupBase
{
    /// <summary>The popups open now, the top one last.</summary>
    private static readonly ServiceKey<List<AccountPopup>> OpenSlot = new("AccountPopup.Open");

    /// <summary>Raised with the popup that closed, however it closed.</summary>
    public static event Action<AccountPopup>? AnyClosed
    {
        add => ClosedHandlers.Handlers += value;
        remove => ClosedHandlers.Handlers -= value;
    }

    private static List<AccountPopup> OpenPopups => OpenSlot.GetOrCreate(static () => []);

    private static readonly ServiceKey<CloseListeners> ClosersSlot = new("AccountPopup.Closed");

    private static CloseListeners ClosedHandlers => ClosersSlot.GetOrCreate(static () => new CloseListeners());

    /// <summary>The popup on top, or null.</summary>
    public static AccountPopup? Top => OpenPopups.Count == 0 ? null : OpenPopups[^1];

    public override void Open()
    {
        GameObject.SetActive(true);
        var open = OpenPopups;
        open.Remove(this);
        open.Add(this);
        base.Open();
        OnOpened();
    }

    public override void Close()
    {
        if (!IsOpen)
        {
            return;
        }
        OpenPopups.Remove(this);
        OnClosing();
        base.Close();
        GameObject.SetActive(false);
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

    protected override void OnDestroy() => OpenPopups.Remove(this);

    private sealed class CloseListeners
    {
        public Action<AccountPopup>? Handlers;
    }
}
