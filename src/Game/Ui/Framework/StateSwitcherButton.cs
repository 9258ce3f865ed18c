using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Localization;
using Game.Core.Shared;

namespace Game.Ui.Framework;

/// <summary>
/// A value picker stepping through a list of states with decrement and increment buttons; a value that matches
/// no state shows the first one. Main thread.
/// </summary>
public class StateSwitcherButton : Behaviour
{
    public UiEvent m_OnClick = new();
    public List<Item> states = new();
    public Button? incButton;
    public Button? decButton;
    public LUIText? valueTxt;
    public string? currentValue;
    public Action<Item>? onChanged;

    /// <summary>One state: the stored value and its title's localization key.</summary>
    public sealed class Item
    {
        public string value = string.Empty;
        public string title = string.Empty;
    }

    public int CurrentIndex
    {
        get
        {
            for (var i = 0; i < states.Count; i++)
            {
                if (string.Equals(states[i].value, currentValue, StringComparison.Ordinal))
                {
                    return i;
                }
            }
            return 0;
        }
    }

    public string? CurrentValue => states.Count == 0 ? null : states[Math.Clamp(CurrentIndex, 0, states.Count - 1)].value;

    protected override void Awake() => Refresh();

    public void Init(string? value, Action<Item>? changed)
    {
        currentValue = value;
        onChanged = changed;
        Refresh();
    }

    public void Init(List<Item> newStates, string? value, Action<Item>? changed)
    {
        states = newStates ?? new List<Item>();
        currentValue = value;
        onChanged = changed;
        Refresh();
    }

    public void Refresh()
    {
        if (states.Count == 0)
        {
            return;
        }
        var index = Math.Clamp(CurrentIndex, 0, states.Count - 1);
        var state = states[index];
        currentValue = state.value;
        if (incButton is not null)
        {
            incButton.Interactable = index < states.Count - 1;
        }
        if (decButton is not null)
        {
            decButton.Interactable = index > 0;
        }
        if (valueTxt is not null)
        {
            // The widget translates keys itself; one set to show plain text gets the translation instead.
            valueTxt.Text = valueTxt.autoTranslate ? state.title : ShareResource.Localize(state.title);
        }
    }

    public void Delta(int step)
    {
        if (states.Count == 0)
        {
            return;
        }
        var state = states[Math.Clamp(CurrentIndex + step, 0, states.Count - 1)];
        currentValue = state.value;
        Refresh();
        onChanged?.Invoke(state);
        m_OnClick.Invoke();
    }

    public void Inc() => Delta(1);

    public void Dec() => Delta(-1);
}
