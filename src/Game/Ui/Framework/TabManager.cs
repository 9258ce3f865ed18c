using Engine;
using Engine.Core;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>A row of tab buttons, each with a page: one page shows, and its button cannot be pressed. Main thread.</summary>
public class TabManager : Behaviour
{
    public List<Tab> tabs = new();
    public int defaultTabIndex;
    private int current = -1;

    /// <summary>A tab button and the page it shows.</summary>
    public sealed class Tab
    {
        public Button? tabButton;
        public GameObject? tabPage;
    }

    /// <summary>The shown tab's index, −1 until a valid selection.</summary>
    public int CurrentIndex => current;

    protected override void Start()
    {
        for (var i = 0; i < tabs.Count; i++)
        {
            var index = i;
            tabs[i].tabButton?.OnClick.AddListener(() => SelectTab(index));
        }
        SelectTab(defaultTabIndex);
    }

    public void SelectTab(int index)
    {
        if (index < 0 || index >= tabs.Count)
        {
            return;
        }
        for (var j = 0; j < tabs.Count; j++)
        {
            tabs[j].tabPage?.SetActive(j == index);
            if (tabs[j].tabButton is { } button)
            {
                button.Interactable = j != index;
            }
        }
        current = index;
    }

    public void NextTab()
    {
        if (tabs.Count > 0)
        {
            SelectTab((current + 1) % tabs.Count);
        }
    }

    public void PreviousTab()
    {
        if (tabs.Count > 0)
        {
            SelectTab((current + tabs.Count - 1) % tabs.Count);
        }
    }
}
