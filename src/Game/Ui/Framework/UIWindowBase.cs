using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Character;
using Game.Core;

namespace Game.Ui.Framework;

/// <summary>
/// Base of every full-screen window: shown and hidden through its animation's bool "open", put on the back stack as
/// it opens, announced as "ui.window.NAME.open" and ".close" on the event bus. Never destroyed by the stack. Main thread.
/// </summary>
public class UIWindowBase : Behaviour
{
    public const string OpenParameter = "open";

    private readonly BusNames busNames = new("ui.window.");
    private UiAnimator? animator;

    // Collaborators, resolved on first use and again only when the one found has gone. The window manager and the
    // camera rig live with their scene and register once, as they wake: a live one found here stays the one a lookup
    // would give, and one of the next scene is found once the old one is destroyed.
    private UIWindowManager? windows;
    private EventManager? events;
    private CameraSystem? cameras;

    /// <summary>When false, Back leaves this window in place while it is in front.</summary>
    public bool HasBack = true;

    /// <summary>The world's rendering rate this window asks for while in front (a fraction); negative leaves it.</summary>
    public float worldFrameRateFactor = -1;

    public bool IsOpen { get; private set; }

    /// <summary>The animation that shows and hides the window (on its own object).</summary>
    public UiAnimator? Animator => animator is { IsDestroyed: false } ? animator : animator = GetComponent<UiAnimator>();

    private UIWindowManager? Windows => windows is { } found && EngineObject.IsAlive(found) ? found : windows = UIWindowManager.Instance;

    private EventManager Events => events is { } found && EngineObject.IsAlive(found) ? found : events = EventManager.Instance;

    private CameraSystem? Cameras => cameras is { } found && EngineObject.IsAlive(found) ? found : cameras = CameraSystem.Instance;

    public virtual void Open()
    {
        Animator?.SetBool(OpenParameter, true);
        var manager = Windows;
        if (!IsOpen)
        {
            manager?.PushFront(this);
        }
        IsOpen = true;
        manager?.RaiseWindowOpened(this);
        Events.Raise(busNames.For(GameObject.Name).Open);
    }

    /// <summary>Closes even when closed already: both events are raised again.</summary>
    public virtual void Close()
    {
        var manager = Windows;
        manager?.Remove(this);
        IsOpen = false;
        Animator?.SetBool(OpenParameter, false);
        manager?.RaiseWindowClosed(this);
        Events.Raise(busNames.For(GameObject.Name).Close);
    }

    /// <summary>Called by Back when this window comes to the front again: its frame-rate wish, no bus event.</summary>
    public virtual void Refocus()
    {
        if (worldFrameRateFactor >= 0)
        {
            Cameras?.SetFrameRateFactor(worldFrameRateFactor);
        }
        Windows?.RaiseWindowOpened(this);
    }

    /// <summary>For buttons in the scene.</summary>
    public void BackAction() => Windows?.Back();

    /// <summary>Run once when the component first runs; empty here.</summary>
    protected virtual void OnStart()
    {
    }

    protected void SetWorldFrameRateFactor(float factor)
    {
        worldFrameRateFactor = factor;
        Cameras?.SetFrameRateFactor(factor);
    }

    protected override void Start() => OnStart();
}
