using Engine;
using Engine.Ui;
using Engine.Core;
using Game.Core;

namespace Game.Ui.Hud;

/// <summary>
/// The HUD's quick menu: a row of buttons, each opening its window and lit while that window is in front. Back on an
/// empty stack opens its "game" button, the HUD window. Shown and hidden through its animator's "show". One per host.
/// Main thread.
/// </summary>
public sealed class UIExpressMenu : Behaviour
{
    /// <summary>The button of the HUD window.</summary>
    public const string GameSlot = "game";

    public const string ShowParameter = "show";

    private readonly List<UIExpressMenuSlot> buttons = new();
    private UiAnimator? animator;

    public static UIExpressMenu? Instance => HostSingleton<UIExpressMenu>.Live();

    public bool Shown { get; private set; }

    public IReadOnlyList<UIExpressMenuSlot> Buttons => buttons;

    /// <summary>Opens the window of the button named <paramref name="name"/> (its object's name), as a click would; nothing without one.</summary>
    public static void OpenSlot(string name)
    {
        if (Instance is { } menu && menu.Slot(name) is { } slot)
        {
            slot.Click();
        }
    }

    /// <summary>The first button of that object name, or null.</summary>
    public UIExpressMenuSlot? Slot(string name)
    {
        Collect();
        foreach (var slot in buttons)
        {
            if (EngineObject.IsAlive(slot) && slot.GameObject.Name == name)
            {
                return slot;
            }
        }
        return null;
    }

    public void Show()
    {
        Shown = true;
        animator?.SetBool(ShowParameter, true);
    }

    /// <summary>Hides the quick menu (the fitting room does while it is open).</summary>
    public void Hide()
    {
        Shown = false;
        animator?.SetBool(ShowParameter, false);
    }

    protected override void Awake()
    {
        HostSingleton<UIExpressMenu>.Claim(this);
        Shown = true;
    }

    protected override void Start()
    {
        animator = GetComponent<UiAnimator>();
        Collect();
        animator?.SetBool(ShowParameter, Shown);
    }

    protected override void OnEnable() => animator?.SetBool(ShowParameter, Shown);

    protected override void OnDestroy() => HostSingleton<UIExpressMenu>.Release(this);

    private void Collect()
    {
        if (buttons.Count == 0)
        {
            GetComponentsInChildren(buttons, includeInactive: true);
        }
    }
}
