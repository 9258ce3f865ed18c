using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Ui.Framework;

namespace Game.Ui.Hud;

/// <summary>
/// One slot of the quick menu: opens its window, closes the windows of its sibling slots, and lights up while its
/// window is the one that last came to the front. Main thread.
/// </summary>
public sealed class UIExpressMenuSlot : Behaviour
{
    private UIWindowManager? subscribed;

    /// <summary>The window this slot opens.</summary>
    public UIWindowBase? target;

    /// <summary>Shown while the target is in front; may be absent.</summary>
    public GameObject? highlight;

    public bool Highlighted { get; private set; }

    public void Open()
    {
        GetComponentInParent<UIExpressMenu>(includeInactive: true)?.CloseOthers(this);
        target?.Open();
    }

    internal void CloseTarget()
    {
        if (target is { IsOpen: true })
        {
            target.Close();
        }
    }

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button)
        {
            button.OnClick.AddListener(Open);
        }
    }

    protected override void OnEnable()
    {
        subscribed = UIWindowManager.Instance;
        if (subscribed is not null)
        {
            subscribed.WindowOpened += OnWindowOpened;
        }
    }

    protected override void OnDisable()
    {
        if (subscribed is not null)
        {
            subscribed.WindowOpened -= OnWindowOpened;
            subscribed = null;
        }
    }

    private void OnWindowOpened(Component opened)
    {
        Highlighted = target is not null && ReferenceEquals(opened, target);
        highlight?.SetActive(Highlighted);
    }
}
