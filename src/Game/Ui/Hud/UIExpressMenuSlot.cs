using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Ui.Framework;

namespace Game.Ui.Hud;

/// <summary>
/// One button of the quick menu: opens its window after telling the other buttons (by the message "Close") to let go
/// of theirs, and lights up (animator bool "open", on itself and on its sub-icon) while its window is the one that last
/// came to the front, by whatever road it came. Main thread.
/// </summary>
public sealed class UIExpressMenuSlot : Behaviour
{
    public const string OpenParameter = "open";

    /// <summary>The window this button opens; may be none.</summary>
    public UIWindowBase? targetWindow;

    /// <summary>A small picture that lights with the button; may be none.</summary>
    public UiAnimator? subIconAnimator;

    private UIWindowManager? subscribed;
    private Action<Component>? onWindowOpened;
    private UiAnimator? animator;

    /// <summary>This button opened its window and has not closed it.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Lit: its window came to the front last.</summary>
    public bool Highlighted { get; private set; }

    /// <summary>The button's click: opens its window.</summary>
    public void Click() => Open();

    public void Open()
    {
        // A window closed by other means (back, its close button) clears the flag, so the button opens it again.
        if (IsOpen && targetWindow is { IsOpen: true })
        {
            return;
        }
        if (Transform.Parent is { } parent)
        {
            for (var i = 0; i < parent.ChildCount; i++)
            {
                if (parent.GetChild(i).GameObject.GetComponent<UIExpressMenuSlot>() is { } other && !ReferenceEquals(other, this))
                {
                    other.Close();
                }
            }
        }
        targetWindow?.Open();
        IsOpen = true;
    }

    public void Close()
    {
        // The window may have been opened by another road (back on an empty stack, a direct open): it still goes.
        if (!IsOpen && targetWindow is not { IsOpen: true })
        {
            return;
        }
        if (targetWindow is { IsOpen: true } window)
        {
            window.Close();
        }
        IsOpen = false;
    }

    protected override void Start()
    {
        animator = GetComponent<UiAnimator>();
        if (GetComponent<Button>() is { } button)
        {
            button.OnClick.AddListener(Click);
        }
        Subscribe();
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable()
    {
        if (subscribed is not null && onWindowOpened is not null)
        {
            subscribed.WindowOpened -= onWindowOpened;
        }
        subscribed = null;
    }

    private void Subscribe()
    {
        if (subscribed is not null || UIWindowManager.Instance is not { } manager)
        {
            return;
        }
        onWindowOpened ??= OnWindowOpened;
        subscribed = manager;
        manager.WindowOpened += onWindowOpened;
    }

    private void OnWindowOpened(Component opened)
    {
        if (opened is not UIWindowBase window)
        {
            return;
        }
        Highlighted = targetWindow is not null && ReferenceEquals(window, targetWindow);
        animator?.SetBool(OpenParameter, Highlighted);
        subIconAnimator?.SetBool(OpenParameter, Highlighted);
    }
}
