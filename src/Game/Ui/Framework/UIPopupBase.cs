using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Localization;

namespace Game.Ui.Framework;

/// <summary>
/// Base of every popup: like a window on the back stack, but closing one that is not open does nothing, it may run
/// an action as it closes, and Back may leave the element below it alone. Announced as "ui.popup.NAME.open" and
/// ".close". Main thread.
/// </summary>
public class UIPopupBase : Behaviour
{
    private readonly BusNames busNames = new("ui.popup.");
    private UiAnimator? animator;

    // Collaborators, resolved on first use and again only when the one found has gone. The window manager lives with
    // its scene and registers once, as it wakes: a live one found here stays the one a lookup would give, and one of
    // the next scene is found once the old one is destroyed.
    private UIWindowManager? windows;
    private EventManager? events;

    /// <summary>The popup's title; subclasses write their titles into it.</summary>
    public LUIText? titleTxt;

    public Button? closeButton;

    /// <summary>On open, the popup is drawn above its siblings.</summary>
    public bool autoSibling = true;

    /// <summary>When false, Back leaves this popup in place while it is in front.</summary>
    public bool HasBack = true;

    /// <summary>When Back closes this popup, the element below is not shown again.</summary>
    public bool noReopenOnBack;

    public bool IsOpen { get; private set; }

    public UiAnimator? Animator => animator is { IsDestroyed: false } ? animator : animator = GetComponent<UiAnimator>();

    private UIWindowManager? Windows => windows is { } found && EngineObject.IsAlive(found) ? found : windows = UIWindowManager.Instance;

    private EventManager Events => events is { } found && EngineObject.IsAlive(found) ? found : events = EventManager.Instance;

    /// <summary>Run once each time the popup closes while set; the base never clears it.</summary>
    protected Action? OnClosed { get; set; }

    public virtual void Open()
    {
        if (autoSibling && Transform.Parent is { } parent)
        {
            Transform.SiblingIndex = parent.ChildCount - 1;
        }
        Animator?.SetBool(UIWindowBase.OpenParameter, true);
        var manager = Windows;
        if (!IsOpen)
        {
            manager?.PushFront(this);
        }
        IsOpen = true;
        manager?.RaiseWindowOpened(this);
        Events.Raise(busNames.For(GameObject.Name).Open);
    }

    public virtual void Close()
    {
        if (!IsOpen)
        {
            return;
        }
        var manager = Windows;
        manager?.Remove(this);
        Animator?.SetBool(UIWindowBase.OpenParameter, false);
        IsOpen = false;
        // A close action that fails is logged; the popup still tells everyone that it closed.
        SafeRaise.Raise(OnClosed, "[UIPopupBase] OnClosed");
        manager?.RaiseWindowClosed(this);
        Events.Raise(busNames.For(GameObject.Name).Close);
    }

    public virtual void Refocus() => Windows?.RaiseWindowOpened(this);

    /// <summary>Run when the component is created; empty here.</summary>
    protected virtual void OnCreate()
    {
    }

    protected override void Awake() => OnCreate();
}
