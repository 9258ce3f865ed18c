using System.Collections.Immutable;
using Engine;
using Engine.Core;
using Engine.Input;
using Game.Core;
using Game.Ui.Hud;

namespace Game.Ui.Framework;

/// <summary>
/// The one back stack of the client's windows and popups (index 0 is the front-most), the Back key and the two
/// events that UI code follows to know which window is in front. Windows and popups put themselves on the stack as
/// they open and take themselves off as they close; the manager only walks it on Back. Main thread.
/// </summary>
public sealed class UIWindowManager : Behaviour
{
    // A focused right-to-left field is asked first: Back then only ends its editing, as on a phone the key first
    // closes the keyboard. The last slot forbids Back while the waiting overlay shows; the overlay slot is set by the
    // part that owns it.
    private readonly Func<bool>?[] backInterceptors = [RtlInputCaret.ConsumeBack, null, UIWaiting.BlocksBack];
    // Immutable lists swapped by compare-and-swap: a raise walks the list as it was when it began, and walking one
    // allocates nothing (a multicast delegate would copy its invocation list at every raise).
    private ImmutableArray<Action<Component>> windowOpened = ImmutableArray<Action<Component>>.Empty;
    private ImmutableArray<Action<Component>> windowClosed = ImmutableArray<Action<Component>>.Empty;
    // Counts the announcements of opened windows, so Back can tell that a close handler opened one.
    private int openings;

    /// <summary>The manager of the current host's scene, or null when the scene has none.</summary>
    public static UIWindowManager? Instance => HostSingleton<UIWindowManager>.Live();

    /// <summary>The open windows and popups, front-most first. Other code reads it; it may be replaced by a copy.</summary>
    public List<Component> backStack { get; private set; } = new();

    /// <summary>While set, the Escape key does nothing; on-screen back buttons still work.</summary>
    public bool BackLocked { get; set; }

    /// <summary>Raised with the window or popup that opened or came back to the front.</summary>
    public event Action<Component>? WindowOpened
    {
        add => Add(ref windowOpened, value);
        remove => Remove(ref windowOpened, value);
    }

    /// <summary>Raised with the window or popup that closed.</summary>
    public event Action<Component>? WindowClosed
    {
        add => Add(ref windowClosed, value);
        remove => Remove(ref windowClosed, value);
    }

    /// <summary>
    /// Sets one of the three questions asked, in the order of <see cref="BackInterceptor"/>, before Escape runs Back;
    /// a question that answers true has dealt with the key itself (or forbids Back now). Null clears the slot.
    /// </summary>
    public void SetBackInterceptor(BackInterceptor slot, Func<bool>? query)
    {
        if ((int)slot < 0 || (int)slot >= backInterceptors.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(slot));
        }
        backInterceptors[(int)slot] = query;
    }

    /// <summary>
    /// Closes the front element and shows the one that comes to the front; with nothing left, asks the quick menu for
    /// its "game" slot (the HUD window). A front element whose <c>HasBack</c> is false stays.
    /// </summary>
    public void Back()
    {
        if (backStack.Count > 0)
        {
            var top = backStack[0];
            if (top is UIWindowBase { HasBack: false } || top is UIPopupBase { HasBack: false })
            {
                return;
            }
            backStack.RemoveAt(0);
            var announced = openings;
            if (top is UIWindowBase window)
            {
                window.Close();
            }
            else if (top is UIPopupBase popup)
            {
                popup.Close();
                if (popup.noReopenOnBack)
                {
                    return;
                }
            }
            if (openings != announced)
            {
                // A close handler opened something (the window below, or another), which has said so itself.
                return;
            }
            if (backStack.Count > 0)
            {
                switch (backStack[0])
                {
                    case UIWindowBase next:
                        if (next.IsActiveAndEnabled)
                        {
                            next.Refocus();
                        }
                        else
                        {
                            next.Open();
                        }
                        break;
                    case UIPopupBase next:
                        if (next.IsOpen)
                        {
                            next.Refocus();
                        }
                        else
                        {
                            next.Open();
                        }
                        break;
                }
                return;
            }
        }
        UIExpressMenu.OpenSlot(UIExpressMenu.GameSlot);
    }

    /// <summary>Closes the front element when it is a popup; the list is then replaced by a copy of itself either way.</summary>
    public void ClosePopup()
    {
        if (backStack.Count > 0 && backStack[0] is UIPopupBase popup)
        {
            backStack.RemoveAt(0);
            popup.Close();
        }
        backStack = new List<Component>(backStack);
    }

    public void RaiseWindowOpened(Component window)
    {
        openings++;
        Raise(windowOpened, window, "[UIWindowManager] WindowOpened");
    }

    public void RaiseWindowClosed(Component window) => Raise(windowClosed, window, "[UIWindowManager] WindowClosed");

    /// <summary>How many handlers each of the two events has now.</summary>
    internal (int Opened, int Closed) HandlerCounts => (windowOpened.Length, windowClosed.Length);

    internal void Remove(Component element) => backStack.Remove(element);

    internal void PushFront(Component element) => backStack.Insert(0, element);

    private static void Add(ref ImmutableArray<Action<Component>> list, Action<Component>? handler)
    {
        if (handler is not null)
        {
            ImmutableInterlocked.Update(ref list, static (l, h) => l.Add(h), handler);
        }
    }

    private static void Remove(ref ImmutableArray<Action<Component>> list, Action<Component>? handler)
    {
        if (handler is not null)
        {
            ImmutableInterlocked.Update(ref list, static (l, h) => l.LastIndexOf(h) is var i and >= 0 ? l.RemoveAt(i) : l, handler);
        }
    }

    /// <summary>Calls each handler; one that throws is logged and the rest still hear the event.</summary>
    private static void Raise(ImmutableArray<Action<Component>> handlers, Component window, string what)
    {
        foreach (var handler in handlers)
        {
            try
            {
                handler(window);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Engine.Diagnostics.Log.Exception(e, what + " subscriber failed:");
            }
        }
    }

    protected override void Awake()
    {
        if (!HostSingleton<UIWindowManager>.Claim(this))
        {
            Engine.Diagnostics.Log.Warning("[UIWindowManager] a second window manager stays unused: " + GameObject.Name);
        }
    }

    protected override void OnDestroy() => HostSingleton<UIWindowManager>.Release(this);

    protected override void Update()
    {
        if (BackLocked || !Engine.Input.Input.BackPressed)
        {
            return;
        }
        foreach (var query in backInterceptors)
        {
            if (query is not null && query())
            {
                return;
            }
        }
        Back();
    }
}
